using Engine;

namespace Client.Library;

/// <summary>The bundle manager: opens bundles after their dependencies, keeps them while a module holds them, reads the mapping and the Lua bundles.</summary>
public partial class ResManager : SingletonBehaviour<ResManager>
{
    // The client's own asset kinds decode from the bundles this manager opens.
    static ResManager() => ClientAssetKinds.Register();

    public const string ManifestAssetName = "AssetBundleManifest";
    public const string GlobalConfigBundle = "globalconfig.uab";
    public const string GlobalResModule = "GlobalRes";
    public const string MappingAssetName = "asset_mapping.txt";
    public const string ScriptModule = "scriptcore";
    public const string LuaBundle = "lua/lua.uab";
    public const string PbBundle = "lua/pb.uab";
    public const string ConfTableBundle = "lua/configtable.uab";

    private readonly Dictionary<string, CachedBundleInfo> m_haveLoadedBundleDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _bundleMappingDict = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<string>> _bundleIncludeAssetNameDict = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_loadingBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> m_bundleDependencyInfoCaches = new(StringComparer.OrdinalIgnoreCase);
    private BundleManifest? _manifest;
    private string? _downBundlePath;

    /// <summary>Base address of missing bundles; a "/" is appended when it has none.</summary>
    public string? DownBundlePath
    {
        get => _downBundlePath;
        set => _downBundlePath = value is null || value.EndsWith('/') ? value : value + "/";
    }

    public bool Initialized { get; private set; }

    /// <summary>Reads the manifest, then the asset mapping; finishes at once when already initialised.</summary>
    public async Task Init()
    {
        if (Initialized) return;
        await ReadManifest();
        await ReadMapping();
        Initialized = true;
    }

    public int bundleCount() => m_haveLoadedBundleDict.Count;

    public bool IsBundleInLoading(string bundleName) => m_loadingBundles.Contains(bundleName);

    /// <summary>The asset names of a bundle: from the mapping, else the bundle's own list (then remembered).</summary>
    public List<string> GetAssetNamesInBundle(AssetBundle bundle)
    {
        if (_bundleIncludeAssetNameDict.TryGetValue(bundle.Name, out var names)) return names;
        names = bundle.GetAllAssetNames().ToList();
        _bundleIncludeAssetNameDict[bundle.Name] = names;
        return names;
    }

    public string? BundlePathByAssetName(string assetName)
    {
        if (assetName is not null && _bundleMappingDict.TryGetValue(assetName, out var b)) return b;
        EngineLog.Error(assetName + " 不存在任何bundle对应");
        return null;
    }

    public string AssetPathByAssetName(string assetName)
    {
        if (assetName is not null && _bundleMappingDict.TryGetValue(assetName, out var b)) return b;
        Debuger.LogFormat("没有找到对应的Asset {0}!", assetName, LogLevel.Error);
        return "";
    }

    /// <summary>Unloads every bundle with its objects and forgets the mapping; the Lua tables and the manifest stay until the next Init.</summary>
    public override void Clear()
    {
        Initialized = false;
        foreach (var info in m_haveLoadedBundleDict.Values)
        {
            if (info.bundle is null) continue;
            info.bundle.Unload(true);
            info.bundle = null;
        }
        m_haveLoadedBundleDict.Clear();
        _bundleMappingDict.Clear();
        m_bundleDependencyInfoCaches.Clear();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Application.LowMemory -= OnLowMemory;
    }

    protected override void AfterAwake()
    {
        base.AfterAwake();
        Application.LowMemory += OnLowMemory;
    }

    private void OnLowMemory()
    {
        EngineLog.Warning("Low memory detected. GC and UnloadUnusedAssets.");
        BuiltinResources.UnloadUnusedAssets();
        EngineRuntime.RequestFullCollection();
    }

    internal bool TryGetLoaded(string bundleName, out CachedBundleInfo info) => m_haveLoadedBundleDict.TryGetValue(bundleName, out info!);
}
