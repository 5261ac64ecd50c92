namespace Engine.UI;

/// <summary>Routes pointer and keyboard input to UI objects: asks the raycasters what is under each pointer and runs the input module; keeps the selection.</summary>
public sealed class EventSystem : UIBehaviour
{
    private static readonly List<EventSystem> s_systems = new();
    private static readonly List<BaseRaycaster> s_raycasters = new();
    private SceneObject? _selected;
    private bool _selecting;
    private BaseInputModule? _module;

    /// <summary>The first enabled event system, or null.</summary>
    public static EventSystem? Current => s_systems.Count > 0 ? s_systems[0] : null;

    /// <summary>Pixels a pointer must move after a press before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    public SceneObject? CurrentSelectedObject => _selected is not null && !_selected.IsDestroyed ? _selected : null;
    public bool AlreadySelecting => _selecting;
    public BaseInputModule? CurrentInputModule => _module is not null && !_module.IsDestroyed ? _module : (_module = GetComponent<BaseInputModule>());

    public static IReadOnlyList<BaseRaycaster> Raycasters => s_raycasters;

    internal static void AddRaycaster(BaseRaycaster r) { if (!s_raycasters.Contains(r)) s_raycasters.Add(r); }
    internal static void RemoveRaycaster(BaseRaycaster r) => s_raycasters.Remove(r);

    protected override void OnEnable() { if (!s_systems.Contains(this)) s_systems.Add(this); }
    protected override void OnDisable() => s_systems.Remove(this);
    protected override void OnDestroy() => s_systems.Remove(this);

    /// <summary>Makes an object the selection, telling the old one it was deselected and the new one it was selected.</summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? data = null)
    {
        if (_selecting) return;
        if (ReferenceEquals(selected, CurrentSelectedObject)) return;
        data ??= new BaseEventData(this);
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(CurrentSelectedObject, data, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>Asks every enabled raycaster and sorts the hits front to back.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        foreach (var r in s_raycasters.ToArray())
            if (r.IsActive()) r.Raycast(eventData, results);
        results.Sort(Compare);
    }

    /// <summary>Front first: higher sorting layer, then higher order, then later drawn, then nearer, then earlier found.</summary>
    internal static int Compare(RaycastResult a, RaycastResult b)
    {
        int c = b.SortingLayer.CompareTo(a.SortingLayer);
        if (c != 0) return c;
        c = b.SortingOrder.CompareTo(a.SortingOrder);
        if (c != 0) return c;
        if (!ReferenceEquals(a.Module, b.Module) && a.Module is not null && b.Module is not null && (a.DrawOrder < 0 || b.DrawOrder < 0))
        {
            c = b.Module.SortOrderPriority.CompareTo(a.Module.SortOrderPriority);
            if (c != 0) return c;
        }
        c = b.DrawOrder.CompareTo(a.DrawOrder);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        if (c != 0) return c;
        c = a.Distance.CompareTo(b.Distance);
        if (c != 0) return c;
        return a.Index.CompareTo(b.Index);
    }

    /// <summary>True when the pointer (the mouse for -1) is over a UI object.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => CurrentInputModule?.IsPointerOverGameObject(pointerId) ?? false;

    internal void Process()
    {
        var m = CurrentInputModule;
        if (m is not null && m.IsActive()) m.Process();
    }

    /// <summary>Makes sure an event system exists when a raycaster wants events (scenes built in code often have none).</summary>
    internal static void EnsureExists()
    {
        if (Current is not null || s_raycasters.Count == 0) return;
        foreach (var es in EngineObject.FindObjectsOfType<EventSystem>()) if (es.IsActiveAndEnabled) return;
        var go = new SceneObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));
        DontDestroyOnLoad(go);
    }

    internal static void ResetAll() { s_systems.Clear(); s_raycasters.Clear(); }
}
