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
        if (e is null || !s_layoutSet.Add(e)) return false;
        s_layout.Add(e);
        return true;
    }

    public static void RegisterCanvasElementForGraphicRebuild(ICanvasElement e) => TryRegisterCanvasElementForGraphicRebuild(e);

    public static bool TryRegisterCanvasElementForGraphicRebuild(ICanvasElement e)
    {
        if (e is null || s_rebuildingGraphics || !s_graphicSet.Add(e)) return false;
        s_graphic.Add(e);
        return true;
    }

    public static void UnRegisterCanvasElementForRebuild(ICanvasElement e)
    {
        if (s_layoutSet.Remove(e)) s_layout.Remove(e);
        if (s_graphicSet.Remove(e)) s_graphic.Remove(e);
    }

    private static int ParentCount(Transform? t)
    {
        int n = 0;
        for (var p = t?.Parent; p is not null; p = p.Parent) n++;
        return n;
    }

    /// <summary>Runs the pending layout rebuilds (parents first), then the graphic rebuilds.</summary>
    public static void PerformUpdate()
    {
        // Layout may dirty further layout (a fitter under a group); a few passes settle it.
        for (int pass = 0; pass < 4 && s_layout.Count > 0; pass++)
        {
            var batch = s_layout.ToArray();
            s_layout.Clear(); s_layoutSet.Clear();
            var valid = new List<(ICanvasElement e, int depth)>(batch.Length);
            foreach (var e in batch)
                if (!SafeDestroyed(e)) valid.Add((e, ParentCount(SafeTransform(e))));
            valid.Sort((a, b) => a.depth.CompareTo(b.depth));
            s_rebuildingLayout = true;
            try
            {
                for (int u = (int)CanvasUpdate.Prelayout; u <= (int)CanvasUpdate.PostLayout; u++)
                    foreach (var (e, _) in valid) Guard(() => e.Rebuild((CanvasUpdate)u));
                foreach (var (e, _) in valid) Guard(e.LayoutComplete);
            }
            finally { s_rebuildingLayout = false; }
        }

        if (s_graphic.Count == 0) return;
        var gs = s_graphic.ToArray();
        s_graphic.Clear(); s_graphicSet.Clear();
        s_rebuildingGraphics = true;
        try
        {
            for (int u = (int)CanvasUpdate.PreRender; u <= (int)CanvasUpdate.LatePreRender; u++)
                foreach (var e in gs) if (!SafeDestroyed(e)) Guard(() => e.Rebuild((CanvasUpdate)u));
            foreach (var e in gs) if (!SafeDestroyed(e)) Guard(e.GraphicUpdateComplete);
        }
        finally { s_rebuildingGraphics = false; }
    }

    private static bool SafeDestroyed(ICanvasElement e) { try { return e.IsDestroyed; } catch (Exception) { return true; } }
    private static Transform? SafeTransform(ICanvasElement e) { try { return e.Transform; } catch (Exception) { return null; } }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { EngineLog.Exception(ex, "canvas rebuild"); }
    }

    internal static void Reset()
    {
        s_layout.Clear(); s_layoutSet.Clear(); s_graphic.Clear(); s_graphicSet.Clear();
        s_rebuildingLayout = s_rebuildingGraphics = false;
    }
}
