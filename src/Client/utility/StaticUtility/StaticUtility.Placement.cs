using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class StaticUtility
{
    /// <summary>The main camera's far clip distance plus its world z, minus 0.1; 0 (logged) without a main camera.</summary>
    public static float PerspectiveZDepthByMainCamera()
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            EngineLog.Error("没有主相机，需要彻查！");
            return 0;
        }
        return cam.FarClipPlane + cam.Transform.Position.z - 0.1f;
    }

    /// <summary>Puts <paramref name="go"/> under a new "spineRoot" placed at the main camera's far depth, and that under <paramref name="rect"/>.</summary>
    public static void SetSkeletonAnimRectTransform(SceneObject? go, RectTransform? rect, Vector3 pos, Vector3 scale)
    {
        if (go == null || rect == null) return;
        var root = new SceneObject("spineRoot", typeof(RectTransform));
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalScale = scale;
        go.Transform.LocalPosition = pos;
        root.Transform.Position = new Vector3(0, 0, PerspectiveZDepthByMainCamera());
        root.Transform.SetParent(rect, true);
    }

    /// <summary><paramref name="go"/> under <paramref name="trans"/> (local values kept) with the given local scale and position.</summary>
    public static void SetSkeletonAnimTransform(SceneObject? go, Transform? trans, Vector3 pos, Vector3 scale)
    {
        if (go == null || trans == null) return;
        go.Transform.SetParent(trans, false);
        go.Transform.LocalScale = scale;
        go.Transform.LocalPosition = pos;
    }

    /// <summary>Gives the target the "UIRoot" root canvas's local scale and world position, when the root manager has one; always 1.</summary>
    public static float SetPerspectiveSceneObjectFitUI(Transform target, float originalScale = 1)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!RootManager.Instanced) return 1;
        if (RootManager.instance.rootNameDic.TryGetValue("UIRoot", out var canvas) && canvas != null)
        {
            target.LocalScale = canvas.Transform.LocalScale;
            target.Position = canvas.Transform.Position;
        }
        return 1;
    }

    /// <summary>Sets the first video player of the subtree: clip, target camera, and a fit to the screen's width on screens
    /// taller than 16:9, else to its height. None (logged) when the subtree has no video player.</summary>
    public static VideoPlayer? SetVideoPlayer(SceneObject root, VideoClip? clip, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(root);
        var player = root.GetComponentInChildren<VideoPlayer>(includeInactive: true);
        if (player == null)
        {
            EngineLog.Error("SetVideoPlayer: no video player under {0}", root.Name);
            return null;
        }
        player.Clip = clip;
        player.TargetCamera = camera;
        player.AspectRatio = (float)Screen.Height / Screen.Width > 1.7777778f ? VideoAspectRatio.FitHorizontally : VideoAspectRatio.FitVertically;
        return player;
    }
}
