using Engine.UI;

namespace Engine.Skeletal;

/// <summary>
/// A skeleton drawn as a UI graphic on a canvas. Skeleton units become canvas pixels by the canvas's reference pixels per unit;
/// the graphic's colour tints the whole skeleton. Draws the atlas's first page (a UI graphic has one texture).
/// </summary>
public partial class SkeletonGraphic : MaskableGraphic
{
    private readonly SkeletonInstance _instance = new();
    private readonly SkeletonMesh _mesh = new();
    private SkeletonDataAsset? _dataAsset;
    private bool _warnedPages;

    /// <summary>The skeleton asset; changing it takes effect at the next <see cref="Initialize"/>.</summary>
    public SkeletonDataAsset? SkeletonDataAsset { get => _dataAsset; set => _dataAsset = value; }

    /// <summary>The animation played on track 0 when the graphic initialises, and whether it loops.</summary>
    public string StartingAnimation = "";
    public bool StartingLoop;

    public bool InitialFlipX;
    public bool InitialFlipY;

    /// <summary>While set, the graphic neither advances nor rebuilds its skeleton.</summary>
    public bool Freeze;

    /// <summary>Multiplies the frame's time step.</summary>
    public float TimeScale = 1;

    /// <summary>Advance by real time instead of game time.</summary>
    public bool UnscaledTime;

    public Skeleton? Skeleton => _instance.Skeleton;
    public AnimationState? AnimationState => _instance.State;
    public SkeletonData? SkeletonData => _instance.Skeleton?.Data ?? _dataAsset?.GetSkeletonData();
    public bool IsValid => _instance.IsValid;

    /// <summary>The name of the animation whose completion the latest play with a callback waits for.</summary>
    public string completeAnimName { get => _instance.CompleteAnimName; set => _instance.CompleteAnimName = value ?? ""; }

    /// <summary>Skeleton units to the graphic's local units.</summary>
    public float MeshScale => Canvas?.ReferencePixelsPerUnit ?? 100;

    public override Texture2D MainTexture => _dataAsset?.PageTexture(0) ?? Texture2D.WhiteTexture;

    /// <summary>The material drawn with now (after an override set through <see cref="Graphic.Material"/> and modifiers).</summary>
    public Material CurrentRenderingMaterial => MaterialForRendering;

    protected override void Awake()
    {
        base.Awake();
        if (_dataAsset is not null) Initialize(false);
    }

    /// <summary>Makes the skeleton from the data asset (again when overwrite is set) and plays the starting animation.</summary>
    public void Initialize(bool overwrite)
    {
        _instance.Initialize(_dataAsset, overwrite, StartingAnimation, StartingLoop, InitialFlipX, InitialFlipY);
        SetAllDirty();
    }

    /// <summary>Drops the skeleton; the graphic draws nothing until initialised again.</summary>
    public void Clear()
    {
        _instance.Clear();
        SetVerticesDirty();
    }

    protected override void Update()
    {
        if (Freeze || !_instance.IsValid) return;
        float dt = (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * TimeScale;
        _instance.Update(dt);
        SetVerticesDirty();
    }

    /// <summary>Poses the skeleton for the current state at once (after changing bones or tracks by hand).</summary>
    public void UpdateMesh()
    {
        if (!_instance.IsValid) return;
        _instance.Update(0);
        SetVerticesDirty();
    }

    /// <summary>
    /// Clears all tracks, sets the starting loop flag and plays the animation on the track; with a callback and no loop the
    /// callback runs once when an entry of that name completes. Returns the new entry (none for an unknown name).
    /// </summary>
    public TrackEntry? PlayAnimation(string animationName, bool loop, Action? onFinished = null, int trackIndex = 0)
    {
        StartingLoop = loop;
        return _instance.Play(animationName, loop, onFinished, trackIndex, clearFirst: true, resetPose: false);
    }

    /// <summary>The bone of that name, or none.</summary>
    public Bone? FindBone(string name) => _instance.Skeleton?.FindBone(name);

    protected override void UpdateGeometry()
    {
        var cr = CanvasRenderer;
        if (_instance.Skeleton is not { } skeleton) { cr.Clear(); return; }
        _mesh.Build(skeleton);
        float k = MeshScale;
        Color tint = Color;
        int vertexCount = _mesh.VertexCount;
        if (cr.Verts.Length < vertexCount) cr.Verts = new UIVertex[Math.Max(vertexCount, cr.Verts.Length * 2)];
        for (int i = 0; i < vertexCount; i++)
        {
            Color c = _mesh.Colors[i];
            cr.Verts[i] = new UIVertex
            {
                position = new Vector3(_mesh.Positions[i * 2] * k, _mesh.Positions[i * 2 + 1] * k, 0),
                color = c * tint,
                uv0 = new Vector2(_mesh.UVs[i * 2], _mesh.UVs[i * 2 + 1]),
            };
        }
        cr.VertCount = vertexCount;
        int tri = 0;
        if (cr.Tris.Length < _mesh.IndexCount) cr.Tris = new int[Math.Max(_mesh.IndexCount, cr.Tris.Length * 2)];
        foreach (var sub in _mesh.SubMeshes)
        {
            if (sub.PageIndex != 0)
            {
                if (!_warnedPages) { _warnedPages = true; EngineLog.Warning("skeleton graphic {0}: only the atlas's first page is drawn", Name); }
                continue;
            }
            Array.Copy(_mesh.Indices, sub.IndexStart, cr.Tris, tri, sub.IndexCount);
            tri += sub.IndexCount;
        }
        cr.TriCount = tri;
    }
}
