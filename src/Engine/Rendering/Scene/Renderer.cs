namespace Engine;

/// <summary>Base of scene renderers (sprites, meshes, skeletons): materials, a place among the sorting layers, and the draws it hands each camera.</summary>
/// <remarks>
/// <see cref="SharedMaterials"/> are used as given. <see cref="Material"/> and <see cref="Materials"/> are the renderer's own
/// copies: the first read clones the shared material once, a write clones the given one once; the copies die with the renderer.
/// </remarks>
public abstract class Renderer : Behaviour
{
    private static readonly List<Renderer> s_enabled = new();
    private string _sortingLayerName = "Default";
    private Material?[] _shared = Array.Empty<Material?>();
    private Material?[] _owned = Array.Empty<Material?>();

    /// <summary>The enabled renderers on active objects, in enable order.</summary>
    public static IReadOnlyList<Renderer> AllEnabled => s_enabled;

    /// <summary>The first material, used as given (shared with everything else that uses it).</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set { if (_shared.Length == 0) { _shared = new Material?[1]; _owned = new Material?[1]; } _shared[0] = value; }
    }

    /// <summary>All materials, one per sub-mesh, used as given.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            value ??= Array.Empty<Material?>();
            var owned = new Material?[value.Length];
            for (int i = 0; i < value.Length && i < _owned.Length; i++)
                if (ReferenceEquals(_owned[i], value[i])) owned[i] = _owned[i];
            _shared = (Material?[])value.Clone();
            _owned = owned;
        }
    }

    /// <summary>The renderer's own copy of the first material (cloned once on first read or write).</summary>
    public Material? Material
    {
        get => InstanceAt(0);
        set => SetInstanceAt(0, value);
    }

    /// <summary>The renderer's own copies of all materials.</summary>
    public Material?[] Materials
    {
        get
        {
            var r = new Material?[_shared.Length];
            for (int i = 0; i < r.Length; i++) r[i] = InstanceAt(i);
            return r;
        }
        set
        {
            value ??= Array.Empty<Material?>();
            SharedMaterials = new Material?[value.Length];
            for (int i = 0; i < value.Length; i++) SetInstanceAt(i, value[i]);
        }
    }

    private Material? InstanceAt(int i)
    {
        if (i >= _shared.Length) return null;
        var m = _shared[i];
        if (m is null || m.IsDestroyed) return null;
        if (ReferenceEquals(_owned[i], m)) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _shared[i] = copy;
        _owned[i] = copy;
        return copy;
    }

    private void SetInstanceAt(int i, Material? value)
    {
        if (i >= _shared.Length)
        {
            Array.Resize(ref _shared, i + 1);
            Array.Resize(ref _owned, i + 1);
        }
        if (value is not null && ReferenceEquals(_owned[i], value)) { _shared[i] = value; return; }
        var copy = value is null ? null : new Material(value) { Name = value.Name + " (Instance)" };
        _shared[i] = copy;
        _owned[i] = copy;
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = SortingLayer.IsValid(value) ? value : "Default";
    }

    public int SortingLayerID { get => SortingLayer.NameToID(_sortingLayerName); set => _sortingLayerName = SortingLayer.IDToName(value); }
    public int SortingOrder { get; set; }

    /// <summary>Whether a camera draws it: enabled, on an active object (the camera also checks its culling mask).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The draw order in the last camera pass that drew it, or -1.</summary>
    public int LastDrawOrder { get; internal set; } = -1;

    /// <summary>Hands the renderer's meshes to a camera's pass; called once per camera that draws it, back to front.</summary>
    protected internal abstract void Render(RenderContext context);

    protected override void OnEnable() { if (!s_enabled.Contains(this)) s_enabled.Add(this); }
    protected override void OnDisable() { s_enabled.Remove(this); LastDrawOrder = -1; }

    protected override void OnDestroy()
    {
        s_enabled.Remove(this);
        foreach (var m in _owned) if (m is not null && !m.IsDestroyed) DestroyImmediate(m);
    }

    internal static void ResetAll() => s_enabled.Clear();
}
