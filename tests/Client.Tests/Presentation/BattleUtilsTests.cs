/*
 * Runs the static battle helpers and the hurt flash component in a headless engine and checks what
 * they leave behind: child segments, positions, material values and callbacks. A test first caches
 * any content that is created by name, then places its objects, calls the helper and steps the
 * host, since movement and clean-up show up as engine time passes. Distances are round numbers, so
 * the expected results can be worked out by hand. Where a helper must finish exactly once,
 * callbacks are counted rather than flagged.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.Skeletal;
using Engine.UI;

namespace Client.Tests.Presentation;

/// <summary>The battle helpers on the demo's battle content: ray, missile, curve, flashes, state animations, shake.</summary>
public sealed class BattleUtilsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees objects or
    /// cached content left in another case's fixture.
    /// </summary>
    private readonly BattleFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private HeadlessHost Host => _fx.Host;

    /// <summary>
    /// The count is the distance divided by 75 with the remainder dropped: 160 gives 2, 300 gives
    /// 4, and 74 is too short for even one segment.
    /// </summary>
    [Theory]
    [InlineData(160, 2)]
    [InlineData(74, 0)]
    [InlineData(300, 4)]
    public void A_ray_is_one_segment_per_75_units_laid_towards_the_target_and_each_goes_back_to_the_pool(float distance, int segments)
    {
        _fx.Cache("battle", "RaySegment");
        var from = _fx.Rect("From", new Vector3(100, 400, 0));
        var to = _fx.Rect("To", new Vector3(100 + distance, 400, 0));
        BattleUtils.SetSpineRay("RaySegment", from, to);
        Assert.Equal(segments, from.ChildCount);
        for (int i = 0; i < segments; i++)
        {
            var seg = from.GetChild(i);
            Assert.NotNull(seg.SceneObject.GetComponent<SkeletonGraphic>());
            Assert.Equal(100 + 75f * i, seg.Position.x, 3);
            Assert.Equal(400f, seg.Position.y, 3);
        }
        // One second is enough for the segments to leave the parent; a count above 0 here would
        // mean that rays pile up under the caster.
        Host.Step(1);
        Assert.Equal(0, from.ChildCount);
    }

    [Fact]
    public void A_ray_faces_the_target_mirrored_by_its_parent()
    {
        _fx.Cache("battle", "RaySegment");
        var side = _fx.Rect("Side", Vector3.zero);
        // The negative x scale flips the base direction the ray is turned from. The target sits
        // straight above, 160 units away, so two segments are expected and their direction must
        // end up as (0, 1, 0).
        side.LocalScale = new Vector3(-1, 1, 1);
        var from = _fx.Rect("From", new Vector3(100, 400, 0), side);
        var up = _fx.Rect("Up", new Vector3(100, 560, 0));
        BattleUtils.SetSpineRay("RaySegment", from, up);
        // Under the mirrored parent the base direction is (1, 0, 0): the segments are turned to carry it onto (0, 1, 0).
        Assert.Equal(2, from.ChildCount);
        var forward = from.GetChild(0).Rotation * new Vector3(1, 0, 0);
        Assert.Equal(0f, forward.x, 3);
        Assert.Equal(1f, forward.y, 3);
    }

    /// <summary>
    /// The distance is 300. At 600 per second that takes 0.5 s, which beats a reach time of 1 s but
    /// loses to 0.2 s. With velocity 0 no travel time can be computed, so the reach time of 0.4 s
    /// decides and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData(1f, 600f, 0.5)]
    [InlineData(0.2f, 600f, 0.2)]
    [InlineData(0.4f, 0f, 0.4)]
    public void A_missile_arrives_by_the_sooner_of_its_speed_and_reach_time(float reach, float velocity, double seconds)
    {
        var missile = _fx.Rect("Missile", new Vector3(100, 300, 0));
        var target = _fx.Rect("Target", new Vector3(400, 300, 0));
        var arrived = 0;
        BattleUtils.SetSpineMissile(missile, target, reach, velocity, () => arrived++);
        // Stops 0.05 s before the expected arrival, then steps to 0.05 s after it, which pins the
        // time from both sides.
        Host.Step(seconds - 0.05);
        Assert.Equal(0, arrived);
        Assert.True(missile.Position.x < 400);
        Host.Step(0.1);
        Assert.Equal(1, arrived);
        Assert.Equal(new Vector3(400, 300, 0), missile.Position);
        if (velocity <= 0) Assert.Contains(_fx.Client.Warnings, w => w.Contains("Missile") && w.Contains("velocity"));
        else Assert.Empty(_fx.Client.Warnings);
    }

    [Fact]
    public void The_curve_runs_through_its_control_points_and_finishes_the_frame_after_its_last_update()
    {
        var shot = _fx.Rect("Shot", new Vector3(0, 0, 0));
        var target = _fx.Rect("Target", new Vector3(300, 0, 0));
        BattleUtils.ParabolaPoints(shot, target, out var s, out var c1, out var c2, out var e);
        Assert.Equal((new Vector3(0, 0, 0), new Vector3(100, -90, 0), new Vector3(200, -90, 0), new Vector3(300, 0, 0)), (s, c1, c2, e));
        // At t = 0.5 the Bezier weights are 1/8, 3/8, 3/8 and 1/8, so y is 0.75 * -90 = -67.5 and
        // x is 37.5 + 75 + 37.5 = 150.
        var mid = TweenUtils.CalculateCubicBezierPoint(s, c1, c2, e, 0.5f);
        Assert.Equal(150f, mid.x, 3);
        Assert.Equal(-67.5f, mid.y, 3);

        int done = 0;
        float lowest = 0;
        BattleUtils.SetSpineParabola(shot, target, 1, () => done++);
        // Goes frame by frame to catch the lowest point; the cap of 200 frames keeps a shot that
        // never finishes from hanging the test.
        for (int i = 0; i < 200 && done == 0; i++)
        {
            Host.RunFrames(1);
            lowest = Math.Min(lowest, shot.Position.y);
        }
        Assert.Equal(1, done);
        Assert.InRange(lowest, -68f, -66f);
        // The callback does not snap the shot onto its target, so the end position is only
        // required to be within 5 units of 300.
        Assert.InRange(shot.Position.x, 295f, 300f);

        // A shot destroyed on the way stops without finishing.
        var gone = _fx.Rect("Gone", Vector3.zero);
        int goneDone = 0;
        BattleUtils.SetSpineParabola(gone, target, 0.5f, () => goneDone++);
        Host.Step(0.2);
        EngineObject.Destroy(gone.SceneObject);
        Host.Step(1);
        Assert.Equal(0, goneDone);
    }

    [Fact]
    public void The_hurt_flash_fills_three_times_on_the_renderers_own_material_and_never_the_shared_one()
    {
        var shared = new Material(Shader.Find("Battle/SpineFill")!) { Name = "Shared fill" };
        var o = new SceneObject("Enemy");
        o.AddComponent<MeshFilter>();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var flash = o.AddComponent<HurtFlashEffect>();
        // Starts from a value that differs from the 3 expected below, which proves that the flash
        // sets the count itself.
        flash.flashCount = -1;
        flash.Flash();
        var phases = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            // Sampled before the frame runs, so the first entry shows the state straight after
            // Flash().
            phases.Add(renderer.Material!.GetFloat("_FillPhase"));
            Host.RunFrames(1);
        }
        // A rise is a 0 followed by a 1 in neighbouring samples. A flash already filled in the
        // first sample has no 0 before it, so it is added separately.
        int rises = phases.Zip(phases.Skip(1)).Count(p => p.First == 0 && p.Second == 1) + (phases[0] == 1 ? 1 : 0);
        Assert.Equal(3, rises);
        Assert.Equal(0f, phases[^1]);
        Assert.Equal(3, flash.flashCount);
        Assert.Equal(Color.white, renderer.Material!.GetColor("_FillColor"));
        Assert.NotSame(shared, renderer.Material);
        Assert.Equal(0f, shared.GetFloat("_FillPhase"));
        Assert.Equal(Color.clear, shared.GetColor("_FillColor"));
    }

    [Fact]
    public void The_hit_flash_draws_with_an_own_copy_of_the_fill_material()
    {
        _fx.Cache("battle", "HeroGraphic");
        var hero = ObjectCache.instance.CreateObject("HeroGraphic", true, _fx.Canvas.Transform)!.GetComponent<SkeletonGraphic>()!;
        BattleUtils.AttackedMaterialShow(hero);
        // The fill material is not there when the helper returns, so the test waits for the shader
        // name before reading any values.
        _fx.Until(() => hero.Material?.Shader?.Name == "Battle/SpineFill", "the fill material never arrived");
        Assert.Equal(1f, hero.Material!.GetFloat("_FillPhase"));
        Assert.Equal(Color.white, hero.Material.GetColor("_FillColor"));
        var shared = ObjectCache.instance.SharedMaterial("SpineFill")!;
        Assert.NotSame(shared, hero.Material);
        Assert.Equal(0f, shared.GetFloat("_FillPhase"));
    }

    [Fact]
    public void State_animations_without_born_loop_or_end_leave_the_graphic_and_call_back_at_once()
    {
        _fx.Cache("battle", "HeroGraphic");
        var hero = ObjectCache.instance.CreateObject("HeroGraphic", true, _fx.Canvas.Transform)!.GetComponent<SkeletonGraphic>()!;
        Host.RunFrames(1);
        var before = hero.AnimationState!.GetCurrent(0)?.Animation.Name;
        BattleUtils.PlayStateStartAinm(hero);
        Assert.Equal(before, hero.AnimationState.GetCurrent(0)?.Animation.Name);
        SkeletonGraphic? called = null;
        // No frame is run between this call and the check, so the callback has to come from inside
        // the call.
        BattleUtils.PlayStateEndAinm(hero, g => called = g);
        Assert.Same(hero, called);
    }

    [Fact]
    public void The_attack_shake_moves_the_anchored_position_and_returns_it_after_a_tenth_of_a_second()
    {
        var rect = _fx.Rect("Hero", Vector3.zero);
        rect.AnchoredPosition = new Vector2(20, 30);
        BattleUtils.AttackShake(rect);
        var moved = false;
        // Any one displaced frame is enough, because a shake may pass through its rest position on
        // a sampled frame.
        for (int i = 0; i < 5; i++) { Host.RunFrames(1); moved |= rect.AnchoredPosition != new Vector2(20, 30); }
        Assert.True(moved);
        Host.Step(0.2);
        Assert.Equal(new Vector2(20, 30), rect.AnchoredPosition);
    }
}
