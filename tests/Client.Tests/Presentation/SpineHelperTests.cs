/*
 * Exercises the skeleton helpers on UI graphics (SkeletonGraphic) and scene skeletons
 * (SkeletonAnimation) by playing animations on a headless host and reading back the resulting
 * state. xUnit creates a new instance of the class per test, so each test gets its own fixture,
 * released through Dispose. UI tests obtain their graphic from NewHero, which waits for creation
 * to call back; scene tests first register names with the fixture's Cache and then create the
 * object through ObjectCache. Tests advance animations by stepping the host, so callback counts
 * are read after a step longer than the animation.
 */
using System.Text;
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.Skeletal;
using Engine.UI;

namespace Client.Tests.Presentation;

public sealed class SpineHelperTests : IDisposable
{
    private readonly SkeletalFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private SkeletonGraphic NewHero(string group = "g")
    {
        SkeletonGraphic? made = null;
        // Kept apart from made so that a callback delivering null ends the wait and fails at the
        // type assertion, instead of running into the wait's own failure.
        var called = false;
        SpineHelper.CreatSpineModel(group, "HeroGraphic", _fx.Canvas.Transform, g => { made = g; called = true; });
        _fx.Until(() => called, "model was not created");
        return Assert.IsType<SkeletonGraphic>(made);
    }

    [Fact]
    public void Two_plays_with_callbacks_before_completion_call_each_once_and_a_later_play_calls_neither_again()
    {
        var g = NewHero();
        int a = 0, b = 0, c = 0;
        g.PlayAnimation("attack", false, () => a++, 0);
        // "attack" lasts 0.7 s, so the second play begins while the first is unfinished. It would
        // end at 0.3 + 0.7 = 1.0 s, which the next step of 1 s passes. The totals show one call
        // each, but not at which moment the interrupted play's callback ran.
        _fx.Host.Step(0.3);
        g.PlayAnimation("attack", false, () => b++, 0);
        _fx.Host.Step(1);
        Assert.Equal((1, 1), (a, b));
        // A third play of the same animation would expose handlers left behind by the first two: a
        // or b would then rise to 2.
        g.PlayAnimation("attack", false, () => c++, 0);
        _fx.Host.Step(1);
        Assert.Equal((1, 1, 1), (a, b, c));
    }

    [Fact]
    public void A_looping_play_never_calls_back_and_sets_the_starting_loop()
    {
        var g = NewHero();
        int calls = 0;
        var entry = g.PlayAnimation("walk", true, () => calls++, 0);
        // With "walk" at 0.8 s, the length the script test reads from the scene skeleton, 3 s
        // passes the loop point three times, at 0.8, 1.6 and 2.4 s. A callback tied to the end of
        // a loop would have been counted.
        _fx.Host.Step(3);
        Assert.Equal(0, calls);
        Assert.True(g.StartingLoop);
        Assert.Equal("walk", entry!.Animation.Name);
    }

