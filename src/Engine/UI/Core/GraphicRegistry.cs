namespace Engine.UI;

/// <summary>The graphics of each canvas in drawing order, as found by the last frame's drawing.</summary>
public static class GraphicRegistry
{
    private static readonly Dictionary<Canvas, List<Graphic>> s_byCanvas = new();
    private static readonly Stack<List<Graphic>> s_pool = new();
    private static readonly List<Graphic> s_empty = new();

    /// <summary>The graphics whose nearest canvas is the given one, back to front.</summary>
    public static IReadOnlyList<Graphic> GetGraphicsForCanvas(Canvas canvas) => s_byCanvas.TryGetValue(canvas, out var l) ? l : s_empty;

    internal static void BeginFrame()
    {
        foreach (var l in s_byCanvas.Values) { l.Clear(); s_pool.Push(l); }
        s_byCanvas.Clear();
    }

    internal static void Add(Canvas canvas, Graphic g)
    {
        if (!s_byCanvas.TryGetValue(canvas, out var l))
        {
            l = s_pool.Count > 0 ? s_pool.Pop() : new List<Graphic>();
            s_byCanvas[canvas] = l;
        }
        l.Add(g);
    }

    internal static void Reset() { s_byCanvas.Clear(); s_pool.Clear(); }
}
