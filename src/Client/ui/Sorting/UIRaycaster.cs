using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>The system's canvas raycaster: reports only the front-most graphic of its canvas under the pointer.</summary>
public class UIRaycaster : GraphicRaycaster
{
    public Camera? targetCamera;
    public Canvas? canvas;
    public readonly List<Graphic> m_RaycastResults = new();

    protected override void Awake() => canvas = GetComponent<Canvas>();

    public override Camera? EventCamera
    {
        get
        {
            if (targetCamera is not null && !targetCamera.IsDestroyed) return targetCamera;
            var cam = base.EventCamera;
            if (cam is not null) targetCamera = cam;
            return cam;
        }
    }

    public Camera? eventCamera => EventCamera;

    /// <summary>The sorting order of the canvas on this object.</summary>
    public override int SortOrderPriority => canvas is not null && !canvas.IsDestroyed ? canvas.SortingOrder : base.SortOrderPriority;

    public int sortOrderPriority => SortOrderPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas is not null && !canvas.IsDestroyed ? canvas : (canvas = GetComponent<Canvas>());
        if (c is null) return;
        var graphics = GraphicRegistry.GetGraphicsForCanvas(c);
        if (graphics.Count == 0) return;
        var cam = EventCamera;
        var pos = eventData.Position;
        if (!InViewport(pos, cam)) return;
        // Blocking objects are not considered; the front-most hit is the graphic of greatest depth, first of equals.
        Graphic? best = null;
        foreach (var g in graphics)
            if (Hits(g, pos, cam) && (best is null || g.Depth > best.Depth)) best = g;
        m_RaycastResults.Clear();
        if (best is null) return;
        m_RaycastResults.Add(best);
        float dist = DistanceTo(best, pos, cam, c, IgnoreReversedGraphics, out var skip);
        if (skip) return;
        AppendResult(resultAppendList, best, pos, dist, c);
    }
}
