using Engine;
using Engine.Skeletal;

namespace Client.Library;

public static partial class StaticUtility
{
    /// <summary>Clears every track, resets the setup pose and plays the animation on track 0 without a completion callback.</summary>
    public static void PlaySpineAnimation(SkeletonAnimation? anim, string animName, bool loop)
    {
        if (anim == null) return;
        anim.AnimationState?.ClearTracks();
        anim.Skeleton?.SetToSetupPose();
        anim.PlayAnimation(animName, loop);
    }

    /// <summary>Plays the animation on track 0 of the UI skeleton; a missing skeleton asset and a failing start are logged.</summary>
    public static void PlayGraphicAnimation(SkeletonGraphic? grap, string animName, bool loop = false)
    {
        if (grap == null) return;
        if (grap.SkeletonDataAsset is null) EngineLog.Info("<color=red>skeletonDataAsset为空  SkeletonGraphic=>{0}</color>", grap.SceneObject.Name);
        try
        {
            grap.PlayAnimation(animName, loop);
        }
        catch (Exception e)
        {
            EngineLog.Info("<color=red>播放SkeletonGraphic失败！！！SkeletonGraphic=>{0}  animationName=>{1}</color>", grap.SceneObject.Name, animName);
            EngineLog.Exception(e, "PlayGraphicAnimation");
        }
    }

    /// <summary>Clears every track and resets the setup pose.</summary>
    public static void StopSpineAnimation(SkeletonAnimation? anim)
    {
        if (anim == null) return;
        anim.AnimationState?.ClearTracks();
        anim.Skeleton?.SetToSetupPose();
    }

    /// <summary>The bone's world position; (0, 0, 0) when the component, its skeleton or the bone is missing.</summary>
    public static Vector3 GetSpineBoneWorldPos(this SkeletonAnimation? anim, string boneName)
    {
        if (anim == null || anim.Skeleton?.FindBone(boneName) is not { } bone) return Vector3.zero;
        return bone.GetWorldPosition(anim.Transform);
    }

    /// <summary>The bone's world position in the local space of the component's parent; (0, 0, 0) (logged without a skeleton) when missing.</summary>
    public static Vector3 GetSpineBoneLocalPos(this SkeletonAnimation? anim, string boneName)
    {
        if (anim == null) return Vector3.zero;
        if (anim.Skeleton is not { } skeleton)
        {
            EngineLog.Error("没有skeleton数据 {0}", anim.SceneObject.Name);
            return Vector3.zero;
        }
        if (skeleton.FindBone(boneName) is not { } bone) return Vector3.zero;
        return ToParentSpace(anim.Transform, bone.GetWorldPosition(anim.Transform));
    }

    /// <summary>The UI skeleton's bone in the local space of the graphic's parent; (0, 0, 0) when missing.</summary>
    public static Vector3 GetGraphicSpineBoneLocalPos(SkeletonGraphic? graphicAnim, string boneName)
    {
        if (graphicAnim == null || graphicAnim.FindBone(boneName) is not { } bone) return Vector3.zero;
        return ToParentSpace(graphicAnim.Transform, bone.GetWorldPosition(graphicAnim.Transform));
    }

    private static Vector3 ToParentSpace(Transform t, Vector3 world) => t.Parent is { } p ? p.InverseTransformPoint(world) : world;

    /// <summary>The legacy animation's first state of that name; none when there is none.</summary>
    public static AnimationClipState? GetAnimationState(Engine.Animation animation, string name)
    {
        ArgumentNullException.ThrowIfNull(animation);
        foreach (var state in animation)
            if (state.Name == name) return state;
        return null;
    }

    /// <summary>Seconds of layer 0's current state; 0 without an animator.</summary>
    public static float GetOnlyOneMotionDuration(Animator? animator) =>
        animator == null ? 0 : animator.GetCurrentAnimatorStateInfo(0).Length;

    /// <summary>Advances the animator by the length of layer 0's current state: it jumps to the state's end.</summary>
    public static void SetAnimatorToCurrentLast(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.Update(animator.GetCurrentAnimatorStateInfo(0).Length);
    }

    /// <summary>Installs the cached controller, wrapped in a new override controller; false when the animator is absent or the controller is not cached.</summary>
    public static bool SetAnimatorController(Animator? animator, string controllerName)
    {
        if (animator == null)
        {
            Debuger.LogFormat("animator为空", LogLevel.Error);
            return false;
        }
        // the cache logs a name it does not hold
        if (ObjectCache.instance.SharedObjectByType(controllerName, typeof(RuntimeAnimatorController)) is not RuntimeAnimatorController controller)
            return false;
        animator.RuntimeAnimatorController = new AnimatorOverrideController(controller) { Name = controllerName };
        return true;
    }

    public static void SetAnimatorInteger(Animator animator, string argName, int value)
    {
        ArgumentNullException.ThrowIfNull(animator);
        animator.SetInteger(argName, value);
    }
}
