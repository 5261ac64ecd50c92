using Engine.UI;

namespace Engine.Skeletal;

/// <summary>Keeps a UI object on a bone of a skeleton graphic (and, when asked, turned with it) after the graphic has posed.</summary>
[RequireComponent(typeof(RectTransform))]
public sealed class UIBoneFollower : Behaviour
{
    public SkeletonGraphic? SkeletonGraphic;
    public string BoneName = "";
    public bool FollowBoneRotation;

    protected override void LateUpdate()
    {
        if (SkeletonGraphic is not { } g || !g || g.FindBone(BoneName) is not { } bone) return;
        float k = g.MeshScale;
        Transform.Position = g.Transform.TransformPoint(new Vector3(bone.WorldX * k, bone.WorldY * k, 0));
        if (FollowBoneRotation) Transform.Rotation = g.Transform.Rotation * Quaternion.Euler(0, 0, bone.WorldRotationX);
    }
}

/// <summary>Keeps a scene object on a bone of a scene skeleton.</summary>
public sealed class BoneFollower : Behaviour
{
    public SkeletonAnimation? SkeletonAnimation;
    public string BoneName = "";
    public bool FollowBoneRotation;

    protected override void LateUpdate()
    {
        if (SkeletonAnimation is not { } s || !s || s.Skeleton?.FindBone(BoneName) is not { } bone) return;
        Transform.Position = bone.GetWorldPosition(s.Transform);
        if (FollowBoneRotation) Transform.Rotation = s.Transform.Rotation * Quaternion.Euler(0, 0, bone.WorldRotationX);
    }
}
