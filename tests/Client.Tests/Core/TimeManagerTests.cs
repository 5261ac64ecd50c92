/*
 * Exercises TimeManager: its server clock in milliseconds, its countdowns towards a clock value,
 * its timers on game time, and its named tasks and tickers. The constructor fetches the manager
 * after the host field has been set up and fixes frames at 100 ms, so callbacks can be counted by
 * hand. Tests then set ServerTime, start a timer and drive frames with Host.Step (seconds),
 * Host.Frame (one frame of a given length) or Host.RunFrames (a count). Nothing advances between
 * these calls, so the order of setting the clock, starting and stepping decides the expected
 * numbers.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Core;

public class TimeManagerTests : IDisposable
{
    private readonly ClientHost _host = new();
    private readonly TimeManager _tm;

    public TimeManagerTests()
    {
        _tm = TimeManager.instance;
        _host.Host.FrameInterval = 0.1; // 100 ms frames keep the arithmetic readable
    }

    public void Dispose() => _host.Dispose();

    private HeadlessHost Host => _host.Host;

    /// <summary>
    /// Time 0 is 08:00 in UTC+8, so the next hour 0 is 16 hours off, or 57,600,000 ms. The other
    /// rows surround 04:00 in UTC+8: one millisecond before gives that moment, while the exact
    /// moment and one millisecond after give the next day, 86,400,000 ms later. The target is thus
    /// strictly later than now.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 57_600_000L)]
    [InlineData(1_714_507_199_999L, 4L, 1_714_507_200_000L)]
    [InlineData(1_714_507_200_000L, 4L, 1_714_593_600_000L)]
    [InlineData(1_714_507_200_001L, 4L, 1_714_593_600_000L)]
    public void Daily_reset_target_is_the_next_hour_in_utc8(long now, long hour, long target) =>
        Assert.Equal(target, TimeManager.DailyResetTarget(now, hour));

    [Fact]
    public void FixTimeTimer_counts_down_to_the_reset_target()
    {
        var go = new SceneObject("owner");
        _tm.ServerTime = 1_714_507_199_000;
        var targets = new List<long>();
        int finished = 0;
        _tm.FixTimeTimer(go, targets.Add, () => finished++, 4, null!);
        // The update callback runs once inside the call itself, and it receives the target time,
        // not the time remaining.
        Assert.Equal(1_714_507_200_000, Assert.Single(targets));
        Host.Step(1.05);
        Assert.Equal(1, finished);
        Assert.All(targets, t => Assert.Equal(1_714_507_200_000, t));
    }

    [Fact]
    public void CheckTimeSend_uses_the_offset_in_force_on_the_date()
    {
        var utc8 = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        Assert.Equal("08 : 00 01-01", TimeManager.checkTimeSend(0, utc8));
        Assert.Equal("17 : 05 12-18", TimeManager.checkTimeSend(Ms(2023, 12, 18, 9, 5), utc8));

        // A zone that moved its clocks: summer and winter dates keep their own offsets.
        var dst = TimeZoneInfo.CreateCustomTimeZone("DST", TimeSpan.FromHours(-5), "DST", "STD", "DLT", new[]
        {
            TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), DateTime.MaxValue.Date, TimeSpan.FromHours(1),
                TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 1),
                TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 11, 1)),
        });
        // The rule begins in 2000, so 1970 gets the plain -5 hours and midnight UTC falls on the
        // evening before. From 1 March to 1 November an hour is added: 10:00 UTC reads 06:00 in
        // July and 05:00 in December.
        Assert.Equal("19 : 00 12-31", TimeManager.checkTimeSend(0, dst));
        Assert.Equal("06 : 00 07-01", TimeManager.checkTimeSend(Ms(2024, 7, 1, 10, 0), dst));
        Assert.Equal("05 : 00 12-01", TimeManager.checkTimeSend(Ms(2024, 12, 1, 10, 0), dst));
    }

    /// <summary>
    /// Builds the timestamp with a zero offset, so any shift in the expected text comes from the
    /// zone under test.
    /// </summary>
    private static long Ms(int y, int mo, int d, int h, int mi) =>
        new DateTimeOffset(y, mo, d, h, mi, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Server_clock_follows_real_time_at_any_time_scale_without_drift(float scale)
    {
        _tm.ServerTime = 1000;
        Time.TimeScale = scale;
        Host.FrameInterval = 1.0 / 60.0; // frames of 16.67 ms: rounding each one down would lose 40 ms a minute
        Host.Step(60);
        // From 1000, 60 s of real time lead to 61,000; the range leaves a single millisecond for
        // rounding.
        Assert.InRange(_tm.ServerTime, 60_999, 61_000);
    }

    [Fact]
    public void Setting_the_clock_replaces_it()
    {
        Host.Step(0.5);
        _tm.ServerTime = 5;
        Assert.Equal(5, _tm.ServerTime);
        Host.Frame(0.1);
        // The new value is the base for later frames: 5 plus a 100 ms frame, with nothing left of
        // the half second before.
        Assert.Equal(105, _tm.ServerTime);
    }

    [Fact]
    public void FixedIntervalTimer_finishes_at_once_when_passed_and_does_nothing_on_an_inactive_object()
    {
        var go = new SceneObject("owner");
        _tm.ServerTime = 10_000;
        int finished = 0;
        _tm.FixedIntervalTimer(go, null!, () => finished++, 9_000, null!);
        Assert.Equal(1, finished);

        go.SetActive(false);
        // The target has passed here too, yet the finish callback stays silent because the owner
        // is inactive.
        _tm.FixedIntervalTimer(go, null!, () => finished++, 9_000, null!);
        _tm.FixedIntervalTimerFromCurrent(go, null!, () => finished++, 100, null!);
        Host.Step(1);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Countdown_ends_silently_on_its_stop_condition_or_when_its_object_goes()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        _tm.ServerTime = 0;
        int updatesA = 0, updatesB = 0, finished = 0;
        bool stop = false;
        _tm.FixedIntervalTimer(a, _ => updatesA++, () => finished++, 0, 1000, () => stop);
        _tm.FixedIntervalTimerFromCurrent(b, _ => updatesB++, () => finished++, 1000, null!);
        Host.Step(0.3);
        stop = true;
        EngineObject.Destroy(b);
        Host.Step(2);
        Assert.Equal(0, finished);
        Assert.Equal(4, updatesA); // the step at the call and three frames
        // Destroy is deferred, so b may get one more update after the four that a also had.
        Assert.InRange(updatesB, 4, 5);
    }

    [Fact]
    public void Countdown_finishes_when_the_clock_reaches_the_target()
    {
        var go = new SceneObject("owner");
        _tm.ServerTime = 0;
        int finished = 0;
        _tm.FixedIntervalTimerFromCurrent(go, null!, () => finished++, 500, null!);
        // Four frames bring the clock to 400, short of 500; the fifth reaches the target exactly,
        // which is enough to finish. The extra second then proves that it fires once.
        Host.Step(0.4);
        Assert.Equal(0, finished);
        Host.Step(0.1);
        Assert.Equal(1, finished);
        Host.Step(1);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void FixedStepTimer_finishes_at_the_step_after_the_target_was_passed()
    {
        var go = new SceneObject("owner");
        _tm.ServerTime = 0;
        var updates = new List<long>();
        int finished = 0;
        _tm.FixedStepTimer(go, updates.Add, () => finished++, 1000, 0.5f, null!);
        Host.Step(1.05);  // steps at 0, 0.5, 1.0 (clock now 1000)
        Assert.Equal(0, finished);
        Assert.Equal(3, updates.Count);
        // The step at 1.5 s finds the target passed and finishes in place of an update, so the
        // count stays at 3.
        Host.Step(0.5);
        Assert.Equal(1, finished);
        Assert.Equal(3, updates.Count);
    }

    [Fact]
    public void Timer_runs_on_game_time_and_at_once_for_zero()
    {
        int f = 0;
        // A zero duration calls back before Timer returns, with no frame needed.
        _tm.Timer(0, () => f++, null!);
        Assert.Equal(1, f);

        _tm.Timer(1, () => f++, null!);
        // At scale 0 game time stands still, so five real seconds leave the one-second timer
        // pending.
        Time.TimeScale = 0;
        Host.Step(5);
        Assert.Equal(1, f);
        Time.TimeScale = 1;
        Host.Step(1.1);
        Assert.Equal(2, f);

        bool stop = false;
        _tm.Timer(1, () => f++, () => stop);
        // The stop condition is read while the timer runs, so turning true after the start still
        // ends it without a callback.
        stop = true;
        Host.Step(2);
        Assert.Equal(2, f);
    }

    [Fact]
    public void UpdateFrame_reports_elapsed_time_then_finishes()
    {
        Host.Frame(0.1); // the first step adds the delta of the frame the call is made in
        var seen = new List<float>();
        int finished = 0;
        _tm.UpdateFrame(0.25f, seen.Add, () => finished++, null!);
        Host.Step(0.5);
        Assert.Equal(1, finished);
        Assert.Equal(0f, seen[0]);
        // The step after 0.2 would report 0.3, beyond 0.25, so it finishes instead of reporting.
        Assert.Equal(3, seen.Count); // 0, 0.1, 0.2
        Assert.All(seen, t => Assert.True(t <= 0.25f));

        int waited = 0;
        _tm.Wait(0.15f, () => waited++, null!);
        Host.Step(0.1);
        Assert.Equal(0, waited);
        Host.Step(0.2);
        Assert.Equal(1, waited);
    }

    [Fact]
    public void WaitForNextFrame_and_Await()
    {
        int next = 0;
        _tm.WaitForNextFrame(() => next++);
        Assert.Equal(0, next);
        Host.Frame(0.1);
        Assert.Equal(1, next);

        var go = new SceneObject("owner");
        bool keep = true;
        int a = 0, b = 0;
        _tm.Await(go, () => keep, () => a++);
        // Await holds its callback back while the condition is true. This condition stays true, so
        // b can run only through the other exit, the owner becoming inactive.
        _tm.Await(go, () => true, () => b++);
        Host.Step(0.3);
        Assert.Equal((0, 0), (a, b));
        keep = false;
        Host.Frame(0.1);
        Assert.Equal((1, 0), (a, b));
        go.SetActive(false);
        Host.Frame(0.1);
        Assert.Equal((1, 1), (a, b));
        Assert.Throws<ArgumentNullException>(() => _tm.Await(go, null!, () => { }));
    }

    [Fact]
    public void DelayAction_waits_game_time_and_is_cancellable_by_name()
    {
        int a = 0, b = 0, dup = 0;
        _tm.DelayAction(1.5f, () => a++, "x");
        // A name in use rejects the newcomer: the error quotes the name, the first task keeps its
        // 1.5 s and the second callback is dropped.
        _tm.DelayAction(0.5f, () => dup++, "x");
        Assert.Contains(_host.Errors, e => e.Contains("\"x\""));
        Host.Step(1.4);
        Assert.Equal(0, a);
        Host.Step(0.1);
        Assert.Equal(1, a);
        Assert.Equal(0, dup);
        // The name is released once the task has run.
        Assert.False(_tm.HasTask("x"));

        _tm.DelayAction(1f, () => b++, "y");
        _tm.CancelDelayAction("y");
        Host.Step(2);
        Assert.Equal(0, b);
        // Cancelling an unknown name is harmless, but a null name throws.
        _tm.CancelDelayAction("unknown");
        Assert.Throws<ArgumentNullException>(() => _tm.CancelDelayAction(null!));
    }

    [Fact]
    public void Cancelled_and_re_added_name_stays_with_the_new_task()
    {
        int first = 0, second = 0;
        _tm.DelayAction(1f, () => first++, "x");
        _tm.CancelDelayAction("x");
        _tm.DelayAction(1f, () => second++, "x");
        // The cancelled task winds down a frame later, when its name already belongs to the second
        // task. Its clean-up must leave that entry alone, or the second task could no longer be
        // found and cancelled by name.
        Host.Frame(0.1); // the cancelled task ends here
        Assert.True(_tm.HasTask("x"));
        _tm.CancelDelayAction("x");
        Host.Step(2);
        Assert.Equal((0, 0), (first, second));

        _tm.ServerTime = 0;
        int ticks = 0;
        _tm.AddTimeTicker("t", 10_000, () => { }, null!, 100);
        _tm.StopTicker("t");
        _tm.AddTimeTicker("t", 10_000, () => ticks++, null!, 100);
        Host.Frame(0.1);
        Assert.True(_tm.HasTask("t"));
        _tm.StopTicker("t");
        Host.Step(1);
        // One 100 ms frame passes before the stop, so an interval of 100 can fire at most once.
        Assert.InRange(ticks, 0, 1);
    }

    [Fact]
    public void Time_ticker_loops_each_interval_and_finishes_at_the_end_time()
    {
        // Frames of 50 ms divide the 300 ms interval evenly, so loops land on exact clock values.
        Host.FrameInterval = 0.05;
        _tm.ServerTime = 0;
        var loops = new List<long>();
        long finishedAt = -1;
        _tm.AddTimeTicker("t", 1000, () => loops.Add(_tm.ServerTime), () => finishedAt = _tm.ServerTime, 300);
        int ignored = 0;
        _tm.AddTimeTicker("t", 5000, () => ignored++, () => ignored++, 10);
        Host.Step(2);
        Assert.Equal(new long[] { 300, 600, 900 }, loops);
        // The end time is tested at interval steps: 900 is before 1000, so the ticker finishes at
        // the next step, 1200, and does not loop there.
        Assert.Equal(1200, finishedAt);
        Assert.Equal(0, ignored);
        Assert.False(_tm.HasTask("t"));
    }

    [Fact]
    public void Ticker_past_its_end_finishes_at_once_and_cancelled_ticker_never_finishes()
    {
        _tm.ServerTime = 500;
        int f = 0;
        // An end time equal to the clock counts as reached: the finish callback runs within the
        // call and the name is not kept.
        _tm.AddTimeTicker("a", 500, null!, () => f++, 100);
        Assert.Equal(1, f);
        Assert.False(_tm.HasTask("a"));

        _tm.AddFrameTicker("b", 800, null!, () => f++, 2);
        _tm.StopTicker("b");
        Host.Step(1);
        Assert.Equal(1, f);
        Assert.Throws<ArgumentNullException>(() => _tm.AddTimeTicker(null!, 0, null!, null!, 1));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ticker_with_interval_0_loops_once_a_frame(bool timeTicker)
    {
        _tm.ServerTime = 0;
        int loops = 0;
        if (timeTicker) _tm.AddTimeTicker("z", 1000, () => loops++, null!, 0);
        else _tm.AddFrameTicker("z", 1000, () => loops++, null!, 0);
        // An interval of 0 must not loop endlessly within a frame; five frames of 100 ms give five
        // loops and stay short of the end at 1000.
        Host.RunFrames(5);
        Assert.Equal(5, loops);
    }

    [Fact]
    public void Frame_ticker_loops_every_n_frames()
    {
        _tm.ServerTime = 0;
        int loops = 0, finished = 0;
        _tm.AddFrameTicker("f", 1000, () => loops++, () => finished++, 3);
        // Nine frames hold three loops and reach 900 ms, just before the end time; the further
        // second carries the clock past it.
        Host.RunFrames(9);
        Assert.Equal(3, loops);
        Host.Step(1);
        Assert.Equal(1, finished);
    }
}
