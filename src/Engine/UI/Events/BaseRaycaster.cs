namespace Engine.UI;

/// <summary>Base of raycasters: finds what a pointer is over; the event system asks every enabled one and sorts the hits front to back.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    public virtual Camera? EventCamera => null;

    /// <summary>Orders raycasters of different canvases before their hits are compared.</summary>
    public virtual int SortOrderPriority => int.MinValue;
    public virtual int RenderOrderPriority => int.MinValue;

    protected override void OnEnable() => EventSystem.AddRaycaster(this);
    protected override void OnDisable() => EventSystem.RemoveRaycaster(this);
    protected override void OnDestroy() => EventSystem.RemoveRaycaster(this);
}

/// <summary>Raycasts the graphics of its canvas: every raycast target under the pointer, front first.</summary>
[RequireComponent(typeof(Canvas))]
public class GraphicRaycaster : BaseRaycaster
{
    private Canvas? _canvas;
    private readonly List<Graphic> _hits = new();

    /// <summary>Skips graphics that face away from the camera.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    protected Canvas? Canvas => _canvas is not null && !_canvas.IsDestroyed ? _canvas : (_canvas = GetComponent<Canvas>());

    public override Camera? EventCamera => Canvas?.EventCamera;

    public override int SortOrderPriority => Canvas is { } c && c.RenderMode == RenderMode.ScreenSpaceOverlay ? c.SortingOrder : base.SortOrderPriority;
    public override int RenderOrderPriority => Canvas is { } c && c.RenderMode == RenderMode.ScreenSpaceOverlay ? c.RootCanvas.RenderOrder : base.RenderOrderPriority;

    /// <summary>True when the point lies on the screen (through the camera's viewport when there is one).</summary>
    protected static bool InViewport(Vector2 position, Camera? cam)
    {
        Vector2 vp = cam is not null
            ? new Vector2(position.x / cam.PixelWidth, position.y / cam.PixelHeight)
            : new Vector2(position.x / Math.Max(1, Screen.Width), position.y / Math.Max(1, Screen.Height));
        return vp.x >= 0 && vp.x <= 1 && vp.y >= 0 && vp.y <= 1;
    }

    /// <summary>Whether a graphic takes a hit at the point: drawn, a raycast target, not culled, under the point, in front of the far plane, and its own test passes.</summary>
    protected static bool Hits(Graphic g, Vector2 position, Camera? cam)
    {
        if (g.Depth == -1 || !g.RaycastTarget || g.CanvasRenderer.Cull || !g.IsActiveAndEnabled) return false;
        if (!RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, position, cam, g.RaycastPadding)) return false;
        if (cam is not null && cam.Transform.InverseTransformPoint(g.RectTransform.Position).z > cam.FarClipPlane) return false;
        return g.Raycast(position, cam);
    }

    /// <summary>The distance along the pointer ray to the graphic's plane; negative means behind the camera.</summary>
    protected static float DistanceTo(Graphic g, Vector2 position, Camera? cam, Canvas canvas, bool ignoreReversed, out bool skip)
    {
        skip = false;
        var fwd = g.Transform.Rotation * Vector3.forward;
        if (ignoreReversed)
        {
            var camFwd = cam?.Forward ?? Vector3.forward;
            if (Vector3.Dot(camFwd, fwd) <= 0) { skip = true; return 0; }
        }
        if (cam is null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay) return 0;
        var ray = cam.ScreenPointToRay(new Vector3(position.x, position.y, 0));
        float denom = Vector3.Dot(fwd, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return 0;
        float d = Vector3.Dot(fwd, g.Transform.Position - ray.Origin) / denom;
        if (d < 0) skip = true;
        return d;
    }

    /// <summary>Adds the hit on a graphic of the canvas to the results, as this raycaster's.</summary>
    protected void AppendResult(List<RaycastResult> results, Graphic g, Vector2 position, float distance, Canvas canvas) =>
        results.Add(new RaycastResult
        {
            SceneObject = g.SceneObject,
            Module = this,
            Distance = distance,
            ScreenPosition = position,
            Index = results.Count,
            Depth = g.Depth,
            SortingLayer = canvas.EffectiveSortingLayerValue,
            SortingOrder = canvas.EffectiveSortingOrder,
            DrawOrder = g.DrawOrder,
        });

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = Canvas;
        if (canvas is null) return;
        var graphics = GraphicRegistry.GetGraphicsForCanvas(canvas);
        if (graphics.Count == 0) return;
        var cam = EventCamera;
        var pos = eventData.Position;
        if (!InViewport(pos, cam)) return;
        _hits.Clear();
        foreach (var g in graphics) if (Hits(g, pos, cam)) _hits.Add(g);
        _hits.Sort((a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var g in _hits)
        {
            float dist = DistanceTo(g, pos, cam, canvas, IgnoreReversedGraphics, out var skip);
            if (skip) continue;
            AppendResult(resultAppendList, g, pos, dist, canvas);
        }
    }
}
