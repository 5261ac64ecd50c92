namespace Engine.UI;

/// <summary>Rebuilds the layout of one root: sizes computed children first, then rectangles set parents first, horizontal before vertical.</summary>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> s_pending = new();
    private readonly RectTransform _root;

    private LayoutRebuilder(RectTransform root) => _root = root;

    public Transform Transform => _root;
    public bool IsDestroyed => _root.IsDestroyed;

    /// <summary>Marks the layout that the rectangle belongs to (its top-most enclosing layout group) for rebuild this frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || rect.IsDestroyed || CanvasUpdateRegistry.IsRebuildingLayout()) return;
        var root = rect;
        for (var p = rect.Parent as RectTransform; p is not null; p = p.Parent as RectTransform)
        {
            if (!HasActive<ILayoutGroup>(p)) break;
            root = p;
        }
        if (!HasActive<ILayoutController>(root)) return;
        if (s_pending.ContainsKey(root)) return;
        var rb = new LayoutRebuilder(root);
        s_pending[root] = rb;
        CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(rb);
    }

    /// <summary>Lays the rectangle's subtree out now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var rb = new LayoutRebuilder(rect);
        rb.Rebuild(CanvasUpdate.Layout);
    }

    private static bool HasActive<T>(RectTransform r) where T : class
    {
        if (!r.SceneObject.ActiveInHierarchy) return false;
        foreach (var c in r.SceneObject.Components)
            if (c is T && c is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.Layout || _root.IsDestroyed) return;
        Calculate(_root, e => e.CalculateLayoutInputHorizontal());
        Control(_root, c => c.SetLayoutHorizontal());
        Calculate(_root, e => e.CalculateLayoutInputVertical());
        Control(_root, c => c.SetLayoutVertical());
    }

    private static void Calculate(RectTransform rect, Action<ILayoutElement> action)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        bool group = HasActive<ILayoutGroup>(rect);
        if (group)
            foreach (var child in rect.Children)
                if (child is RectTransform rc) Calculate(rc, action);
        foreach (var c in rect.SceneObject.Components)
            if (c is ILayoutElement e && c is Behaviour { IsActiveAndEnabled: true }) action(e);
    }

    private static void Control(RectTransform rect, Action<ILayoutController> action)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        bool any = false;
        foreach (var c in rect.SceneObject.Components)
            if (c is ILayoutSelfController sc && c is Behaviour { IsActiveAndEnabled: true }) { action(sc); any = true; }
        foreach (var c in rect.SceneObject.Components)
            if (c is ILayoutController lc && c is not ILayoutSelfController && c is Behaviour { IsActiveAndEnabled: true }) { action(lc); any = true; }
        if (!any) return;
        foreach (var child in rect.Children.ToArray())
            if (child is RectTransform rc) Control(rc, action);
    }

    public void LayoutComplete() => s_pending.Remove(_root);
    public void GraphicUpdateComplete() { }

    internal static void Reset() => s_pending.Clear();
}
