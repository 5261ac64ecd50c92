using Engine;

namespace Client.Library;

/// <summary>The bundle manager: opens bundles after their dependencies, keeps them while a module holds them, reads the mapping and the Lua bundles.</summary>
public partial class ResManager : SingletonBehaviour<ResManager>
{
    // The client's own asset kinds decode from the bundles this manager opens.
    static ResManager() => ClientAssetKinds.Register();

    /// <summary>The asset name of the bundle dependency manifest.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";
    /// <summary>The bundle holding the asset-to-bundle mapping.</summary>
    public const string GlobalConfigBundle = "globalconfig.uab";
    /// <summary>The group that holds the mapping bundle.</summary>
    public const string GlobalResModule = "GlobalRes";
    /// <summary>The asset of the mapping: one line per asset and its bundle.</summary>
    public const string MappingAssetName = "asset_mapping.txt";
    /// <summary>The group that holds the Lua bundles.</summary>
    public const string ScriptModule = "scriptcore";
    /// <summary>The bundle of the (enciphered) scripts.</summary>
    public const string LuaBundle = "lua/lua.uab";
    /// <summary>The bundle of the (enciphered) protobuf descriptor sets.</summary>
    public const string PbBundle = "lua/pb.uab";
    /// <summary>The bundle of the configuration tables (`require` finds them after the scripts).</summary>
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

    /// <summary>Whether the mapping and manifest are loaded.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Reads the manifest, then the asset mapping; finishes at once when already initialised.</summary>
    public async Task Init()
    {
        if (Initialized) return;
        await ReadManifest();
        await ReadMapping();
        Initialized = true;
    }

    /// <summary>How many bundles are loaded now.</summary>
    public int bundleCount() => m_haveLoadedBundleDict.Count;

    /// <summary>Whether the bundle is being loaded now.</summary>
    public bool IsBundleInLoading(string bundleName) => m_loadingBundles.Contains(bundleName);

    /// <summary>The asset names of a bundle: from the mapping, else the bundle's own list (then remembered).</summary>
    public List<string> GetAssetNamesInBundle(AssetBundle bundle)
    {
        if (_bundleIncludeAssetNameDict.TryGetValue(bundle.Name, out var names)) return names;
        names = bundle.GetAllAssetNames().ToList();
        _bundleIncludeAssetNameDict[bundle.Name] = names;
        return names;
    }

    /// <summary>The bundle that holds the asset, or nil when the mapping does not know it.</summary>
    public string? BundlePathByAssetName(string assetName)
    {
        if (assetName is not null && _bundleMappingDict.TryGetValue(assetName, out var b)) return b;
        EngineLog.Error(assetName + " 不存在任何bundle对应");
        return null;
    }

    /// <summary>The asset's path inside its bundle.</summary>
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
