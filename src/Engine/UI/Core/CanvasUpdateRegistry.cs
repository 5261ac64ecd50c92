/*
 * Queues canvas elements and rebuilds them in stages when PerformUpdate is called. Layout runs
 * first, in up to four passes, so that graphics dirtied by it are still rebuilt in the same call.
 * Each queue is copied to a batch and emptied before its elements run, which lets a layout rebuild
 * queue more work. Exceptions from an element are logged and do not stop the others.
 */
namespace Engine.UI;

/// <summary>The stages of the canvas update, in order.</summary>
public enum CanvasUpdate { Prelayout = 0, Layout = 1, PostLayout = 2, PreRender = 3, LatePreRender = 4 }

/// <summary>An element rebuilt by the canvas update: layout rebuilders and graphics.</summary>
public interface ICanvasElement
{
    void Rebuild(CanvasUpdate executing);
    Transform Transform { get; }
    void LayoutComplete();
    void GraphicUpdateComplete();
    bool IsDestroyed { get; }
}

/// <summary>Collects elements whose layout or graphics must be rebuilt and rebuilds them once per frame before drawing.</summary>
public static class CanvasUpdateRegistry
{
    /// <summary>
    /// Each queue is a list for the order and a set for quick duplicate checks; the two must change
    /// together.
    /// </summary>
    private static readonly List<ICanvasElement> s_layout = new();
    private static readonly HashSet<ICanvasElement> s_layoutSet = new();
    private static readonly List<ICanvasElement> s_graphic = new();
    private static readonly HashSet<ICanvasElement> s_graphicSet = new();
    private static bool s_rebuildingLayout, s_rebuildingGraphics;

    public static bool IsRebuildingLayout() => s_rebuildingLayout;
    public static bool IsRebuildingGraphics() => s_rebuildingGraphics;

    public static int PendingLayoutCount => s_layout.Count;
    public static int PendingGraphicCount => s_graphic.Count;

    public static void RegisterCanvasElementForLayoutRebuild(ICanvasElement e) => TryRegisterCanvasElementForLayoutRebuild(e);

