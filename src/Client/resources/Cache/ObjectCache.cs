using Engine;

namespace Client.Library;

/// <summary>The asset cache: loads assets by name into groups through the bundle manager, clones and pools templates, releases groups.</summary>
public partial class ObjectCache : SingletonBehaviour<ObjectCache>
{
    /// <summary>Real seconds of finish callbacks per frame.</summary>
    public const float MAX_ALLOC_TIME = 0.1f;

    private readonly Dictionary<string, ObjectCacheRec> m_cachedAssets = new(StringComparer.Ordinal);
    private bool canGC = true;

    /// <summary>Whether the cache exists.</summary>
    public static new bool IsAlive => _instance != null;

    /// <summary>Whether the Lua environment may run full collections; set by scripts.</summary>
    public bool CanGCCollect { get => canGC; set => canGC = value; }

    /// <summary>Kept for the scripts; the cache neither sets nor reads it.</summary>
    public bool InCaching { get; set; }

    /// <summary>The cached object whatever its kind (the type argument is not used).</summary>
    public EngineObject? SharedObjectByType(string _assetName, Type? _assetType)
    {
        if (string.IsNullOrEmpty(_assetName))
        {
            EngineLog.Error("null name Asset");
            return null;
        }
        if (!m_cachedAssets.TryGetValue(_assetName, out var rec))
        {
            EngineLog.Error("Object " + _assetName + " is not found.");
            return null;
        }
        return rec.CachedObject;
    }

    private T? Shared<T>(string name) where T : EngineObject => SharedObjectByType(name, typeof(T)) as T;

    /// <summary>The cached sprite of that name, or nil when it was not cached.</summary>
    public Sprite? SharedSprite(string _assetName) => Shared<Sprite>(_assetName);

    /// <summary>The cached texture of that name, or nil when it was not cached.</summary>
    public Texture2D? SharedTexture2D(string _assetName) => Shared<Texture2D>(_assetName);

    /// <summary>The cached material of that name, or nil when it was not cached.</summary>
    public Material? SharedMaterial(string _assetName) => Shared<Material>(_assetName);

    /// <summary>The cached timeline of that name, or nil when it was not cached.</summary>
    public TimelineAsset? SharedPlayableAsset(string _assetName) => Shared<TimelineAsset>(_assetName);

    /// <summary>The cached animation clip of that name.</summary>
    public AnimationClip? SharedAnimationClip(string _assetName) => Shared<AnimationClip>(_assetName);

    /// <summary>The cached text asset of that name, or nil when it was not cached.</summary>
    public TextAsset? SharedTextAsset(string _assetName) => Shared<TextAsset>(_assetName);

    /// <summary>The cached sound of that name, or nil when it was not cached.</summary>
    public AudioClip? SharedAudioClip(string _assetName) => Shared<AudioClip>(_assetName);

    /// <summary>The cached skeleton data of that name, or nil when it was not cached.</summary>
    public Engine.Skeletal.SkeletonDataAsset? SharedSkeletonDataAsset(string _assetName) => Shared<Engine.Skeletal.SkeletonDataAsset>(_assetName);

    internal bool TryGetRecord(string name, out ObjectCacheRec rec) => m_cachedAssets.TryGetValue(name, out rec!);

    internal int CachedCount => m_cachedAssets.Count;

    public override void Clear() => ClearAll();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        m_isCachingTaskRuning = false;
    }

    protected override void AfterAwake()
    {
        base.AfterAwake();
        m_isCachingTaskRuning = true;
        _ = RunTaskLoop();
    }
}
