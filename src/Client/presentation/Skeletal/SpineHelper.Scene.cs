using Engine;
using Engine.Skeletal;

namespace Client.Library;

/// <summary>Operations on the scene skeleton, offered to scripts as its methods (and one as a scene object's).</summary>
public static partial class SpineHelper
{
    /// <summary>
    /// Gives the first scene skeleton in the object (or below) the cached skeleton data of that name, the tint shader on its
    /// atlases' materials, and a fresh set-up. An unknown name logs an error and leaves the component as it was (none returned).
    /// </summary>
    public static SkeletonAnimation? SetSkeletonDataToAnimation(this SceneObject obj, string skeletonDataName)
    {
        var anim = obj.GetComponentInChildren<SkeletonAnimation>(true);
        if (anim == null) return null;
        var asset = ObjectCache.IsAlive ? ObjectCache.instance.SharedSkeletonDataAsset(skeletonDataName) : null;
        if (asset == null)
        {
            EngineLog.Error("SetSkeletonDataToAnimation: skeleton data {0} is not cached", skeletonDataName);
            return null;
        }
        anim.SkeletonDataAsset = asset;
        if (Shader.Find(AtlasAsset.TintShaderName) is { } tint)
            foreach (var atlas in asset.AtlasAssets)
                foreach (var m in atlas.Materials) m.Shader = tint;
        anim.Initialize(true);
        return anim;
    }

    /// <summary>Sets "_Color" of the renderer's own material instances to the parsed colour (white when it does not parse).</summary>
    public static void SetHexColor(this SkeletonAnimation anim, string hexColor)
    {
        if (anim == null) return;
        var c = StaticUtility.HexToColor(hexColor);
        foreach (var m in anim.Materials) m?.SetColor("_Color", c);
    }

    public static void SetAlpha(this SkeletonAnimation anim, float alpha)
    {
        if (anim == null || anim.Skeleton is not { } s) return;
        s.A = alpha;
    }

    /// <summary>Tweens the skeleton's alpha from start to end; each step writes only while the component exists. None without a component.</summary>
    public static Tweener<float>? FadeSpineAnimationTo(this SkeletonAnimation anim, float start, float end, float duration)
    {
        if (anim == null) return null;
        float v = start;
        return Tween.To(() => v, x =>
        {
            v = x;
            if (anim != null && anim.Skeleton is { } s) s.A = x;
        }, end, duration);
    }

    /// <summary>The animation's length in seconds; 0 without data, and 0 with an error for a name the data lacks.</summary>
    public static float GetSpineAnimationLength(this SkeletonAnimation anim, string animName)
    {
        if (anim == null || anim.SkeletonDataAsset == null) return 0;
        var anim2 = anim.SkeletonDataAsset.GetSkeletonData()?.FindAnimation(animName);
        if (anim2 is null)
        {
            EngineLog.Error(animName + " is null!");
            return 0;
        }
        return anim2.Duration;
    }
}
