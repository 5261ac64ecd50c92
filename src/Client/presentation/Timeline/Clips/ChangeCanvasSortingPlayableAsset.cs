/*
 * Overrides the sorting of a set of canvases while a timeline clip is active. The asset resolves
 * its scene references when the graph is built and hands them to the playable with two lists
 * matched to them by index. On entering, the playable records each canvas before changing it; on
 * pausing, it writes the records back. Stopping the graph drops both records and canvases.
 */
using Engine;
using Engine.UI;

/// <summary>A clip that raises chosen canvases to given sorting layers and orders for its span, then restores them.</summary>
public class ChangeCanvasSortingPlayableAsset : ClipAsset
{
    public ExposedCanvas?[]? canvasRefs;
    public string[]? SortingLayers;
    public int[]? SortingOrders;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var p = Playable.Create<ChangeCanvasSortingPlayable>(graph, out var b);
        var refs = canvasRefs ?? Array.Empty<ExposedCanvas?>();
        var canvases = new Canvas?[refs.Length];
        // An unset reference leaves a null in its slot, so the indexes still line up with the
        // layers and orders.
        for (int i = 0; i < refs.Length; i++) canvases[i] = refs[i]?.Resolve(graph.Resolver);
        b.Canvases = canvases;
        b.SortingLayers = SortingLayers;
        b.SortingOrders = SortingOrders;
        return p;
    }
}

/// <summary>A canvas's sorting as it was before the clip changed it.</summary>
public struct CanvasSortingRecord
{
    public Canvas Canvas;
    public string SortingLayer;
    public int SortingOrder;
    public bool OverrideSorting;
}

public class ChangeCanvasSortingPlayable : PlayableBehaviour
{
    private readonly List<CanvasSortingRecord> _records = new();

    public Canvas?[]? Canvases { get; set; }
    public string[]? SortingLayers;
    public int[]? SortingOrders;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        _records.Clear();
        if (Canvases is null) return;
        for (int i = 0; i < Canvases.Length; i++)
        {
            var c = Canvases[i];
            if (c == null) continue;
            _records.Add(new CanvasSortingRecord { Canvas = c, OverrideSorting = c.OverrideSorting, SortingLayer = c.SortingLayerName, SortingOrder = c.SortingOrder });
            c.OverrideSorting = true;
            // Either list may be shorter than the canvases: with three canvases and the single
            // order 50, canvas 0 gets 50 while 1 and 2 keep their own order, though their override
            // is on.
            if (SortingLayers is not null && i < SortingLayers.Length) c.SortingLayerName = SortingLayers[i];
            if (SortingOrders is not null && i < SortingOrders.Length) c.SortingOrder = SortingOrders[i];
        }
    }

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        foreach (var r in _records)
        {
            if (r.Canvas == null) continue;
            r.Canvas.OverrideSorting = r.OverrideSorting;
            r.Canvas.SortingLayerName = r.SortingLayer;
            r.Canvas.SortingOrder = r.SortingOrder;
        }
    }

    public override void OnGraphStop(Playable playable)
    {
        _records.Clear();
        // With an empty array, a later play of this behaviour changes nothing.
        if (Canvases is not null) Canvases = Array.Empty<Canvas?>();
    }
}
