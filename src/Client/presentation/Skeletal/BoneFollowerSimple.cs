using Engine;
using Engine.Skeletal;

/// <summary>Places its own UI object on a bone of a skeletal graphic when asked.</summary>
public sealed class BoneFollowerSimple : Behaviour
{
    /// <summary>The graphic to follow; set in the template or by scripts.</summary>
    public SkeletonGraphic? skeletonGraphic;

    /// <summary>The bone found by the last <see cref="SetBonePos"/>, or none.</summary>
    public Bone? bone;

    /// <summary>Finds the bone and moves this object onto it (the graphic's transform applied to the bone's skeleton position).</summary>
    public void SetBonePos(string name)
    {
        bone = skeletonGraphic == null ? null : skeletonGraphic.FindBone(name);
        if (bone is null || Transform is not RectTransform || skeletonGraphic == null) return;
        Transform.Position = skeletonGraphic.Transform.TransformPoint(new Vector3(bone.WorldX, bone.WorldY, 0));
    }
}

/// <summary>Freezes every skeletal graphic in its object and below when it starts.</summary>
public sealed class InitStart : Behaviour
{
    protected override void Start()
    {
        foreach (var g in SceneObject.GetComponentsInChildren<SkeletonGraphic>(true)) g.Freeze = true;
    }
}