    public static bool TryRegisterCanvasElementForLayoutRebuild(ICanvasElement e)
    {
        // False means null or already queued. Unlike graphics, layout may be registered while
        // layout is being rebuilt; it then waits for the next pass.
        if (e is null || !s_layoutSet.Add(e)) return false;
        s_layout.Add(e);
        return true;
    }

    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement e) => TryRegisterCanvasElementForGraphicRebuild(e);

    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement e)
    {
        // Refused while graphics are being rebuilt, so a graphic that dirties itself in its own
        // rebuild is not queued again.
        if (e is null || s_rebuildingGraphics || !s_graphicSet.Add(e)) return false;
        s_graphic.Add(e);
        return true;
    }

    public static void UnRegisterCanvasElementForRebuild(ICanvasElement e)
    {
        // Only the waiting queues are changed; a batch already running still holds the element.
        // The set is asked first, which saves searching the list for elements that are not queued.
        if (s_layoutSet.Remove(e)) s_layout.Remove(e);
        if (s_graphicSet.Remove(e)) s_graphic.Remove(e);
    }

    /// <summary>
    /// Counts the ancestors: 0 for a root, and also 0 when the transform is null.
    /// </summary>
    private static int ParentCount(Transform? t)
    {
        int n = 0;
        for (var p = t?.Parent; p is not null; p = p.Parent) n++;
        return n;
    }

    // Reused between frames: the batch being rebuilt, with each element's depth for the parents-first order.
    private static readonly List<(ICanvasElement e, int depth)> s_layoutBatch = new();
    private static readonly List<ICanvasElement> s_graphicBatch = new();

    /// <summary>Runs the pending layout rebuilds (parents first), then the graphic rebuilds.</summary>
    public static void PerformUpdate()
    {
        // A rebuild that forces another update (rare) gets batches of its own.
        if (s_performing)
        {
            // The shared batches are still being looped over by the outer call, so clearing them
            // here would break it.
            PerformUpdate(new List<(ICanvasElement e, int depth)>(), new List<ICanvasElement>());
            return;
        }
        s_performing = true;
        try { PerformUpdate(s_layoutBatch, s_graphicBatch); }
        finally { s_performing = false; }
    }

    private static bool s_performing;

    private static void PerformUpdate(List<(ICanvasElement e, int depth)> valid, List<ICanvasElement> gs)
    {
        // Layout may dirty further layout (a fitter under a group); a few passes settle it.
        for (int pass = 0; pass < 4 && s_layout.Count > 0; pass++)
        {
            valid.Clear();
            foreach (var e in s_layout)
                if (!SafeDestroyed(e)) valid.Add((e, ParentCount(SafeTransform(e))));
            // Emptied before the rebuilds, or the set would reject an element that registers again
            // during this pass.
            s_layout.Clear(); s_layoutSet.Clear();
            // A stable sort: elements of one depth keep their registration order.
            StableSortByDepth(valid);
            s_rebuildingLayout = true;
            try
            {
                // The stage is the outer loop, so all elements finish one stage before any starts
                // the next.
                for (int u = (int)CanvasUpdate.Prelayout; u <= (int)CanvasUpdate.PostLayout; u++)
                    for (int i = 0; i < valid.Count; i++) GuardRebuild(valid[i].e, (CanvasUpdate)u);
                for (int i = 0; i < valid.Count; i++) GuardComplete(valid[i].e, layout: true);
            }
            finally
            {
                s_rebuildingLayout = false;
                valid.Clear();
            }
        }

        if (s_graphic.Count == 0) return;
        gs.Clear();
        gs.AddRange(s_graphic);
        s_graphic.Clear(); s_graphicSet.Clear();
        s_rebuildingGraphics = true;
        try
        {
            // Destruction is checked again before every call, since an earlier rebuild may have
            // destroyed a later element.
            for (int u = (int)CanvasUpdate.PreRender; u <= (int)CanvasUpdate.LatePreRender; u++)
                for (int i = 0; i < gs.Count; i++) if (!SafeDestroyed(gs[i])) GuardRebuild(gs[i], (CanvasUpdate)u);
            for (int i = 0; i < gs.Count; i++) if (!SafeDestroyed(gs[i])) GuardComplete(gs[i], layout: false);
        }
        finally
        {
            s_rebuildingGraphics = false;
            gs.Clear();
        }
    }

    private static void StableSortByDepth(List<(ICanvasElement e, int depth)> items)
    {
        // Ties keep their registration order: the index rides along as the second key.
        if (items.Count < 2) return;
        // Depth fills the high 32 bits and the index the low ones, so depth outranks position:
        // depth 2 at index 5 sorts after depth 1 at any index. The keys are unique, so an unstable
        // sort is enough.
        for (int i = 0; i < items.Count; i++) s_sortKeys.Add(((long)items[i].depth << 32) | (uint)i);
        s_sortKeys.Sort();
        // The cast to uint keeps the low 32 bits, which are the element's index before sorting.
        for (int i = 0; i < s_sortKeys.Count; i++) s_sorted.Add(items[(int)(uint)s_sortKeys[i]]);
        items.Clear();
        items.AddRange(s_sorted);
        // These lists are shared by nested updates too, so they must be left empty for the next
        // sort.
        s_sortKeys.Clear();
        s_sorted.Clear();
    }

    private static readonly List<long> s_sortKeys = new();
    private static readonly List<(ICanvasElement e, int depth)> s_sorted = new();

    /// <summary>
    /// An element whose property throws counts as destroyed and is skipped.
    /// </summary>
    private static bool SafeDestroyed(ICanvasElement e) { try { return e.IsDestroyed; } catch (Exception) { return true; } }
    /// <summary>
    /// A throwing property gives null, which ParentCount places among the roots.
    /// </summary>
    private static Transform? SafeTransform(ICanvasElement e) { try { return e.Transform; } catch (Exception) { return null; } }

    private static void GuardRebuild(ICanvasElement e, CanvasUpdate stage)
    {
        try { e.Rebuild(stage); }
        catch (Exception ex) { EngineLog.Exception(ex, "canvas rebuild"); }
    }

    private static void GuardComplete(ICanvasElement e, bool layout)
    {
        try { if (layout) e.LayoutComplete(); else e.GraphicUpdateComplete(); }
        catch (Exception ex) { EngineLog.Exception(ex, "canvas rebuild"); }
    }

    /// <summary>
    /// Drops the queued elements without rebuilding them.
    /// </summary>
    internal static void Reset()
    {
        s_layout.Clear(); s_layoutSet.Clear(); s_graphic.Clear(); s_graphicSet.Clear();
        s_rebuildingLayout = s_rebuildingGraphics = false;
        s_layoutBatch.Clear(); s_graphicBatch.Clear();
    }
}
