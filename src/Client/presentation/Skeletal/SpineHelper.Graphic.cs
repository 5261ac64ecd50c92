using Engine;
using Engine.Skeletal;

namespace Client.Library;

/// <summary>Operations on the skeletal UI graphic, offered to scripts as its methods.</summary>
public static partial class SpineHelper
{
    /// <summary>
    /// Plays on track 0: looping without callbacks; otherwise once, calling action with each event's name until the
    /// animation completes, then onFinish. Nothing on an object that is not active itself or a graphic without skeleton.
    /// </summary>
    public static void PlayAnimationWithEvents(this SkeletonGraphic graphic, string animName, bool loop, OnMsgReceivedAction? action, ActionDelegate? onFinish)
    {
        if (graphic == null || !graphic.SceneObject.ActiveSelf || graphic.Skeleton is null || graphic.AnimationState is not { } state) return;
        if (loop)
        {
            graphic.PlayAnimation(animName, true, null, 0);
            return;
        }
        TrackEntryEventDelegate onEvent = (_, e) => action?.Invoke(e.Data.Name);
        state.Event += onEvent;
        graphic.PlayAnimation(animName, false, () =>
        {
            state.Event -= onEvent;
            onFinish?.Invoke();
        }, 0);
    }

    /// <summary>Plays the data's first animation as <see cref="PlayAnimationWithEvents"/> does.</summary>
    public static void PlayFirstAnim(this SkeletonGraphic graphic, bool loop, OnMsgReceivedAction? action, ActionDelegate? onFinished)
    {
        if (graphic == null || graphic.SkeletonData is not { Animations.Count: > 0 } data) return;
        graphic.PlayAnimationWithEvents(data.Animations[0].Name, loop, action, onFinished);
    }

    /// <summary>Hands the graphic's object back to the object cache's pool.</summary>
    public static void RecyclSpineModel(this SkeletonGraphic graphic) => ObjectCache.instance.Recycle(graphic.SceneObject, null);

    public static void SetSpineDefaultRectTransform(this SkeletonGraphic graphic) => EngineHelper.SetUIDefaultRectTransform(graphic.RectTransform);

    public static void SetSpineLoaclPosition(this SkeletonGraphic graphic, float x, float y) => graphic.RectTransform.AnchoredPosition = new Vector2(x, y);

    /// <summary>Multiplies the local scale.</summary>
    public static void SetSpineLoaclScale(this SkeletonGraphic graphic, float scale) => graphic.Transform.LocalScale *= scale;

    /// <summary>Mirrors horizontally (each call mirrors again).</summary>
    public static void SetSpineReverse(this SkeletonGraphic graphic)
    {
        var s = graphic.Transform.LocalScale;
        graphic.Transform.LocalScale = new Vector3(-s.x, s.y, s.z);
    }

    public static void SetFlipX(this SkeletonGraphic graphic, bool flip)
    {
        if (graphic.Skeleton is { } s) { s.FlipX = flip; graphic.UpdateMesh(); }
    }

    public static void SetFlipY(this SkeletonGraphic graphic, bool flip)
    {
        if (graphic.Skeleton is { } s) { s.FlipY = flip; graphic.UpdateMesh(); }
    }

    /// <summary>The bone's skeleton position times the canvas's reference pixels per unit; (0, 0) without such a bone or canvas.</summary>
    public static Vector2 GetSpineBoneLocalPosition(this SkeletonGraphic graphic, string boneName)
    {
        var bone = graphic.FindBone(boneName);
        var canvas = graphic.Canvas;
        if (bone is null || canvas == null) return Vector2.zero;
        return new Vector2(bone.WorldX, bone.WorldY) * canvas.ReferencePixelsPerUnit;
    }

    /// <summary>The bone's world position through the graphic's transform (no pixel factor); zero without such a bone.</summary>
    public static Vector3 GetSpineBoneWorldPosition(this SkeletonGraphic graphic, string boneName) =>
        graphic.FindBone(boneName) is { } bone ? bone.GetWorldPosition(graphic.Transform) : Vector3.zero;

    /// <summary>"" removes the material override (-1); otherwise caches the material under the group and sets it when it arrives (the task id).</summary>
    public static int ChangeMaterial(this SkeletonGraphic graphic, string groupName, string name)
    {
        if (name == "")
        {
            graphic.Material = null!;
            return -1;
        }
        return ObjectCache.instance.CacheAssets(false, groupName, null, () =>
        {
            if (graphic == null) return;
            graphic.Material = ObjectCache.instance.SharedMaterial(name)!;
        }, name);
    }

    /// <summary>Sets the colour's alpha when it differs.</summary>
    public static void ChangeAlpha(this SkeletonGraphic graphic, float alpha)
    {
        var c = graphic.Color;
        if (c.a == alpha) return;
        c.a = alpha;
        graphic.Color = c;
    }

    /// <summary>The animation's length in seconds; 0 without data, and 0 with an error for a name the data lacks.</summary>
    public static float GetAnimLength(this SkeletonGraphic graphic, string animName)
    {
        if (graphic == null || graphic.SkeletonData is not { } data) return 0;
        var anim = data.FindAnimation(animName);
        if (anim is null)
        {
            Debuger.LogFormat(animName + " can not find", LogLevel.Error);
            return 0;
        }
        return anim.Duration;
    }
}
