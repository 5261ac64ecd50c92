namespace Engine.Skeletal;

/// <summary>
/// A skeleton in the scene: a renderer whose mesh (in the object's local space, one unit per skeleton unit) is rebuilt each
/// frame after the animation state advanced. Each atlas page draws with its material; <see cref="Materials"/> gives the
/// renderer's own instances (made once, on first access), as with any renderer.
/// </summary>
public partial class SkeletonAnimation : Renderer
{
    private readonly SkeletonInstance _instance = new();
    private Material[]? _instances;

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

    /// <summary>The atlas pages' shared materials.</summary>
    public Material[] SharedMaterials => SkeletonDataAsset is { AtlasAssets.Count: > 0 } a ? a.AtlasAssets[0].Materials.ToArray() : Array.Empty<Material>();

    /// <summary>The renderer's own copies of the page materials, made on first access; editing them leaves the shared ones alone.</summary>
    public Material[] Materials
    {
        get
        {
            if (_instances is null)
            {
                var shared = SharedMaterials;
                _instances = new Material[shared.Length];
                for (int i = 0; i < shared.Length; i++) _instances[i] = new Material(shared[i]) { Name = shared[i].Name + " (Instance)" };
            }
            return _instances;
        }
    }

    /// <summary>The material a page is drawn with: the instance when one was made, else the shared one.</summary>
    public Material? DrawnMaterial(int page)
    {
        if (_instances is not null && page >= 0 && page < _instances.Length) return _instances[page];
        var shared = SharedMaterials;
        return page >= 0 && page < shared.Length ? shared[page] : SharedMaterial;
    }

    protected override void Awake()
    {
        if (SkeletonDataAsset is not null) Initialize(false);
    }

    /// <summary>Makes the skeleton and state from the data asset; overwrite replaces a set-up made from the same asset too.</summary>
    public void Initialize(bool overwrite)
    {
        if (overwrite || !ReferenceEquals(_instance.InitializedFrom, SkeletonDataAsset)) _instances = null;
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

    /// <summary>The bone's position in the world (through this object's transform).</summary>
    public Vector3 BoneWorldPosition(string boneName) =>
        _instance.Skeleton?.FindBone(boneName) is { } b ? b.GetWorldPosition(Transform) : Vector3.zero;
}