    [Fact]
    public void Play_with_events_reports_each_event_then_finishes_and_does_nothing_on_an_inactive_object()
    {
        var g = NewHero();
        var events = new List<string>();
        var finished = 0;
        // A null event name is recorded as an empty string, so it would show up in the list and
        // fail the comparison rather than vanish.
        g.PlayAnimationWithEvents("attack", false, e => events.Add(e ?? ""), () => finished++);
        _fx.Host.Step(1);
        Assert.Equal(new[] { "hit" }, events);
        Assert.Equal(1, finished);
        g.PlayAnimation("walk", true, null, 0);
        _fx.Host.Step(1);
        Assert.Equal(new[] { "hit" }, events); // the handler went with the play

        // The play is requested while the object is inactive. Reactivating it and stepping a full
        // second shows that the request was dropped rather than postponed: finished stays at 1 and
        // the track still holds "walk".
        g.SceneObject.SetActive(false);
        g.PlayAnimationWithEvents("attack", false, e => events.Add(e ?? ""), () => finished++);
        g.SceneObject.SetActive(true);
        _fx.Host.Step(1);
        Assert.Equal(1, finished);
        Assert.Equal("walk", g.AnimationState!.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void Change_material_with_an_empty_name_removes_the_override_and_a_name_loads_it()
    {
        var g = NewHero();
        // A name returns a non-negative id immediately while the material itself arrives later,
        // hence the wait. An empty name returns -1 and takes effect within the call.
        var id = g.ChangeMaterial("g", "Glow");
        Assert.True(id >= 0);
        _fx.Until(() => g.Material.Name == "Glow", "material did not arrive");
        Assert.Equal(-1, g.ChangeMaterial("g", ""));
        Assert.Same(g.DefaultMaterial, g.Material);
        Assert.Same(g.Material, g.CurrentRenderingMaterial);
    }

    [Fact]
    public void Reverse_twice_restores_the_scale_and_scaling_multiplies()
    {
        var g = NewHero();
        var start = g.Transform.LocalScale;
        g.SetSpineReverse();
        Assert.Equal(-start.x, g.Transform.LocalScale.x);
        g.SetSpineReverse();
        Assert.Equal(start, g.Transform.LocalScale);
        // The two reversals have cancelled out, so the factor applies to the starting scale and
        // the expected result is expressed relative to it.
        g.SetSpineLoaclScale(2);
        Assert.Equal(start * 2, g.Transform.LocalScale);
        g.SetSpineLoaclPosition(10, -20);
        Assert.Equal(new Vector2(10, -20), g.RectTransform.AnchoredPosition);
        // This flips the skeleton itself, whereas SetSpineReverse negates the x scale of the
        // transform.
        g.SetFlipX(true);
        Assert.True(g.Skeleton!.FlipX);
        g.ChangeAlpha(0.25f);
        Assert.Equal(0.25f, g.Color.a);
    }

    [Fact]
    public void A_bone_at_one_and_a_half_minus_two_is_150_minus_200_pixels_at_100_pixels_per_unit()
    {
        // The root has no offset, so the position of "tip" is its own: 1.5 * 100 = 150 and -2 *
        // 100 = -200 in canvas pixels. An unknown bone yields zero instead of throwing.
        const string json = """{ "bones": [ { "name": "root" }, { "name": "tip", "parent": "root", "x": 1.5, "y": -2 } ] }""";
        var go = new SceneObject("pt", typeof(RectTransform));
        go.Transform.SetParent(_fx.Canvas.Transform, false);
        var g = go.AddComponent<SkeletonGraphic>();
        g.SkeletonDataAsset = SkeletonDataAsset.Create("pt", json, 1f);
        g.Initialize(false);
        Assert.Equal(100, _fx.Canvas.ReferencePixelsPerUnit);
        Assert.Equal(new Vector2(150, -200), g.GetSpineBoneLocalPosition("tip"));
        Assert.Equal(Vector2.zero, g.GetSpineBoneLocalPosition("nose"));
        // The world variant adds the bone's units to the object's position without the factor of
        // 100: 10 + 1.5 = 11.5 and 10 - 2 = 8.
        go.Transform.LocalPosition = new Vector3(10, 10, 0);
        Assert.Equal(new Vector3(11.5f, 8, 0), g.GetSpineBoneWorldPosition("tip"));
        Assert.Equal(Vector3.zero, g.GetSpineBoneWorldPosition("nose"));

        var follower = new SceneObject("follower", typeof(RectTransform)).AddComponent<BoneFollowerSimple>();
        follower.skeletonGraphic = g;
        // The bone is looked up and the follower moved within this call; no frame has to run
        // first.
        follower.SetBonePos("tip");
        Assert.NotNull(follower.bone);
        Assert.Equal(new Vector3(11.5f, 8, 0), follower.Transform.Position);
        // This object has no RectTransform. The bone is still resolved, but the position is left
        // where it was.
        var plain = new SceneObject("plain").AddComponent<BoneFollowerSimple>();
        plain.skeletonGraphic = g;
        plain.SetBonePos("tip");
        Assert.NotNull(plain.bone);
        Assert.Equal(Vector3.zero, plain.Transform.Position);
    }

    [Fact]
    public void Anim_length_gives_the_duration_and_zero_with_a_log_for_a_missing_name()
    {
        var g = NewHero();
        Assert.Equal(0.7f, g.GetAnimLength("attack"), 4);
        Assert.Equal(0, g.GetAnimLength("missing"));
        // Only the end of the message is matched, so text in front of the animation name does not
        // matter.
        Assert.Contains(_fx.Client.Errors, e => e.EndsWith("missing can not find"));
        Assert.Equal("idle", g.SkeletonData!.Animations[0].Name);
    }

    [Fact]
    public void Created_models_sit_at_the_origin_and_clearing_destroys_them_with_their_followers()
    {
        var g = NewHero();
        Assert.Equal(Vector2.zero, g.RectTransform.AnchoredPosition);
        Assert.Equal("idle", g.AnimationState!.GetCurrent(0)!.Animation.Name);
        var follower = new SceneObject("f", typeof(RectTransform)).AddComponent<UIBoneFollower>();
        // The follower hangs below the graphic, so clearing the model has to take it along.
        follower.Transform.SetParent(g.Transform, false);
        SpineHelper.ClearSpineModel("g", g.SceneObject);
        Assert.True(g.IsDestroyed);
        Assert.True(follower.IsDestroyed);
        // This variant returns its result directly, so a name that is empty or not cached gives
        // null rather than a later callback.
        Assert.Null(SpineHelper.CreatSpineModelWithoutCache("", _fx.Canvas.Transform));
        Assert.Null(SpineHelper.CreatSpineModelWithoutCache("NotCached", _fx.Canvas.Transform));

        SkeletonGraphic? played = null;
        SpineHelper.CreatSpineModel("g", "HeroGraphic", "attack", _fx.Canvas.Transform, false, x => played = x);
        _fx.Until(() => played != null, "model was not created");
        Assert.Equal("attack", played!.AnimationState!.GetCurrent(0)!.Animation.Name);
        // Recycling is recognised by the inactive object, whereas ClearSpineModel above destroys
        // it.
        played.RecyclSpineModel();
        Assert.False(played.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Init_start_freezes_every_graphic_below_it()
    {
        var g = NewHero();
        // The component sits on the graphic's own object, so this covers the object itself rather
        // than a child.
        g.SceneObject.AddComponent<InitStart>();
        _fx.Host.RunFrames(2);
        Assert.True(g.Freeze);
    }

    [Fact]
    public void Setting_skeleton_data_by_name_initialises_with_the_tint_shader_and_an_unknown_name_changes_nothing()
    {
        _fx.Cache("g", "HeroWorld", "Hero");
        var world = _fx.ObjectCache.CreateObject("HeroWorld", true, null)!;
        var anim = world.GetComponent<SkeletonAnimation>()!;
        // Reference identity tells the two cases apart: an unknown name keeps this very skeleton,
        // while a known one builds a new skeleton on the same component.
        var before = anim.Skeleton;
        Assert.NotNull(before);
        Assert.Null(world.SetSkeletonDataToAnimation("Nobody"));
        Assert.Same(before, anim.Skeleton);
        Assert.Contains(_fx.Client.Errors, e => e.Contains("Nobody"));

        Assert.Same(anim, world.SetSkeletonDataToAnimation("Hero"));
        Assert.NotSame(before, anim.Skeleton);
        Assert.All(anim.SkeletonDataAsset!.AtlasAssets[0].Materials, m => Assert.Equal(AtlasAsset.TintShaderName, m.Shader.Name));
        Assert.Equal(0.7f, anim.GetSpineAnimationLength("attack"), 4);
        Assert.Equal(0, anim.GetSpineAnimationLength("fly"));
        Assert.Contains(_fx.Client.Errors, e => e == "fly is null!");
    }

    [Fact]
    public void Hex_colour_goes_to_the_renderer_instances_and_alpha_fades_on_the_skeleton()
    {
        _fx.Cache("g", "HeroWorld");
        var anim = _fx.ObjectCache.CreateObject("HeroWorld", true, null)!.GetComponent<SkeletonAnimation>()!;
        anim.SetHexColor("#ff000080");
        // The last hex pair is alpha: 0x80 is 128, giving 128 / 255. The tint goes to the
        // renderer's instance, and the atlas material shared through the asset stays white.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), anim.Materials[0]!.GetColor("_Color"));
        Assert.Equal(Color.white, anim.SkeletonDataAsset!.AtlasAssets[0].Materials[0].GetColor("_Color"));
        // Text that cannot be parsed resets the tint to white; it does not keep the previous red.
        anim.SetHexColor("not a colour");
        Assert.Equal(Color.white, anim.Materials[0]!.GetColor("_Color"));
        anim.SetAlpha(0.5f);
        Assert.Equal(0.5f, anim.Skeleton!.A);
        // The fade begins at 1, not at the 0.5 set just before. Linear over one second, it reads
        // about 0.5 at half time, where a start at 0.5 would read 0.25.
        anim.FadeSpineAnimationTo(1, 0, 1)!.SetEase(Ease.Linear);
        _fx.Host.Step(0.5);
        Assert.InRange(anim.Skeleton.A, 0.45f, 0.55f);
        _fx.Host.Step(0.6);
        Assert.Equal(0, anim.Skeleton.A);
    }

    [Fact]
    public void The_scene_skeleton_plays_over_its_track_and_its_callback_runs_once()
    {
        _fx.Cache("g", "HeroWorld");
        var anim = _fx.ObjectCache.CreateObject("HeroWorld", true, null)!.GetComponent<SkeletonAnimation>()!;
        int done = 0;
        var entry = anim.PlayAnimation("attack", false, () => done++, 0);
        Assert.NotNull(entry!.MixingFrom); // blends in from idle: the track was not cleared
        Assert.False(anim.Loop);
        _fx.Host.Step(1);
        Assert.Equal(1, done);
        Assert.Equal("attack", anim.completeAnimName);
        Assert.True(anim.Mesh.VertexCount > 0);
        // A looping play adds no call of its own, and the finished "attack" callback must not run
        // again, so done stays at 1.
        anim.PlayAnimationWithoutReset("walk", true, () => done++, 0);
        _fx.Host.Step(2);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Scripts_reach_the_helpers_as_methods_of_the_graphic_and_the_scene_skeleton()
    {
        var g = NewHero();
        _fx.Cache("g", "HeroWorld");
        var world = _fx.ObjectCache.CreateObject("HeroWorld", true, null)!;
        using var lua = new Client.Library.LuaBinding.LuaState(LuaTagConfig.CreateExposure());
        lua.Global["g"] = g;
        lua.Global["world"] = world;
        // The chunk returns before any frame runs, so its locals are still empty then. The global
        // result function closes over them and lets the test read both counts after the host has
        // stepped.
        var r = lua.DoString("""
            local events, done = {}, 0
            g:SetSpineReverse()
            g:PlayAnimationWithEvents('attack', false, function(name) events[#events + 1] = name end, function() done = done + 1 end)
            local anim = world:GetComponent('Engine.Skeletal.SkeletonAnimation')
            anim:SetAlpha(0.5)
            _G.result = function() return #events, done end
            return g:GetAnimLength('attack'), anim:GetSpineAnimationLength('walk'), anim.Skeleton.A, g.completeAnimName,
                   type(Client.Library.SpineHelper), type(BoneFollowerSimple), type(Client.Library.DynamicSkeletonGraphicSetter)
            """);
        Assert.Equal(0.7, Convert.ToDouble(r[0]), 3);
        Assert.Equal(0.8, Convert.ToDouble(r[1]), 3);
        Assert.Equal(0.5, Convert.ToDouble(r[2]), 3);
        Assert.Equal("attack", r[3]);
        Assert.Equal(new object?[] { "table", "table", "table" }, r.Skip(4));
        _fx.Host.Step(1);
        Assert.Equal(new object?[] { 1, 1 }, lua.DoString("return _G.result()"));
        Assert.True(g.Transform.LocalScale.x < 0);
    }
}
