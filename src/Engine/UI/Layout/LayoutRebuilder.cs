/*
 * Queues and runs layout passes over a tree of rectangles. MarkLayoutForRebuild climbs to the
 * outermost group, then registers one pooled rebuilder for that root with CanvasUpdateRegistry.
 * Rebuild does the work in the Layout stage, and LayoutComplete removes the pending entry and
 * returns the rebuilder to the pool. The pending table, pool and snapshot lists are static and
 * used without locks, so calls must come from one thread at a time.
 */
namespace Engine.UI;

/// <summary>Rebuilds the layout of one root: sizes computed children first, then rectangles set parents first, horizontal before vertical.</summary>
/// <remarks>Rebuilders are pooled and the walks use the engine's own lists, so a rebuild in steady state allocates nothing.</remarks>
public sealed class LayoutRebuilder : ICanvasElement
{
    private static readonly Dictionary<RectTransform, LayoutRebuilder> s_pending = new();
    private static readonly Stack<LayoutRebuilder> s_pool = new();
    // Snapshots of children for the control walk (a controller may move children), one per depth, reused.
    private static readonly List<List<Transform>> s_childSnapshots = new();
    /// <summary>
    /// Index of the next free snapshot list, equal to the number of nested Control calls now
    /// holding one.
    /// </summary>
    private static int s_snapshotDepth;
    private RectTransform _root;

    private LayoutRebuilder(RectTransform root) => _root = root;

    public Transform Transform => _root;
    public bool IsDestroyed => _root.IsDestroyed;

    /// <summary>Marks the layout that the rectangle belongs to (its top-most enclosing layout group) for rebuild this frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        // Requests made while layout is running are dropped, so rectangles moved by controllers do
        // not queue the same layout again.
        if (rect is null || rect.IsDestroyed || CanvasUpdateRegistry.IsRebuildingLayout()) return;
        var root = rect;
        // Climbs only while each parent has an active group, because a group's size can affect the
        // group above it. The first parent without one ends the climb, even if there are groups
        // further up.
        for (var p = rect.Parent as RectTransform; p is not null; p = p.Parent as RectTransform)
        {
            if (!HasActive<ILayoutGroup>(p)) break;
            root = p;
        }
        if (!HasActive<ILayoutController>(root)) return;
        // A root that is already pending needs no second entry, so setting ten properties on one
        // group costs one rebuild.
        if (s_pending.ContainsKey(root)) return;
        LayoutRebuilder rb;
        if (s_pool.Count > 0) { rb = s_pool.Pop(); rb._root = root; }
        else rb = new LayoutRebuilder(root);
        s_pending[root] = rb;
        CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(rb);
    }

    /// <summary>Lays the rectangle's subtree out now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        // This rebuilder enters neither the pending table nor the pool, so a queued rebuild of the
        // same root stays queued.
        var rb = new LayoutRebuilder(rect);
        rb.Rebuild(CanvasUpdate.Layout);
    }

    private static bool HasActive<T>(RectTransform r) where T : class
    {
        var so = r.SceneObject;
        if (!so.ActiveInHierarchy) return false;
        var comps = so.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    public void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.Layout || _root.IsDestroyed) return;
        // The order matters: widths are applied before heights are calculated, so an element whose
        // height depends on its width can read the new width. Swapping the axes would also leave
        // groups adding up an outdated child list.
        Calculate(_root, horizontal: true);
        Control(_root, horizontal: true);
        Calculate(_root, horizontal: false);
        Control(_root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        var so = rect.SceneObject;
        if (!so.ActiveInHierarchy) return;
        // Children go first, because a group's totals are built from the sizes its children
        // report.
        if (HasActive<ILayoutGroup>(rect))
        {
            var children = rect.ChildList;
            for (int i = 0; i < children.Count; i++)
                if (children[i] is RectTransform rc) Calculate(rc, horizontal);
        }
        var comps = so.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || comps[i] is not Behaviour { IsActiveAndEnabled: true }) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        var so = rect.SceneObject;
        if (!so.ActiveInHierarchy) return;
        bool any = false;
        var comps = so.ComponentList;
        // Self-sizing controllers run before the others, so a group on the same object divides the
        // rectangle that its fitter has just set.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController sc && comps[i] is Behaviour { IsActiveAndEnabled: true }) { Apply(sc, horizontal); any = true; }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController lc && lc is not ILayoutSelfController && comps[i] is Behaviour { IsActiveAndEnabled: true }) { Apply(lc, horizontal); any = true; }
        if (!any || rect.ChildCount == 0) return;
        if (s_snapshotDepth == s_childSnapshots.Count) s_childSnapshots.Add(new List<Transform>());
        var snapshot = s_childSnapshots[s_snapshotDepth++];
        snapshot.AddRange(rect.ChildList);
        try
        {
            for (int i = 0; i < snapshot.Count; i++)
                if (snapshot[i] is RectTransform rc) Control(rc, horizontal);
        }
        finally
        {
            // Runs even if a controller throws; otherwise the depth would stay raised and the list
            // would carry old children into its next use.
            snapshot.Clear();
            s_snapshotDepth--;
        }
    }

    private static void Apply(ILayoutController c, bool horizontal)
    {
        if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
    }

    public void LayoutComplete()
    {
        // Only the instance registered for the root goes back to the pool, so a second call, or
        // one on an unregistered rebuilder, cannot put the same object there twice.
        if (s_pending.TryGetValue(_root, out var rb) && ReferenceEquals(rb, this))
        {
            s_pending.Remove(_root);
            s_pool.Push(this);
        }
    }

    public void GraphicUpdateComplete() { }

    internal static void Reset()
    {
        s_pending.Clear();
        s_pool.Clear();
        s_snapshotDepth = 0;
        foreach (var l in s_childSnapshots) l.Clear();
    }
}
