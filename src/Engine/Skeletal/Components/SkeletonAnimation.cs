namespace Engine.Skeletal;

/// <summary>
/// A skeleton in the scene: a renderer whose mesh (in the object's local space, one unit per skeleton unit) is rebuilt each
/// frame after the animation state advanced. Each atlas page draws with its material; <see cref="Renderer.Materials"/> gives the
/// renderer's own instances (made once, on first access), as with any renderer.
/// </summary>
public partial class SkeletonAnimation : Renderer
{
    private readonly SkeletonInstance _instance = new();
    private readonly Mesh _drawMesh = new() { Name = "Skeleton Mesh" };
    private readonly Dictionary<Material, Material> _additive = new();

    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    /// <summary>The animation played on track 0 when the component initialises.</summary>
    public string AnimationName = "";

    /// <summary>Whether the starting animation loops; plays set it.</summary>
    public bool Loop;

    public bool InitialFlipX;
    public bool InitialFlipY;

    public float TimeScale = 1;

    public bool UnscaledTime;

    public Skeleton? Skeleton => _instance.Skeleton;
    public AnimationState? AnimationState => _instance.State;
    public bool Valid => _instance.IsValid;

    /// <summary>The mesh built at the end of the last frame (skeleton space = the object's local space).</summary>
    public SkeletonMesh Mesh { get; } = new();

    /// <summary>The name of the animation whose completion the latest play with a callback waits for.</summary>
    public string completeAnimName { get => _instance.CompleteAnimName; set => _instance.CompleteAnimName = value ?? ""; }

    /// <summary>The material a page is drawn with: the renderer's own copy once one was made, else the page's shared material.</summary>
    public Material? DrawnMaterial(int page)
    {
        var mats = SharedMaterials;
        return page >= 0 && page < mats.Length ? mats[page] : null;
    }

    protected override void Awake()
    {
        if (SkeletonDataAsset is not null) Initialize(false);
    }

    /// <summary>Makes the skeleton and state from the data asset; overwrite replaces a set-up made from the same asset too.</summary>
    public void Initialize(bool overwrite)
    {
        if (overwrite || !ReferenceEquals(_instance.InitializedFrom, SkeletonDataAsset))
            SharedMaterials = SkeletonDataAsset is { AtlasAssets.Count: > 0 } a ? a.AtlasAssets[0].Materials.ToArray() : Array.Empty<Material?>();
        _instance.Initialize(SkeletonDataAsset, overwrite, AnimationName, Loop, InitialFlipX, InitialFlipY);
        if (_instance.Skeleton is { } s) Mesh.Build(s);
    }

    public void ClearState()
    {
        _instance.State?.ClearTracks();
    }

    protected override void Update()
    {
        if (!_instance.IsValid) return;
        _instance.Update((UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * TimeScale);
    }

    protected override void LateUpdate()
    {
        if (_instance.Skeleton is { } s) Mesh.Build(s);
    }

    /// <summary>Plays on a track over what plays there (no clearing); see <see cref="SkeletonGraphic.PlayAnimation"/> for the callback.</summary>
    public TrackEntry? PlayAnimation(string animationName, bool loop, Action? onFinished = null, int trackIndex = 0) =>
        PlayAniamtionInternal(animationName, false, loop, onFinished, trackIndex);

    public TrackEntry? PlayAnimationWithoutReset(string animationName, bool loop, Action? onFinished = null, int trackIndex = 0) =>
        PlayAniamtionInternal(animationName, false, loop, onFinished, trackIndex);

    private TrackEntry? PlayAniamtionInternal(string animationName, bool resetPose, bool loop, Action? onFinished, int trackIndex)
    {
        if (_instance.State is null) return null;
        Loop = loop;
        return _instance.Play(animationName, loop, onFinished, trackIndex, clearFirst: resetPose, resetPose: resetPose);
    }

    /// <summary>Hands each run of triangles (one page and blend) to the camera with its page's material and texture.</summary>
    protected internal override void Render(RenderContext context)
    {
        if (_instance.Skeleton is null || Mesh.VertexCount == 0) return;
        FillDrawMesh();
        var matrix = Transform.LocalToWorldMatrix;
        var mats = SharedMaterials;
        for (int i = 0; i < Mesh.SubMeshes.Count; i++)
        {
            var sub = Mesh.SubMeshes[i];
            var mat = sub.PageIndex < mats.Length ? mats[sub.PageIndex] : null;
            var texture = SkeletonDataAsset?.AtlasAssets.Count > 0 ? SkeletonDataAsset.AtlasAssets[0].PageTexture(sub.PageIndex) : null;
            if (sub.Blend == SlotBlend.Additive && mat is not null) mat = Additive(mat);
            context.DrawMesh(_drawMesh, matrix, mat, texture, i, Color.white);
        }
    }

    private void FillDrawMesh()
    {
        var m = _drawMesh;
        m.Vertices.Clear(); m.Colors.Clear(); m.UV.Clear();
        for (int i = 0; i < Mesh.VertexCount; i++)
        {
            m.Vertices.Add(new Vector3(Mesh.Positions[i * 2], Mesh.Positions[i * 2 + 1], 0));
            m.UV.Add(new Vector2(Mesh.UVs[i * 2], Mesh.UVs[i * 2 + 1]));
            m.Colors.Add(Mesh.Colors[i]);
        }
        m.SubMeshCount = Math.Max(1, Mesh.SubMeshes.Count);
        for (int i = 0; i < Mesh.SubMeshes.Count; i++)
        {
            var sub = Mesh.SubMeshes[i];
            m.SetTriangles(new ArraySegment<int>(Mesh.Indices, sub.IndexStart, sub.IndexCount), i);
        }
    }

    private Material Additive(Material page)
    {
        if (_additive.TryGetValue(page, out var a) && !a.IsDestroyed) return a;
        var shader = Shader.Find("UI/Additive");
        a = shader is null ? page : new Material(page) { Name = page.Name + " (Additive)", Shader = shader };
        _additive[page] = a;
        return a;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var a in _additive.Values) if (a is not null && !a.IsDestroyed) DestroyImmediate(a);
        DestroyImmediate(_drawMesh);
    }

    /// <summary>The bone's position in the world (through this object's transform).</summary>
    public Vector3 BoneWorldPosition(string boneName) =>
        _instance.Skeleton?.FindBone(boneName) is { } b ? b.GetWorldPosition(Transform) : Vector3.zero;
}
