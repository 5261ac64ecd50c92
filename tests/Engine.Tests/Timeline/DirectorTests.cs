/*
 * Checks how a director plays a timeline: its time under the wrap modes, its pauses and stops, and
 * when clips are entered and left. Recording clips write their graph start, play, pause and graph
 * stop to one static log, and comparing that log in order is the main check. Play builds the graph
 * and enters the first clips before it returns; the host's steps then advance the time. Since the
 * log is static, it has to be emptied before each test.
 */
using Engine;

namespace Engine.Tests.Timeline;

public sealed class DirectorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });
    private readonly Director _director;

    /// <summary>
    /// Runs before each test, after the host field is set up, so the scene object is created in a
    /// running engine.
    /// </summary>
    public DirectorTests()
    {
        RecordingClip.Log.Clear();
        _director = new SceneObject("player").AddComponent<Director>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hold_ends_at_exactly_the_duration_and_keeps_playing()
    {
        // The arguments are the timeline's duration and then name, start and duration of each
        // clip.
        var asset = Timelines.Recording(1.0, ("a", 0, 1));
        _director.Play(asset, DirectorWrapMode.Hold);
        int stops = 0;
        _director.Stopped += _ => stops++;
        _host.Step(0.5);
        Assert.Equal(0.5, _director.Time, 6);
        _host.Step(2);
        // Compared without a tolerance: the time must be set to the duration itself, not left at
        // the last frame's sum.
        Assert.Equal(1.0, _director.Time);
        Assert.Equal(PlayState.Playing, _director.State);
        Assert.Equal(0, stops);
        // No "a pause" appears, because a timeline held at its end stays inside the clip that ends
        // there.
        Assert.Equal(new[] { "a graph start", "a play" }, RecordingClip.Log);
    }

    [Fact]
    public void Loop_wraps_the_time_and_enters_the_clips_again()
    {
        var asset = Timelines.Recording(1.0, ("a", 0, 0.5), ("b", 0.5, 0.5));
        _director.Play(asset, DirectorWrapMode.Loop);
        _host.Step(1.25);
        Assert.Equal(0.25, _director.Time, 5);
        // The wrap at 1.0 leaves "b" and enters "a" a second time, but the graph is not rebuilt,
        // so each graph start appears once.
        Assert.Equal(new[] { "a graph start", "b graph start", "a play", "a pause", "b play", "b pause", "a play" }, RecordingClip.Log);
    }

    [Fact]
    public void None_stops_at_the_end_raising_stopped_once()
    {
        var asset = Timelines.Recording(1.0, ("a", 0.5, 0.5));
        _director.InitialTime = 0;
        int stops = 0;
        _director.Stopped += d => { stops++; Assert.Same(_director, d); };
        _director.Play(asset, DirectorWrapMode.None);
        _host.Step(0.99);
        Assert.Equal(0, stops);
        // Passing the end leaves the clip, stops the graph, drops it and puts the time back to 0,
        // with Stopped raised once on the way.
        _host.Step(1);
        Assert.Equal(1, stops);
        Assert.Equal(PlayState.Paused, _director.State);
        Assert.Null(_director.Graph);
        Assert.Equal(0, _director.Time);
        Assert.Equal(new[] { "a graph start", "a play", "a pause", "a graph stop" }, RecordingClip.Log);
        // The director has already stopped, so another Stop must not raise the event again.
        _director.Stop();
        _host.Step(1);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Speed_and_play_state_of_the_root_are_two_pauses_each_undone_only_by_its_own_resume()
    {
        _director.Play(Timelines.Recording(10.0, ("a", 0, 10)), DirectorWrapMode.Hold);
        _host.Step(1);
        var root = _director.Graph!.GetRootPlayable(0);
        // Speed 0 and Pause each hold the time on their own, so it moves only when the speed is
        // above 0 and the state is playing. It stays at 1 for three steps, then gains 1 at normal
        // speed and 2 at double speed, ending at 4.
        root.SetSpeed(0);
        root.Pause();
        _host.Step(1);
        Assert.Equal(1, _director.Time, 5);
        root.Play(); // the play state is undone, the speed still holds
        _host.Step(1);
        Assert.Equal(1, _director.Time, 5);
        root.SetSpeed(1);
        root.Pause();
        _host.Step(1);
        Assert.Equal(1, _director.Time, 5);
        root.Play();
        _host.Step(1);
        Assert.Equal(2, _director.Time, 5);
        root.Speed = 2;
        _host.Step(1);
        Assert.Equal(4, _director.Time, 5);
    }

    [Fact]
    public void Clips_are_entered_and_left_prepared_each_frame_and_told_of_director_pauses()
    {
        var target = new SceneObject("t");
        // Set before Play, because the clip's target is resolved while the graph is built; it is
        // checked before any frame runs.
        _director.SetReferenceValue("target", target);
        _director.Play(Timelines.Recording(2.0, ("a", 0.5, 0.5), ("flash", 1.2, 0.01)), DirectorWrapMode.Hold);
        var a = (RecordingBehaviour)_director.Graph!.ClipPlayables.First().Behaviour!;
        Assert.Same(target, a.Target);
        _host.Step(0.75);
        _director.Pause();
        // A second Pause changes nothing, so the log gains only one "a pause" here.
        _director.Pause();
        _director.Play();
        // The time goes from 0.75 to 1.25, so no frame lands inside "flash" (1.2 to 1.21). It must
        // still be played and paused, after "a" is left.
        _host.Frame(0.5); // leaves "a" and passes all of "flash" in one step
        Assert.Equal(new[] { "a graph start", "flash graph start", "a play", "a pause", "a play", "a pause", "flash play", "flash pause" }, RecordingClip.Log);
        // "a" was active from 0.5 to 0.75, and a quarter of a second at 60 frames per second is 15
        // prepared frames, give or take one at the edges.
        Assert.InRange(a.Prepared, 14, 16);
        _director.Stop();
        Assert.EndsWith("flash graph stop", RecordingClip.Log[^1]);
    }

    [Fact]
    public void Play_with_a_new_asset_rebuilds_without_stopping_and_clearing_the_asset_drops_the_graph()
    {
        int stops = 0;
        _director.Stopped += _ => stops++;
        _director.Play(Timelines.Recording(1.0, ("a", 0, 1)));
        _host.Step(0.5);
        // Replacing the asset closes the old graph completely before the new one starts, and
        // resets the time, but it does not count as a stop for listeners.
        _director.Play(Timelines.Recording(1.0, ("b", 0, 1)));
        Assert.Equal(0, _director.Time);
        Assert.Equal(0, stops);
        Assert.Equal(new[] { "a graph start", "a play", "a pause", "a graph stop", "b graph start", "b play" }, RecordingClip.Log);
        _director.PlayableAsset = null;
        Assert.Null(_director.Graph);
        Assert.Equal(PlayState.Paused, _director.State);
    }

    [Fact]
    public void Setting_the_time_jumps_and_an_inactive_director_does_not_advance()
    {
        _director.Play(Timelines.Recording(3.0, ("a", 0, 1), ("b", 2, 1)));
        // Jumps over the end of "a" and the gap between 1 and 2, so the next frame leaves "a" and
        // enters "b".
        _director.Time = 2.5;
        _host.RunFrames(1);
        Assert.Equal(new[] { "a graph start", "b graph start", "a play", "a pause", "b play" }, RecordingClip.Log);
        var t = _director.Time;
        _director.SceneObject.SetActive(false);
        _host.Step(1);
        Assert.Equal(t, _director.Time);
    }

    [Fact]
    public void Play_on_awake_plays_the_asset_when_the_object_wakes()
    {
        var go = new SceneObject("later");
        // An inactive object does not wake its components, which leaves time to set the asset
        // first. Activating it then starts playback without a frame being run.
        go.SetActive(false);
        var d = go.AddComponent<Director>();
        d.PlayableAsset = Timelines.Recording(1.0, ("w", 0, 1));
        Assert.Equal(PlayState.Paused, d.State);
        go.SetActive(true);
        Assert.Equal(PlayState.Playing, d.State);
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_the_timeline_goes_on()
    {
        var errors = new List<string>();
        EngineLog.LogMessage += e => { if (e.Type == LogType.Error) errors.Add(e.Message); };
        // The codec finds clip types by registered name, so this has to come before the JSON is
        // read; an unregistered type would be skipped and nothing would throw.
        ClipAssetTypes.Register<ThrowingClip>();
        var asset = Timelines.Read("""{"tracks": [{"clips": [{"start": 0, "duration": 1, "asset": "ThrowingClip"}]}]}""");
        _director.Play(asset);
        _host.Step(2);
        // Playback got to the end and held there although the clip threw while frames were
        // prepared.
        Assert.Equal(1.0, _director.Time);
        Assert.NotEmpty(errors);
    }

    /// <summary>
    /// Creating the playable works and only PrepareFrame throws, so the failure comes during
    /// playback and not while the graph is built.
    /// </summary>
    public sealed class ThrowingClip : ClipAsset
    {
        public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => Playable.Create(graph, new Thrower());
        private sealed class Thrower : PlayableBehaviour
        {
            public override void PrepareFrame(Playable playable, FrameData info) => throw new InvalidOperationException("bad clip");
        }
    }
}
