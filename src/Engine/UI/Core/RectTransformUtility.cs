namespace Engine.UI;

/// <summary>Conversions between screen points and rectangles (a null camera means an overlay: screen = world).</summary>
public static class RectTransformUtility
{
    /// <summary>The world point where the ray through a screen point meets the rectangle's plane.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 world)
    {
        world = Vector3.zero;
        var ray = ScreenPointToRay(cam, screenPoint);
        var normal = rect.Rotation * new Vector3(0, 0, -1);
        var origin = rect.Position;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        world = ray.GetPoint(t);
        return true;
    }

    /// <summary>The rectangle's local point under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 local)
    {
        local = Vector2.zero;
        if (!ScreenPointToWorldPointInRectangle(rect, screenPoint, cam, out var w)) return false;
        local = rect.InverseTransformPoint(w);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.Rect.Contains(local);

    /// <summary>Like <see cref="RectangleContainsScreenPoint(RectTransform, Vector2, Camera?)"/> with the rectangle shrunk by padding (left, bottom, right, top).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam, Vector4 padding)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        var r = rect.Rect;
        return Rect.MinMaxRect(r.xMin + padding.x, r.yMin + padding.y, r.xMax - padding.z, r.yMax - padding.w).Contains(local);
    }

    public static Ray ScreenPointToRay(Camera? cam, Vector2 screenPoint) =>
        cam is not null ? cam.ScreenPointToRay(new Vector3(screenPoint.x, screenPoint.y, 0)) : new Ray(new Vector3(screenPoint.x, screenPoint.y, -100), Vector3.forward);

    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 world) => cam is not null ? (Vector2)cam.WorldToScreenPoint(world) : new Vector2(world.x, world.y);
}
