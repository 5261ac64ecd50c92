/*
 * Checks how the engine's clocks, routines, awaitable frame waits and observable streams advance
 * with the frame loop. The host runs on a manual clock, so time passes only when a test asks for
 * it: Frame runs one frame of the given length, Step covers a span in several frames, and
 * RunFrames counts frames. The tests therefore compare exact orders and times without sleeping.
 * Time is static and belongs to the running host, which is created before each test and disposed
 * after it.
 */
using System.Collections;
using Engine;
using R3;

namespace Engine.Tests;

public sealed class TimeAndRoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives the tests a concrete component to start routines on and to observe, and counts the
    /// fixed steps it receives.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public int FixedSteps;
        protected override void FixedUpdate() => FixedSteps++;
    }

    [Fact]
    public void Game_time_follows_time_scale_and_fixed_steps_stop_at_zero()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        Time.TimeScale = 0.5f;
        _host.Step(1.0);
        Assert.Equal(0.5, Time.GameTimeDouble, 6);
        Assert.Equal(1.0, Time.UnscaledTimeDouble, 6);
        // One real second at half scale is 0.5 s of game time, which holds 25 fixed steps of 0.02
        // s. 24 is accepted because rounding can push the last step past the end.
        Assert.InRange(r.FixedSteps, 24, 25);
        // A fixed step of 0.02 s of game time takes 0.02 / 0.5 = 0.04 s of unscaled time.
        Assert.Equal(0.04f, Time.FixedUnscaledDeltaTime, 5);
        Time.TimeScale = 0;
        var before = r.FixedSteps;
        _host.Step(1.0);
        Assert.Equal(before, r.FixedSteps);
        Assert.Equal(0.5, Time.GameTimeDouble, 6);
    }

    [Fact]
    public void Realtime_is_live_inside_a_frame()
    {
        var t0 = Time.RealtimeSinceStartupDouble;
        // Moves the clock without running a frame, so a value cached at the start of the frame
        // would fail the next check.
        _host.ManualClock.Advance(0.02);
        Assert.Equal(t0 + 0.02, Time.RealtimeSinceStartupDouble, 9);
    }

    /// <summary>
    /// Logs a letter around each kind of wait, so the log shows in which frame each one ended.
    /// </summary>
    private static IEnumerator Steps(List<string> log)
    {
        log.Add("a");
        yield return null;
        log.Add("b");
        yield return new WaitForSeconds(1f);
        log.Add("c");
        yield return Nested(log);
        log.Add("e");
        yield return new WaitForEndOfFrame();
        log.Add("f");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("d");
        yield return null;
    }

    [Fact]
    public void Routines_run_first_step_at_once_and_wait_as_asked()
    {
        var log = new List<string>();
        var b = new SceneObject("r").AddComponent<Runner>();
        var routine = b.StartRoutine(Steps(log));
        // StartRoutine runs up to the first yield before it returns; no frame has run yet.
        Assert.Equal(new[] { "a" }, log);
        _host.Frame(0.1);
        Assert.Equal(new[] { "a", "b" }, log);
        // The one-second wait began in the frame before, so only 0.5 s of it has passed and
        // nothing is added.
        _host.Frame(0.5);
        Assert.Equal(2, log.Count);
        _host.Frame(0.5);
        // The wait is over, and the nested routine starts in the same frame, which adds "d"
        // directly after "c".
        Assert.Equal(new[] { "a", "b", "c", "d" }, log);
        _host.Frame(0.1);
        // When the nested routine ends, its parent goes on in the same frame with "e", and the end
        // of that frame then brings "f".
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f" }, log);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Routines_end_with_their_object()
    {
        var log = new List<string>();
        var b = new SceneObject("r").AddComponent<Runner>();
        b.StartRoutine(Steps(log));
        // Destroys the object at once, before a frame can resume the routine; the 100 frames that
        // follow must add nothing.
        EngineObject.DestroyImmediate(b.SceneObject);
        _host.RunFrames(100);
        Assert.Equal(new[] { "a" }, log);
    }

    [Fact]
    public async Task Frame_waits_resume_on_the_frame_loop()
    {
        var order = new List<string>();
        async Task Flow()
        {
            order.Add("start");
            await Frames.Next();
            order.Add($"next@{Time.FrameCount}");
            await Frames.Delay(500);
            order.Add($"delay@{Time.GameTimeDouble:F2}");
            await Frames.Until(() => Time.FrameCount >= 100);
            order.Add($"until@{Time.FrameCount}");
        }
        var task = Flow();
        // An async method runs synchronously up to its first incomplete await, so only "start" is
        // there before a frame runs.
        Assert.Equal(new[] { "start" }, order);
        _host.RunUntil(() => task.IsCompleted, 5);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("next@1", order[1]);
        // The delay resumes in the first frame at or after 500 ms, so only the leading digits are
        // compared.
        Assert.StartsWith("delay@0.5", order[2]);
        Assert.Equal("until@100", order[3]);
        await task;
    }

    [Fact]
    public void Real_time_delay_ignores_time_scale_and_cancellation_ends_a_wait()
    {
        Time.TimeScale = 0;
        var real = Frames.Delay(100, realTime: true);
        var game = Frames.Delay(100);
        using var cts = new CancellationTokenSource();
        var cancelled = Frames.Until(() => false, cts.Token);
        _host.Step(0.2);
        Assert.True(real.IsCompletedSuccessfully);
        Assert.False(game.IsCompleted);
        cts.Cancel();
        // The wait looks at its token from the frame loop, so one more frame is run after Cancel.
        _host.RunFrames(1);
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void Update_stream_emits_per_frame_and_completes_on_destroy()
    {
        var b = new SceneObject("r").AddComponent<Runner>();
        int ticks = 0; bool completed = false, destroyed = false;
        b.UpdateAsObservable().Subscribe(_ => ticks++, _ => completed = true);
        b.OnDestroyAsObservable().Subscribe(_ => destroyed = true);
        _host.RunFrames(3);
        // Asks for two ticks in three frames, which leaves open whether the first frame already
        // emits.
        Assert.True(ticks >= 2);
        EngineObject.Destroy(b.SceneObject);
        // Destroy takes effect with the frame loop, unlike DestroyImmediate, so a frame must run
        // before the streams complete.
        _host.RunFrames(1);
        Assert.True(completed);
        Assert.True(destroyed);
    }
}
