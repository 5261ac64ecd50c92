using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class EngineHelper
{
    /// <summary>Resets the rect transform, then sets its anchored position.</summary>
    public static void SetAnchoredPosition(SceneObject obj, float x, float y)
    {
        var rt = RectOf(obj, nameof(SetAnchoredPosition));
        SetUIDefaultRectTransform(rt);
        rt.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Multiplies the local scale.</summary>
    public static void SetUILocalScale(Transform rect, float scale) => Need(rect, nameof(rect)).LocalScale *= scale;

    public static void SetUISizeDelta(RectTransform rect, float x, float y) => Need(rect, nameof(rect)).SizeDelta = new Vector2(x, y);

    public static void SetlocalScale(SceneObject obj, float x, float y, float z) => Need(obj, nameof(obj)).Transform.LocalScale = new Vector3(x, y, z);

    /// <summary>Mirrors horizontally (negates the x scale).</summary>
    public static void SetUIReverse(Transform tf)
    {
        var s = Need(tf, nameof(tf)).LocalScale;
        tf.LocalScale = new Vector3(-s.x, s.y, s.z);
    }

    public static void SetGridSpacing(SceneObject obj, float x, float y) => Require<GridLayoutGroup>(obj, nameof(SetGridSpacing)).Spacing = new Vector2(x, y);

    /// <summary>Scale (x, y, 1), written only when x or y differs (an equal x and y leave z as it is).</summary>
    public static void SetScale(this SceneObject obj, float xScale, float yScale)
    {
        var rt = RectOf(obj, nameof(SetScale));
        var s = rt.LocalScale;
        if (s.x == xScale && s.y == yScale) return;
        rt.LocalScale = new Vector3(xScale, yScale, 1);
    }

    /// <summary>Local position, written only when a component differs.</summary>
    public static void SetPosition(this SceneObject obj, float x, float y, float z)
    {
        var rt = RectOf(obj, nameof(SetPosition));
        var p = rt.LocalPosition;
        if (p.x != x || p.y != y || p.z != z) rt.LocalPosition = new Vector3(x, y, z);
    }

    public static void SetRotation(this SceneObject obj, float xRotate, float yRotate, float zRotate) =>
        Need(obj, nameof(obj)).Transform.LocalRotation = Quaternion.Euler(xRotate, yRotate, zRotate);

    /// <summary>World x and y (z kept), written only when either differs.</summary>
    public static void SetGlobalPosition(this SceneObject obj, float x, float y)
    {
        var t = Need(obj, nameof(obj)).Transform;
        var p = t.Position;
        if (p.x != x || p.y != y) t.Position = new Vector3(x, y, p.z);
    }

    public static void SetGlobalPositionY(this SceneObject obj, float y)
    {
        var t = Need(obj, nameof(obj)).Transform;
        var p = t.Position;
        if (p.y != y) t.Position = new Vector3(p.x, y, p.z);
    }

    public static void LeftBottom(RectTransform rt, float left, float bottom) => Corner(rt, RectTransform.Edge.Left, left, RectTransform.Edge.Bottom, bottom);
    public static void LeftTop(RectTransform rt, float left, float top) => Corner(rt, RectTransform.Edge.Left, left, RectTransform.Edge.Top, top);
    public static void RightBottom(RectTransform rt, float right, float bottom) => Corner(rt, RectTransform.Edge.Right, right, RectTransform.Edge.Bottom, bottom);
    public static void RightTop(RectTransform rt, float right, float top) => Corner(rt, RectTransform.Edge.Right, right, RectTransform.Edge.Top, top);

    private static void Corner(RectTransform rt, RectTransform.Edge h, float hInset, RectTransform.Edge v, float vInset)
    {
        var size = Need(rt, nameof(rt)).Rect.size;
        rt.SetInsetAndSizeFromParentEdge(h, hInset, size.x);
        rt.SetInsetAndSizeFromParentEdge(v, vInset, size.y);
    }

    /// <summary>Keeps the size under the current anchors and puts the local position at (x, y, 0).</summary>
    public static void Center(RectTransform rt, float x, float y)
    {
        var size = Need(rt, nameof(rt)).Rect.size;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.x);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.y);
        rt.LocalPosition = new Vector3(x, y, 0);
    }

    /// <summary>The origin of <paramref name="parent1"/> in the local space of <paramref name="parent2"/>.</summary>
    public static Vector3 TransformInnerPos(Transform parent1, Transform parent2) =>
        Need(parent2, nameof(parent2)).InverseTransformPoint(Need(parent1, nameof(parent1)).Position);

    /// <summary>A point of <paramref name="parent1"/> taken through the main camera's screen into a local point of <paramref name="parent2"/>; zero when it cannot be mapped.</summary>
    public static Vector2 TransformInnerAnchoredPos(Transform parent1, RectTransform parent2, Vector2? innerPos = null)
    {
        var world = Need(parent1, nameof(parent1)).TransformPoint(innerPos ?? Vector2.zero);
        return ScreenToLocal(world, Need(parent2, nameof(parent2)));
    }

    /// <summary>A point in the space of <paramref name="localParent"/>'s child "_PointContent", as a local point of <paramref name="targetObj"/>'s rectangle.</summary>
    public static Vector2 SetLocalPos(Transform localParent, Vector2 localPos, RectTransform targetObj)
    {
        var content = Need(localParent, nameof(localParent)).Find("_PointContent")
            ?? throw new InvalidOperationException($"SetLocalPos: {localParent.SceneObject.Name} has no _PointContent");
        return ScreenToLocal(content.TransformPoint(localPos), Need(targetObj, nameof(targetObj)));
    }

    private static Vector2 ScreenToLocal(Vector3 world, RectTransform rect)
    {
        var cam = Camera.Main;
        var screen = RectTransformUtility.WorldToScreenPoint(cam, world);
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, cam, out var local) ? local : Vector2.zero;
    }

    private static float Axis(Vector3 v, int type) => type switch { 1 => v.x, 2 => v.y, 3 => v.z, _ => 0 };

    /// <summary>One local Euler angle: 1 x, 2 y, 3 z; other selectors read 0.</summary>
    public static float GetLocalEulerAngles(Transform trans, int type) => Axis(Need(trans, nameof(trans)).LocalEulerAngles, type);

    public static float GetLocalPosition(Transform trans, int type) => Axis(Need(trans, nameof(trans)).LocalPosition, type);

    public static float GetAnchoredPosition(RectTransform trans, int type)
    {
        var p = Need(trans, nameof(trans)).AnchoredPosition;
        return type switch { 1 => p.x, 2 => p.y, _ => 0 };
    }
}
