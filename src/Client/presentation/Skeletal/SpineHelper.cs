using Engine;
using Engine.Skeletal;

namespace Client.Library;

/// <summary>Skeletal models from the object cache: create and play, and clear them.</summary>
public static partial class SpineHelper
{
    /// <summary>Caches the template under the group, then clones it under the parent and plays the animation; calls back with the graphic.</summary>
    public static void CreatSpineModel(string groupName, string spinePrefabName, string animName, Transform parent, bool loop, OnSkeletonGraphicAction? onFinished) =>
        ObjectCache.instance.CacheAssets(false, groupName, null, () =>
        {
            var g = CreatSpineModelWithoutCache(spinePrefabName, animName, parent, loop, null, null);
            onFinished?.Invoke(g);
        }, spinePrefabName);

    /// <summary>Caches the template under the group, then clones it under the parent without playing; calls back with the graphic.</summary>
    public static void CreatSpineModel(string groupName, string spinePrefabName, Transform parent, OnSkeletonGraphicAction? onFinished) =>
        ObjectCache.instance.CacheAssets(false, groupName, null, () =>
        {
            var g = CreatSpineModelWithoutCache(spinePrefabName, parent);
            onFinished?.Invoke(g);
        }, spinePrefabName);

    /// <summary>Clones a cached template under the parent and plays the animation with event and finish callbacks; none when it cannot be made.</summary>
    public static SkeletonGraphic? CreatSpineModelWithoutCache(string spinePrefabName, string animName, Transform parent, bool loop, OnMsgReceivedAction? action, ActionDelegate? onFinish)
    {
        var g = CreatSpineModelWithoutCache(spinePrefabName, parent);
        g?.PlayAnimationWithEvents(animName, loop, action, onFinish);
        return g;
    }

    /// <summary>Clones a cached template under the parent at UI position (0, 0) with its graphic's default layout; none when it cannot be made.</summary>
    public static SkeletonGraphic? CreatSpineModelWithoutCache(string spinePrefabName, Transform parent)
    {
        if (string.IsNullOrEmpty(spinePrefabName)) return null;
        var clone = ObjectCache.instance.CreateObject(spinePrefabName, true, parent);
        if (clone == null) return null;
        var g = clone.GetComponentInChildren<SkeletonGraphic>(true);
        if (g == null) return null;
        EngineHelper.SetUILocalPosition(clone.Transform, 0, 0);
        g.SetSpineDefaultRectTransform();
        return g;
    }

    /// <summary>Destroys at once the model's bone followers, then its skeletal graphics (last found first), then the model; a failure is logged.</summary>
    public static void ClearSpineModel(string groupName, SceneObject spineModel)
    {
        try
        {
            var followers = spineModel.GetComponentsInChildren<UIBoneFollower>(true);
            for (int i = followers.Length - 1; i >= 0; i--) EngineObject.DestroyImmediate(followers[i]);
            var graphics = spineModel.GetComponentsInChildren<SkeletonGraphic>(true);
            for (int i = graphics.Length - 1; i >= 0; i--) EngineObject.DestroyImmediate(graphics[i]);
            EngineObject.DestroyImmediate(spineModel);
        }
        catch (Exception e)
        {
            EngineLog.Info(e.ToString());
        }
    }
}
