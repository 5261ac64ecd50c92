/*
 * Drives StaticUtility's helpers for skeletons, animators and legacy animations, including their
 * answers to null or incomplete objects. Skeleton tests take a hero from the fixture's object
 * cache through NewWorldHero, while animator and legacy tests build their clips from JSON with
 * Clip. The fixture also provides the host that advances time and the client whose log and error
 * lists show what a helper reported.
 */
using System.Text;
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.Skeletal;

namespace Client.Tests.Utility;

/// <summary>The skeleton, animator and legacy animation members of the script utility class.</summary>
public sealed class StaticUtilityAnimationTests : IDisposable
{
    private readonly SkeletalFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private SkeletonAnimation NewWorldHero()
    {
        // The prefab has to be registered under this name first, because CreateObject then asks
        // for it by the same name.
        _fx.Cache("g", "HeroWorld", "Hero");
        return _fx.ObjectCache.CreateObject("HeroWorld", true, null)!.GetComponent<SkeletonAnimation>()!;
    }

    [Fact]
    public void Playing_and_stopping_a_scene_skeleton_starts_from_the_setup_pose()
    {
        var anim = NewWorldHero();
        StaticUtility.PlaySpineAnimation(anim, "walk", true);
        Assert.Equal("walk", anim.AnimationState!.GetCurrent(0)!.Animation.Name);
        // Gives the walk time to move the bones. Stopping must then both empty track 0 and put the
        // hip back to its setup height, not freeze it in mid-step.
        _fx.Host.Step(0.4);
        StaticUtility.StopSpineAnimation(anim);
        Assert.Null(anim.AnimationState.GetCurrent(0));
        var setup = anim.Skeleton!.FindBone("hip")!;
        Assert.Equal(setup.Data.Y, setup.Y);
        // A null skeleton is accepted by both calls, and the test passes if neither throws.
        StaticUtility.PlaySpineAnimation(null, "walk", true);
        StaticUtility.StopSpineAnimation(null);
    }

    [Fact]
    public void Bone_positions_are_given_in_the_world_and_in_the_parent_space()
    {
        var anim = NewWorldHero();
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        anim.Transform.SetParent(parent, false);
        // The parent is at x 10 and the skeleton at local x 2, so the hip is at 12 in the world
        // and at 2 in the parent's space. The offset makes the two results differ.
        anim.Transform.LocalPosition = new Vector3(2, 0, 0);
        _fx.Host.RunFrames(1);
        var world = anim.GetSpineBoneWorldPos("hip");
        Assert.Equal(12f, world.x, 3);
        Assert.Equal(0.92f, world.y, 2);
        var local = anim.GetSpineBoneLocalPos("hip");
        Assert.Equal(2f, local.x, 3);
        // A bone that does not exist gives zero, the same as a bone really at the origin, so
        // callers cannot tell the two apart from the result.
        Assert.Equal(Vector3.zero, anim.GetSpineBoneWorldPos("nope"));
        Assert.Equal(Vector3.zero, anim.GetSpineBoneLocalPos("nope"));
        // The cast gives null a type so that the extension method can be found. It is a static
        // call, so the null reaches the helper and is handled there.
        Assert.Equal(Vector3.zero, ((SkeletonAnimation?)null).GetSpineBoneWorldPos("hip"));

        // A component without skeleton data also gives zero, but this case is logged as an error
        // with the object's name.
        var bare = new SceneObject("bare").AddComponent<SkeletonAnimation>();
        Assert.Equal(Vector3.zero, bare.GetSpineBoneLocalPos("hip"));
        Assert.Contains("没有skeleton数据 bare", _fx.Client.Errors);
    }

    [Fact]
    public void A_graphic_without_skeleton_data_is_reported_and_play_goes_on()
    {
        var go = new SceneObject("hero", typeof(RectTransform));
        go.Transform.SetParent(_fx.Canvas.Transform, false);
        var g = go.AddComponent<SkeletonGraphic>();
        // The graphic has no data asset. The helper logs a message naming the object and returns
        // without throwing, and the bone lookup gives zero.
        StaticUtility.PlayGraphicAnimation(g, "attack");
        Assert.Contains(_fx.Client.Log, e => e.Message == "<color=red>skeletonDataAsset为空  SkeletonGraphic=>hero</color>");
        Assert.Equal(Vector3.zero, StaticUtility.GetGraphicSpineBoneLocalPos(g, "hip"));
        StaticUtility.PlayGraphicAnimation(null, "attack");
    }

    /// <summary>
    /// Builds a clip with two position keys, each a time followed by x, y and z, so x goes from 0
    /// to 4 over the given length. With two dollar signs only doubled braces insert a value, which
    /// lets single braces stay as JSON.
    /// </summary>
    private static AnimationClip Clip(string name, float length) => TimelineCodec.ReadAnimationClip(Encoding.UTF8.GetBytes($$"""
        { "curves": [ { "property": "position", "keys": [[0, 0, 0, 0], [{{length}}, 4, 0, 0]] } ] }
        """), name);

    [Fact]
    public void The_animator_reports_its_state_length_and_jumps_to_its_end()
    {
        var clip = Clip("run", 1.5f);
        var controller = new AnimatorController();
        controller.StateList.Add(new AnimatorState { Name = "Run", Motion = clip });
        controller.ParameterList.Add(new AnimatorControllerParameter { Name = "mode", Type = AnimatorControllerParameterType.Int });
        var go = new SceneObject("actor");
        var animator = go.AddComponent<Animator>();
        // Keeps the animator from advancing by itself, so the position checked below comes from
        // the helper's jump alone.
        animator.AutoUpdate = false;
        animator.RuntimeAnimatorController = controller;
        Assert.Equal(1.5f, StaticUtility.GetOnlyOneMotionDuration(animator));
        Assert.Equal(0f, StaticUtility.GetOnlyOneMotionDuration(null));
        // Moves the only state to its end and applies the pose at once, which puts x on the last
        // key's value of 4 without any frame being run.
        StaticUtility.SetAnimatorToCurrentLast(animator);
        Assert.Equal(4f, go.Transform.LocalPosition.x, 3);
        StaticUtility.SetAnimatorInteger(animator, "mode", 3);
        Assert.Equal(3, animator.GetInteger("mode"));

        Assert.False(StaticUtility.SetAnimatorController(null, "Hero"));
        Assert.Contains("Error:animator为空", _fx.Client.Errors);
        // The controller is looked up by name among cached ones. When the name is unknown the
        // helper returns false and leaves the current controller in place.
        Assert.False(StaticUtility.SetAnimatorController(animator, "NotCached"));
        Assert.Same(controller, animator.RuntimeAnimatorController);
    }

    [Fact]
    public void A_legacy_animation_gives_its_state_by_name()
    {
        var anim = new SceneObject("legacy").AddComponent<Engine.Animation>();
        // The two clips differ in length, so a length of 2 proves that "bow" was returned and not
        // the clip added first. An unknown name gives null.
        anim.AddClip(Clip("wave", 1), "wave");
        anim.AddClip(Clip("bow", 2), "bow");
        Assert.Equal(2f, StaticUtility.GetAnimationState(anim, "bow")!.Length);
        Assert.Null(StaticUtility.GetAnimationState(anim, "jump"));
    }
}
