/*
 * Covers the setters that load skeletons, effects and live models by name, and the player that
 * loads and runs a timeline by name. Each test makes a component on a new object, asks for a name
 * and pumps the host until the callback or the data arrives. The assertions then look at three
 * things: what the scene shows, how often the callback ran, and whether the cache record is gone
 * once its owner was destroyed or switched. Several tests destroy an object in the middle of a
 * load or wait to check that nothing acts afterwards.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.Skeletal;

namespace Client.Tests.Resources;

public sealed class LoaderTests : IDisposable
{
    private readonly SkeletalFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private DynamicSkeletonGraphicSetter NewSkeletonSetter()
    {
        var go = new SceneObject("slot", typeof(RectTransform));
        go.Transform.SetParent(_fx.Canvas.Transform, false);
        // The object stays inactive while the defaults are filled in, since the setter starts
        // loading them on activation; set later, they would not be seen.
        go.SetActive(false);
        var g = go.AddComponent<SkeletonGraphic>();
        var setter = go.AddComponent<DynamicSkeletonGraphicSetter>();
        setter.DefaultSkeletonGraphicName = "Hero";
        setter.DefaultStartAnimation = "walk";
        setter.DefaultStartAnimationLoop = true;
        go.SetActive(true);
        return setter;
    }

    [Fact]
    public void The_skeleton_setter_loads_its_default_plays_the_start_animation_and_only_shows_on_the_same_name()
    {
        var setter = NewSkeletonSetter();
        var g = setter.GetComponent<SkeletonGraphic>()!;
        // Both conditions are needed: the graphic must hold its data and have been shown again
        // after the load.
        _fx.Until(() => g.SceneObject.ActiveSelf && g.IsValid, "default data did not arrive");
        Assert.Equal("walk", g.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.Equal("walk", g.StartingAnimation);
        Assert.False(g.RaycastTarget);
        var group = "Hero_" + setter.Transform.InstanceId;
        Assert.Equal(group, setter.GetSingleGroupName());

        int calls = 0;
        // The current name without the force flag only shows the graphic; no load starts and the
        // callback is not called.
        setter.Set("Hero", _ => calls++, false, false);
        Assert.True(g.SceneObject.ActiveSelf);
        Assert.Equal(0, calls);
        // The last argument forces a reload even for the same name. The graphic is hidden until
        // the data is back, and only then is the callback called.
        setter.Set("Hero", x => { calls++; Assert.Same(g, x); }, false, true);
        Assert.False(g.SceneObject.ActiveSelf);
        _fx.Until(() => calls == 1, "forced reload did not call back");
        Assert.True(g.SceneObject.ActiveSelf);

        // An empty name hides the graphic and loads nothing.
        setter.Set("", null, false, false);
        Assert.False(g.SceneObject.ActiveSelf);
        EngineObject.DestroyImmediate(setter);
        Assert.False(_fx.ObjectCache.TryGetRecord("Hero", out _));
    }

    [Fact]
    public void A_skeleton_name_that_is_not_cached_leaves_the_graphic_without_data_shown_and_calls_back()
    {
        var setter = NewSkeletonSetter();
        var g = setter.GetComponent<SkeletonGraphic>()!;
        _fx.Until(() => g.IsValid, "default data did not arrive");
        SkeletonGraphic? got = null;
        // An unknown name still completes: the old Hero data is removed, the object is shown and
        // the callback gets the graphic. A caller must check IsValid to learn that nothing was
        // found.
        setter.Set("Nobody", x => got = x, false, false);
        _fx.Until(() => got != null, "no callback");
        Assert.False(g.IsValid);
        Assert.True(g.SceneObject.ActiveSelf);
    }

    private DynamicEffectSetter NewEffectSetter()
    {
        var go = new SceneObject("fxslot");
        var setter = go.AddComponent<DynamicEffectSetter>();
        setter.PresetPosition = new Vector3(1, 2, 0);
        setter.PresetScale = new Vector3(2, 2, 2);
        return setter;
    }

    [Fact]
    public void The_effect_setter_places_clones_by_its_presets_and_a_switch_releases_the_old_group_and_its_clone()
    {
        var setter = NewEffectSetter();
        // A child that did not come from the setter. It stands first among the children and shows
        // which of them each kind of switch removes.
        var marker = new SceneObject("marker");
        marker.Transform.SetParent(setter.Transform, false);
        SceneObject? a = null, b = null;
        setter.Set("FxA", x => a = x, false, false);
        // Waits at most two seconds and does not fail by itself, so that the next assertion can
        // put the client log into its message.
        _fx.Host.RunUntilReal(() => a != null, 2);
        Assert.True(a != null, string.Join("\n", _fx.Client.Log.Select(e => e.Message)));
        Assert.Same(setter.Transform, a!.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 0), a.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), a.Transform.LocalScale);
        SceneObject? again = null;
        setter.Set("FxA", x => again = x, false, false);
        Assert.Same(marker, again); // the current name calls back with the first child, without loading

        setter.Set("FxB", x => b = x, false, false);
        _fx.Until(() => b != null, "FxB did not arrive");
        // The old clone is destroyed by the end of a frame, not within the callback, so one frame
        // must pass before it is checked.
        _fx.Host.RunFrames(1);
        Assert.True(a.IsDestroyed);
        // With the last argument false, a switch removes only the setter's own clone.
        Assert.False(marker.IsDestroyed);
        Assert.False(_fx.ObjectCache.TryGetRecord("FxA", out _));
        SceneObject? c = null;
        // With true, every earlier child goes, the marker too, and the new clone is the only one
        // left.
        setter.Set("FxA", x => c = x, false, true);
        _fx.Until(() => c != null, "FxA did not arrive again");
        _fx.Host.RunFrames(1);
        Assert.True(marker.IsDestroyed);
        Assert.Equal(1, setter.Transform.ChildCount);
    }

    private (DynamicTimeLinePlayer, Director) NewPlayer()
    {
        var go = new SceneObject("director");
        var d = go.AddComponent<Director>();
        d.PlayOnAwake = false;
        return (go.AddComponent<DynamicTimeLinePlayer>(), d);
    }

    [Fact]
    public void An_unknown_timeline_ends_the_play_at_once_and_a_play_during_a_play_is_ignored_with_a_log_line()
    {
        var (player, director) = NewPlayer();
        int missing = 0;
        // The callback also runs when the timeline does not exist, so a caller waiting for the end
        // is not left hanging.
        player.Play("NoSuchTimeline", () => missing++);
        _fx.Until(() => missing == 1, "missing timeline did not call back");
        Assert.False(player.IsPlaying);

        int first = 0, second = 0;
        player.Play("Blink", () => first++);
        // The second call is dropped, not queued: its callback never runs, as the counter shows
        // after the first play has ended.
        player.Play("Blink", () => second++);
        Assert.Contains(_fx.Client.Warnings, w => w.Contains("ignored"));
        _fx.Until(() => director.PlayableAsset != null, "timeline did not load");
        // The timeline is loaded but not yet over after 0.3 s, so the first callback must still be
        // outstanding.
        _fx.Host.Frame(0.3);
        Assert.Equal(0, first);
        _fx.Until(() => first == 1, "play did not finish");
        Assert.Equal(0, second);
        // The player takes the asset off the director at the end; after that a new Play is
        // accepted.
        Assert.Null(director.PlayableAsset);
        player.Play("Blink", () => second++);
        _fx.Until(() => second == 1, "a play after the end did not run");
    }

    [Fact]
    public void A_player_destroyed_during_its_wait_neither_calls_back_nor_touches_the_director()
    {
        var (player, director) = NewPlayer();
        int calls = 0;
        player.Play("Blink", () => calls++);
        _fx.Until(() => director.PlayableAsset != null, "timeline did not load");
        // Only the player is destroyed. The director lives on and must keep the asset that the
        // player would have cleared at the end.
        EngineObject.DestroyImmediate(player);
        var asset = director.PlayableAsset;
        // The condition is never true, so this simply runs the host for 0.8 s and gives a
        // surviving wait the time to end.
        _fx.Host.RunUntilReal(() => false, 0.8);
        Assert.Equal(0, calls);
        Assert.Same(asset, director.PlayableAsset);
    }

    [Fact]
    public void Mute_stops_at_the_first_missing_track_and_unmute_reconnects_an_animator()
    {
        var (player, director) = NewPlayer();
        var target = new SceneObject("target");
        // The binding goes by track name and is set before Play, so it is in place when the graph
        // is built.
        director.SetBindingByStreamName("Animation Track", target);
        player.Play("Blink", null);
        _fx.Until(() => director.Graph != null, "Blink did not play");
        // FindTrack gives the track with its index, and an index of -1 when the timeline has no
        // track of that name.
        Assert.Equal((0, director.PlayableAsset!.Tracks[0]), player.FindTrack("Animation Track"));
        Assert.Equal(-1, player.FindTrack("Audio Track").Index);
        // The Animation Track exists and is bound, yet stays connected, because muting looks for
        // the Activation Track first and gives up there.
        Assert.False(director.Graph!.GetOutput(0).Redirected); // no "Activation Track": nothing muted

        var (full, fullDirector) = NewPlayer();
        var animated = new SceneObject("animated");
        var animator = animated.AddComponent<Animator>();
        fullDirector.SetBindingByStreamName("Activation Track", animated);
        fullDirector.SetBindingByStreamName("Animation Track", animated);
        full.Play("Full", null);
        _fx.Until(() => fullDirector.Graph != null, "Full did not play");
        var graph = fullDirector.Graph!;
        // This timeline has both tracks, so muting takes the target away from each output.
        Assert.Null(graph.GetOutput(0).Target);
        Assert.Null(graph.GetOutput(1).Target);
        full.UnMute();
        // The bound object is a SceneObject, but what UnMute connects is the Animator found on it.
        Assert.Same(animator, graph.GetOutput(0).Target);
        Assert.Same(animator, graph.GetOutput(1).Target);
        // end the plays' waits with the players, so nothing of this host runs on in the next test's
        EngineObject.DestroyImmediate(player);
        EngineObject.DestroyImmediate(full);
    }

    [Fact]
    public void The_live_model_setter_caches_the_registered_files_and_calls_back_without_them_for_a_missing_key()
    {
        Live2dFilesSetting.AddLive2dResources("Girl.files.txt", new List<string> { "PicA.png", "PicB" });
        // A second registration under the same key does not replace or extend the first, so PicC
        // must not be loaded below.
        Live2dFilesSetting.AddLive2dResources("Girl.files.txt", new List<string> { "PicC.png" });
        var proxy = new SceneObject("live").AddComponent<DynamicLive2dProxySetter>();
        int loaded = 0;
        // The setter looks up the key "Girl.files.txt", made from the name. Extensions are cut off
        // for the cache, so "PicA.png" is stored as PicA.
        proxy.Set("Girl", false, "live", () => loaded++);
        _fx.Until(() => loaded == 1, "files did not load");
        Assert.True(_fx.ObjectCache.TryGetRecord("PicA", out _));
        Assert.True(_fx.ObjectCache.TryGetRecord("PicB", out _));
        Assert.False(_fx.ObjectCache.TryGetRecord("PicC", out _));
        proxy.Set("Boy", false, "live", () => loaded++);
        // Nothing is registered for Boy, so the callback runs within the call and the count is 2
        // without another frame; the error names the key.
        Assert.Equal(2, loaded);
        Assert.Contains(_fx.Client.Errors, e => e.Contains("Boy.files.txt"));
    }

    [Fact]
    public void A_setter_destroyed_after_the_bundle_manager_releases_without_making_a_new_one()
    {
        var setter = NewSkeletonSetter();
        _fx.Until(() => setter.GetComponent<SkeletonGraphic>()!.IsValid, "default data did not arrive");
        // The manager goes first, as can happen when a scene is torn down. Releasing the skeleton
        // must then not reach for the manager in a way that creates it anew.
        EngineObject.DestroyImmediate(SceneObject.Find("__ResManager")!);
        Assert.False(ResManager.Instanced);
        EngineObject.DestroyImmediate(setter);
        Assert.False(ResManager.Instanced);
    }
}
