/*
 * Runs the client's timeline clips on a Director and checks what they change while active and what
 * they put back afterwards. The classes share one pattern: a director with PlayOnAwake off, scene
 * objects registered through SetReferenceValue under the names used in the clip's fields, and a
 * timeline from ClipTimelines. Where the end of a clip is tested, the timeline runs on past it, so
 * the effect is caused by the clip ending and not by the director stopping. Sorting, shake and
 * skeletal tests step the host by set amounts, while the sound tests run until a condition holds.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.Skeletal;
using Engine.UI;

namespace Client.Tests.Presentation.Timeline;

/// <summary>The canvas-sorting and shake clips on real timelines.</summary>
public sealed class SortingAndShakeClipTests : IDisposable
{
    private readonly ClientHost _client = new();
    private readonly Director _director;

    public SortingAndShakeClipTests()
    {
        _director = new SceneObject("Battle").AddComponent<Director>();
        // Playback must wait for an explicit Play, after the test has registered its references.
        _director.PlayOnAwake = false;
    }

    public void Dispose() => _client.Dispose();

    private HeadlessHost Host => _client.Host;

    private Canvas NewCanvas(string name, string layer, int order, bool overrideSorting)
    {
        var c = new SceneObject(name, typeof(RectTransform)).AddComponent<Canvas>();
        c.SortingLayerName = layer;
        c.SortingOrder = order;
        c.OverrideSorting = overrideSorting;
        // The object's name doubles as its reference key, so it must match an ExposedReference in
        // Sorting.
        _director.SetReferenceValue(name, c.SceneObject);
        return c;
    }

    /// <summary>
    /// The lists are matched by index and may be shorter than the canvases. "a" gets a layer and
    /// order 50, "b" only a layer, and "c" neither, so "c" merely has its override switched on. The
    /// clip covers 0.2 to 0.7 s.
    /// </summary>
    private static TimelineAsset Sorting() => ClipTimelines.One("ChangeCanvasSortingPlayableAsset", """
        { "canvasRefs": [ { "ExposedReference": "a" }, { "ExposedReference": "b" }, { "ExposedReference": "c" } ],
          "SortingLayers": [ "WarnLayer", "UILayer" ], "SortingOrders": [ 50 ] }
        """, start: 0.2, duration: 0.5, length: 1);

    [Fact]
    public void Three_canvases_take_layer_and_order_layer_only_override_only_and_all_return_at_the_end()
    {
        var a = NewCanvas("a", "Default", 1, false);
        var b = NewCanvas("b", "Default", 2, true);
        var c = NewCanvas("c", "UILayer", 3, false);
        _director.Play(Sorting());
        Host.Step(0.3);
        Assert.Equal((true, "WarnLayer", 50), (a.OverrideSorting, a.SortingLayerName, a.SortingOrder));
        Assert.Equal((true, "UILayer", 2), (b.OverrideSorting, b.SortingLayerName, b.SortingOrder));
        Assert.Equal((true, "UILayer", 3), (c.OverrideSorting, c.SortingLayerName, c.SortingOrder));
        // The director is now at 0.8 s, past the clip but before the timeline's end at 1. "b" had
        // its override on beforehand, so restoring means going back to the earlier value, not
        // switching it off.
        Host.Step(0.5);
        Assert.Equal((false, "Default", 1), (a.OverrideSorting, a.SortingLayerName, a.SortingOrder));
        Assert.Equal((true, "Default", 2), (b.OverrideSorting, b.SortingLayerName, b.SortingOrder));
        Assert.Equal((false, "UILayer", 3), (c.OverrideSorting, c.SortingLayerName, c.SortingOrder));
    }

    [Fact]
    public void A_canvas_destroyed_during_the_clip_is_skipped_when_the_others_are_restored()
    {
        var a = NewCanvas("a", "Default", 1, false);
        var b = NewCanvas("b", "Default", 2, false);
        NewCanvas("c", "Default", 3, false);
        _director.Play(Sorting());
        Host.Step(0.3);
        // Destroyed at 0.3 s, inside the clip, so the restore at 0.7 s meets a canvas that no
        // longer exists. It must pass over it without an error and still restore "a".
        EngineObject.Destroy(b.SceneObject);
        Host.Step(0.5);
        Assert.Empty(_client.Errors);
        Assert.Equal((false, "Default", 1), (a.OverrideSorting, a.SortingLayerName, a.SortingOrder));
    }

    [Fact]
    public void The_shake_moves_its_target_while_the_kept_element_stands_still_and_both_are_back_at_the_end()
    {
        var screen = new SceneObject("Screen", typeof(RectTransform));
        var shaken = new SceneObject("Shaken", typeof(RectTransform));
        shaken.Transform.SetParent(screen.Transform, false);
        var hud = new SceneObject("Hud", typeof(RectTransform));
        // As a child of the shaken object the Hud would move with it. Its world position is set
        // after parenting and is the value the clip has to preserve.
        hud.Transform.SetParent(shaken.Transform, false);
        hud.Transform.Position = new Vector3(40, 50, 0);
        _director.SetReferenceValue("shake", shaken);
        _director.SetReferenceValue("keep", hud);
        _director.Play(ClipTimelines.One("ShakeScreenPlayableAsset", """{ "ShakeRef": "shake", "KeepRef": "keep", "Strength": 8 }""", start: 0.1, duration: 0.5, length: 1));
        var moved = false;
        for (int i = 0; i < 30; i++)
        {
            Host.RunFrames(1);
            // Movement is only counted once the clip, which starts at 0.1 s, is under way. It is
            // collected over the frames because a single frame could happen to show no offset.
            if (_director.Time > 0.15) moved |= shaken.Transform.Position != Vector3.zero;
            Assert.Equal(new Vector3(40, 50, 0), hud.Transform.Position);
        }
        Assert.True(moved, "the target never moved");
        // The Hud is kept still by moving it up to the target's parent while the clip runs. It
        // returns to its old parent at the end, with its world position unchanged.
        Assert.Same(screen.Transform, hud.Transform.Parent);
        // The shake stays within the x and y plane.
        Assert.Equal(0f, shaken.Transform.Position.z);
        Host.Step(0.4);
        Assert.Equal(Vector3.zero, shaken.Transform.Position);
        Assert.Same(shaken.Transform, hud.Transform.Parent);
        Assert.Equal(new Vector3(40, 50, 0), hud.Transform.Position);
    }
}

/// <summary>The sound clip through the audio manager.</summary>
public sealed class SoundClipTests : IDisposable
{
    private readonly AudioManagerFixture _fx = new();
    private readonly Director _director;

    public SoundClipTests()
    {
        _director = new SceneObject("Battle").AddComponent<Director>();
        _director.PlayOnAwake = false;
    }

    public void Dispose() => _fx.Dispose();

    private AudioManager M => _fx.Manager;

    /// <summary>
    /// Turns a condition that was not met in time into a test failure carrying the given text.
    /// </summary>
    private void RunUntil(Func<bool> condition, string what) => Assert.True(_fx.Host.RunUntilReal(condition, 3), what);

    [Fact]
    public void A_sound_clip_plays_on_the_ui_channel_and_stops_when_the_clip_ends()
    {
        _director.Play(ClipTimelines.One("PlayAudioPlayableAsset", """{ "PlayType": "Sound", "ClipName": "hit" }""", start: 0.1, duration: 0.5, length: 3));
        // Both conditions are needed: the channel can name the sound before anything is audible,
        // so the output level is checked as well.
        RunUntil(() => M.Channel(AudioManager.uiChannel).PlayingSound == "hit" && _fx.Level > 0.04f, "the sound never played");
        // The clip ends at 0.1 + 0.5 = 0.6 s while the timeline lasts 3 s, so the silence comes
        // from the clip's end. Two more frames run before the level is read.
        RunUntil(() => _director.Time > 0.7, "the clip did not end");
        _fx.Host.RunFrames(2);
        Assert.Equal(0f, _fx.Level);
    }

    [Fact]
    public void Two_overlapping_clips_of_one_sound_keep_it_until_the_later_one_ends()
    {
        // Clip A covers 0.1 to 0.5 s and B 0.3 to 1.1 s. At 0.6 s only B still needs the sound, so
        // A's end must neither stop it nor release the shared audio clip.
        _director.Play(ClipTimelines.Read("""
            { "duration": 3, "tracks": [
              { "type": "playable", "name": "A", "clips": [ { "start": 0.1, "duration": 0.4, "asset": "PlayAudioPlayableAsset", "fields": { "ClipName": "hit" } } ] },
              { "type": "playable", "name": "B", "clips": [ { "start": 0.3, "duration": 0.8, "asset": "PlayAudioPlayableAsset", "fields": { "ClipName": "hit" } } ] } ] }
            """));
        RunUntil(() => _director.Time > 0.6, "the first clip did not end");
        Assert.True(_fx.Level > 0.04f, "the later clip's sound was stopped");
        Assert.NotNull(ObjectCache.instance.SharedAudioClip("hit"));
        RunUntil(() => _director.Time > 1.2, "the second clip did not end");
        _fx.Host.RunFrames(2);
        Assert.Equal(0f, _fx.Level);
    }

    [Fact]
    public void A_music_clip_cross_fades_to_its_music_and_the_same_music_changes_nothing()
    {
        M.PlayBg("m", true, 0, 1);
        _fx.Host.RunFrames(2);
        // The active id is remembered because a request for the same music must leave it unchanged
        // and start no blend.
        var active = M.Channel(0).activeId;
        _director.Play(ClipTimelines.One("PlayAudioPlayableAsset", """{ "PlayType": "Music", "ClipName": "m", "Loop": true }""", start: 0, duration: 0.5, length: 1));
        _fx.Host.RunUntilReal(() => _director.Time > 0.3, 3);
        Assert.Equal(active, M.Channel(0).activeId);
        Assert.False(M.Channel(0).blending);

        // PlayType is given as a number here and as a name above; both forms select music.
        _director.Play(ClipTimelines.One("PlayAudioPlayableAsset", """{ "PlayType": 1, "ClipName": "a" }""", start: 0, duration: 0.5, length: 1));
        RunUntil(() => M.Channel(0).blending, "no cross-fade to the new music");
        Assert.Equal("a", M.CurBGMusic);
    }
}

/// <summary>The skeletal clip on the demo hero.</summary>
public sealed class SkeletalClipTests : IDisposable
{
    private readonly SkeletalFixture _fx = new();
    private readonly Director _director;

    public SkeletalClipTests()
    {
        _director = new SceneObject("Battle").AddComponent<Director>();
        _director.PlayOnAwake = false;
        // Makes "Hero" available to the SharedSkeletonDataAsset calls, which the tests use to
        // deliver the data late.
        _fx.Cache("g", "Hero");
    }

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Builds a graphic that is already registered with the director but has no skeleton data, so
    /// its AnimationState stays null until a test assigns the asset and calls Initialize.
    /// </summary>
    private SkeletonGraphic LateHero()
    {
        var g = new SceneObject("Hero", typeof(RectTransform)).AddComponent<SkeletonGraphic>();
        g.Transform.SetParent(_fx.Canvas.Transform, false);
        _director.SetReferenceValue("hero", g.SceneObject);
        return g;
    }

    private string? Current(SkeletonGraphic g) => g.AnimationState?.GetCurrent(0)?.Animation.Name;

    /// <summary>
    /// "attack" lasts 0.7 s, so one second after it starts a single play has moved on to "idle",
    /// while a looping one is still in "attack". The clip lasts 3 s, so its own end plays no part.
    /// </summary>
    [Theory]
    [InlineData(false, "idle")]
    [InlineData(true, "attack")]
    public void The_clip_starts_its_animation_when_the_data_arrives_two_frames_late_and_the_end_animation_follows_a_single_play(bool loop, string after)
    {
        var g = LateHero();
        _director.Play(ClipTimelines.One("SkeletonGraphicPlayableAsset",
            $$"""{ "GraphicReference": "hero", "AnimationName": "attack", "Loop": {{(loop ? "true" : "false")}}, "EndAnimationName": "idle" }""", duration: 3, length: 3));
        _fx.Host.RunFrames(2);
        // The clip is already active, yet missing data causes no failure. One frame after
        // Initialize is enough for the waiting clip to start its animation.
        Assert.Null(Current(g));
        g.SkeletonDataAsset = ObjectCache.instance.SharedSkeletonDataAsset("Hero");
        g.Initialize(false);
        _fx.Host.RunFrames(1);
        Assert.Equal("attack", Current(g));
        _fx.Host.Step(1);
        Assert.Equal(after, Current(g));
    }

    [Fact]
    public void A_wait_for_data_ends_with_the_clip_and_the_asset_reports_its_duration()
    {
        var g = LateHero();
        var timeline = ClipTimelines.One("SkeletonGraphicPlayableAsset", """{ "GraphicReference": "hero", "AnimationName": "attack" }""", duration: 0.3, length: 1);
        _director.Play(timeline);
        _fx.Host.Step(0.5);
        // The data arrives at 0.5 s, after the clip ended at 0.3 s. The later check is for "not
        // attack" rather than null, because initialising may start another animation.
        g.SkeletonDataAsset = ObjectCache.instance.SharedSkeletonDataAsset("Hero");
        g.Initialize(false);
        _fx.Host.Step(0.2);
        Assert.NotEqual("attack", Current(g));

        var asset = (SkeletonGraphicPlayableAsset)timeline.Tracks[0].Clips[0].Asset!;
        Assert.Equal(TimelineClip.DefaultDuration, asset.Duration);
        // Until this call the asset reports the default clip duration; afterwards it reports the
        // 0.7 s of its named animation.
        asset.OnValidate();
        Assert.Equal(0.7, asset.Duration, 3);
    }
}
