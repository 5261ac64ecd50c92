/*
 * Plays short timelines through a TimeLineAnimationControl that shares its object with a Director,
 * and checks when the finish callback runs and how often. The control keeps one callback at a
 * time: a newer play replaces it, and the first end rule to fire takes it, even if that rule
 * belongs to an earlier play. What ends a play depends on the director's mode: reaching the
 * duration when holding, stopping in None mode, losing the asset when looping. The remaining tests
 * cover refused indexes, kept plays, destruction, and two small components that start a director
 * themselves.
 */
using System.Text;
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Presentation;

public sealed class TimeLineAnimationControlTests : IDisposable
{
    private readonly ClientHost _client = new();
    private readonly SceneObject _go;
    private readonly TimeLineAnimationControl _control;
    private readonly Director _director;

    /// <summary>
    /// The Director is added first, so it is already on the object when the control arrives.
    /// </summary>
    public TimeLineAnimationControlTests()
    {
        _go = new SceneObject("Panel");
        _director = _go.AddComponent<Director>();
        _control = _go.AddComponent<TimeLineAnimationControl>();
    }

    public void Dispose() => _client.Dispose();

    private HeadlessHost Host => _client.Host;

    /// <summary>A timeline of the given length whose animation track scales its object from 0 to 1.</summary>
    private static TimelineAsset Scaling(double duration) => TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes($$"""
        { "tracks": [{ "type": "animation", "name": "Animation Track", "clips": [{ "start": 0, "duration": {{duration}},
            "animation": { "curves": [{ "property": "scale", "keys": [[0, 0, 0, 1], [{{duration}}, 1, 1, 1]] }] } }] }] }
        """), "scaling");

    [Fact]
    public void Play_open_without_an_asset_finishes_at_once()
    {
        int calls = 0;
        // The callback runs inside the call: no host step lies between it and the assertion.
        _control.PlayOpen(() => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_hold_asset_finishes_in_the_first_frame_its_time_reaches_the_duration_and_binds_the_animation_track()
    {
        int calls = 0;
        _control.OpenAnimation = Scaling(0.5);
        _control.PlayOpen(() => calls++);
        // The first key is applied by the play itself, before any frame. The curve then rises
        // evenly, so 0.25 s of 0.5 s gives a scale of 0.5.
        Assert.Equal(0f, _go.Transform.LocalScale.x);
        Host.Step(0.25);
        Assert.Equal(0.5f, _go.Transform.LocalScale.x, 3);
        Assert.Equal(0, calls);
        // Each pass checks that nothing was called while the time is still short of 0.5. The loop
        // stops after the frame that reaches it, and the call must already have happened by then.
        // The limit of 100 keeps a stalled director from looping forever.
        for (int i = 0; i < 100 && _director.Time < 0.5; i++) { Assert.Equal(0, calls); Host.RunFrames(1); }
        Assert.Equal(1, calls);
        Host.Step(1);
        Assert.Equal(1, calls);
        Assert.Equal(1f, _go.Transform.LocalScale.x);
    }

    [Fact]
    public void Index_out_of_range_or_an_empty_list_is_logged_and_plays_nothing()
    {
        int refused = 0;
        _control.PlayByIndex(0, () => refused++, false);
        Assert.Contains("Panel的TimeLineAnimationControl上的动画列表Animations,是空的!", _client.Log.Select(l => l.Message));
        _control.Animations = new[] { Scaling(1), Scaling(1), Scaling(1) };
        // With three entries the valid indexes are 0 to 2, so both 5 and -1 are refused. Refusals
        // are logged as Info, and their callbacks are dropped, not run late.
        _control.PlayByIndex(5, () => refused++, false);
        _control.PlayByIndexAndMode(-1, 2, () => refused++, false);
        Assert.Contains("要播放的下标index=5不在Panel的TimeLineAnimationControl上的动画列表Animations的长度3范围内", _client.Log.Select(l => l.Message));
        Assert.All(_client.Log, l => Assert.Equal(LogType.Info, l.Type));
        Host.Step(1);
        Assert.Equal(0, refused);
    }

    [Fact]
    public void Refused_index_plays_leave_the_stored_callback_to_the_running_play()
    {
        int earlier = 0, refused = 0;
        _control.Animations = new[] { Scaling(0.5) };
        _control.PlayByIndex(0, () => earlier++, false);
        // The index has to be checked before the callback is stored. Otherwise this call would
        // overwrite the running play's callback and the result would no longer be (1, 0).
        _control.PlayByIndex(3, () => refused++, false);
        Host.Step(1);
        Assert.Equal((1, 0), (earlier, refused));
    }

    [Fact]
    public void A_none_mode_play_finishes_when_the_director_stops_once_however_often_it_was_played()
    {
        int calls = 0;
        _control.Animations = new[] { Scaling(0.5) };
        // Mode 2 ends up as DirectorWrapMode.None, as asserted below. Each repeat replaces the
        // stored callback, so three plays produce one call when the director stops.
        _control.PlayByIndexAndMode(0, 2, () => calls++, false);
        _control.PlayByIndexAndMode(0, 2, () => calls++, false);
        _control.PlayByIndexAndMode(0, 2, () => calls++, false);
        Host.Step(0.4);
        Assert.Equal(0, calls);
        Host.Step(0.2);
        Assert.Equal(1, calls);
        Assert.Equal(DirectorWrapMode.None, _director.ExtrapolationMode);
        Assert.Equal(0, _director.InitialTime);
        // Playing the director directly stores no callback, so its next stop finds nothing to
        // call.
        _director.Play();
        Host.Step(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Keep_never_calls_back_and_destroying_the_object_forgets_the_callback()
    {
        int kept = 0;
        _control.Animations = new[] { Scaling(0.5) };
        _control.PlayByIndex(0, () => kept++, isKeep: true);
        Host.Step(1);
        Assert.Equal(0, kept);

        int destroyed = 0;
        _control.PlayNormal(Scaling(0.5), () => destroyed++, false);
        // Half of the timeline has run, so the callback is still pending when the object is
        // destroyed.
        Host.Step(0.25);
        EngineObject.Destroy(_go);
        Host.Step(1);
        Assert.Equal(0, destroyed);
        Assert.Empty(_client.Errors);
    }

    [Fact]
    public void An_earlier_plays_end_rule_may_call_the_newer_callback()
    {
        var calls = new List<string>();
        _control.PlayNormal(Scaling(0.3), () => calls.Add("first"), false);
        Host.Step(0.25);
        _control.PlayNormal(Scaling(1.0), () => calls.Add("second"), false);
        // The second play restarts the director's time. It now reads about 0.2 although 0.45 s
        // have passed since the first play, and so is still short of the first play's 0.3.
        Host.Step(0.2);
        Assert.Empty(calls);
        // The first play's rule waits for 0.3 s of director time: it fires first and takes the newer callback.
        Host.Step(0.15);
        Assert.Equal(new[] { "second" }, calls);
        Assert.True(_director.Time < 1.0);
        // The second play reaches its own end here, but its callback has already been taken, so
        // the list does not grow.
        Host.Step(1);
        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void Loop_mode_waits_until_the_director_loses_its_asset_and_dispose_forgets_the_callback()
    {
        int calls = 0;
        _director.ExtrapolationMode = DirectorWrapMode.Loop;
        _control.PlayNormal(Scaling(0.5), () => calls++, false);
        // Three seconds are six rounds of the 0.5 s timeline, and wrapping round does not count as
        // finishing.
        Host.Step(3);
        Assert.Equal(0, calls);
        _director.PlayableAsset = null;
        Host.RunFrames(1);
        Assert.Equal(1, calls);

        _control.PlayNormal(Scaling(0.2), () => calls++, false);
        _control.Dispose();
        Host.Step(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Auto_setter_gives_its_director_the_asset_on_wake_and_the_battle_controller_plays_a_child_director()
    {
        var go = new SceneObject("auto");
        // The object stays inactive until the asset is assigned, because the setter hands it over
        // on waking.
        go.SetActive(false);
        var d = go.AddComponent<Director>();
        var setter = go.AddComponent<AutoPlayableAssetSetter>();
        setter.playableAsset = Scaling(1);
        go.SetActive(true);
        Assert.Same(setter.playableAsset, d.PlayableAsset);
        Assert.Equal(PlayState.Playing, d.State);

        var parent = new SceneObject("battle");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var cd = child.AddComponent<Director>();
        cd.PlayableAsset = Scaling(1);
        // The controller sits on the parent, which has no Director of its own, so Play and Pause
        // must reach the one on the child.
        var ctl = parent.AddComponent<PreBattleTimelineController>();
        ctl.Play();
        Assert.Equal(PlayState.Playing, cd.State);
        ctl.Pause();
        Assert.Equal(PlayState.Paused, cd.State);
    }
}
