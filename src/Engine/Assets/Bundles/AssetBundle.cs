namespace Engine;

/// <summary>An opened bundle of assets; assets decode on first load and stay loaded until the bundle unloads them.</summary>
public sealed partial class AssetBundle : DataObject
{
    private static readonly List<AssetBundle> s_open = new();

    private readonly byte[] _bytes;
    private readonly Dictionary<string, BundleFile.Entry> _entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly string[] _names;
    private readonly Dictionary<string, EngineObject[]> _loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _decoding = new(StringComparer.OrdinalIgnoreCase);

    private AssetBundle(string name, byte[] bytes, BundleFile.Entry[] entries)
    {
        Name = name;
        _bytes = bytes;
        foreach (var e in entries) _entries.TryAdd(e.Name, e);
        _names = entries.Select(e => e.Name).ToArray();
    }

    /// <summary>Bundles opened and not yet unloaded.</summary>
    public static IReadOnlyList<AssetBundle> AllLoaded => s_open;

    /// <summary>Opens a bundle file in the background; none for a missing or damaged file. The file is not kept open.</summary>
    public static async Task<AssetBundle?> LoadFromFileAsync(string path)
    {
        byte[]? bytes;
        try { bytes = await Task.Run(() => File.Exists(path) ? File.ReadAllBytes(path) : null); }
        catch (Exception e) { EngineLog.Warning("Unable to read bundle {0}: {1}", path, e.Message); return null; }
        if (bytes is null) { EngineLog.Warning("Unable to open bundle {0}: file not found", path); return null; }
        return Open(bytes, path);
    }

    /// <summary>Opens a bundle file at once; none for a missing or damaged file.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) { EngineLog.Warning("Unable to open bundle {0}: file not found", path); return null; }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) { EngineLog.Warning("Unable to read bundle {0}: {1}", path, e.Message); return null; }
        return Open(bytes, path);
    }

    /// <summary>Opens a bundle from bytes (for example a web answer's body); none when they are not a bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[]? bytes, string source = "memory") =>
        bytes is null ? null : Open(bytes, source);

    /// <summary>The bundle in a finished web request's body; none for a failed request or a body that is not a bundle.</summary>
    public static AssetBundle? FromWebRequest(WebRequest request) =>
        request.IsDone && request.Error is null ? LoadFromMemory(request.Bytes, request.Url) : null;

    private static AssetBundle? Open(byte[] bytes, string source)
    {
        try
        {
            var (name, entries) = BundleFile.Read(bytes);
            var b = new AssetBundle(name, bytes, entries);
            s_open.Add(b);
            return b;
        }
        catch (InvalidDataException e)
        {
            EngineLog.Warning("Unable to open bundle {0}: {1}", source, e.Message);
            return null;
        }
    }

    /// <summary>The names of every asset in the bundle, in stored order.</summary>
    public string[] GetAllAssetNames() => IsDestroyed ? Array.Empty<string>() : (string[])_names.Clone();

    public bool Contains(string name) => !IsDestroyed && _entries.ContainsKey(name);

    /// <summary>The main object of an asset; none when absent.</summary>
    public EngineObject? LoadAsset(string name)
    {
        var all = LoadAssetWithSubAssets(name);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first object of the asset and its sub-assets that is of the type.</summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        foreach (var o in LoadAssetWithSubAssets(name))
            if (type.IsInstanceOfType(o)) return o;
        return null;
    }

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads the asset on the next frame (at once when no frame runs), for callers that await.</summary>
    public async Task<EngineObject?> LoadAssetAsync(string name, Type? type = null)
    {
        if (EngineLoop.InFrame) await Frames.Next();
        return type is null ? LoadAsset(name) : LoadAsset(name, type);
    }

    /// <summary>The asset's main object followed by its sub-assets; empty when absent or undecodable.</summary>
    public EngineObject[] LoadAssetWithSubAssets(string name)
    {
        if (IsDestroyed || string.IsNullOrEmpty(name) || !_entries.TryGetValue(name, out var e)) return Array.Empty<EngineObject>();
        if (_loaded.TryGetValue(e.Name, out var done)) return (EngineObject[])done.Clone();
        if (!_decoding.Add(e.Name))
        {
            EngineLog.Error("Bundle {0}: asset {1} refers to itself while loading", Name, e.Name);
            return Array.Empty<EngineObject>();
        }
        try
        {
            var objs = Decode(e);
            _loaded[e.Name] = objs;
            return (EngineObject[])objs.Clone();
        }
        finally { _decoding.Remove(e.Name); }
    }

    /// <summary>Every asset (and sub-asset) of the type, loading all assets.</summary>
    public EngineObject[] LoadAllAssets(Type type)
    {
        var list = new List<EngineObject>();
        foreach (var n in _names)
            foreach (var o in LoadAssetWithSubAssets(n))
                if (type.IsInstanceOfType(o)) list.Add(o);
        return list.ToArray();
    }

    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Closes the bundle; with true every object loaded from it is destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        if (unloadAllLoadedObjects)
            foreach (var objs in _loaded.Values)
                foreach (var o in objs) DestroyImmediate(o);
        _loaded.Clear();
        s_open.Remove(this);
        DestroyImmediate(this);
    }

    protected override void OnDestroy() => s_open.Remove(this);

    private EngineObject[] Decode(BundleFile.Entry e)
    {
        var main = DecodeOne(e, null);
        if (main is null) return Array.Empty<EngineObject>();
        var list = new List<EngineObject> { main };
        foreach (var s in e.Subs)
        {
            var o = DecodeOne(s, main);
            if (o is not null) list.Add(o);
        }
        return list.ToArray();
    }

    private EngineObject? DecodeOne(BundleFile.Entry e, EngineObject? main)
    {
        if (!AssetCodecs.TryGet(e.Kind, out var codec))
        {
            EngineLog.Error("Bundle {0}: no decoder for asset {1} of kind {2}", Name, e.Name, e.Kind);
            return null;
        }
        try
        {
            var ctx = new AssetDecodeContext(e.Name, new ReadOnlyMemory<byte>(_bytes, e.Offset, e.Length), main, ResolveReference);
            var o = codec.Decode(ctx);
            if (o is not null) o.Name = e.Name;
            return o;
        }
        catch (Exception ex)
        {
            EngineLog.Error("Bundle {0}: asset {1} could not be decoded: {2}", Name, e.Name, ex.Message);
            return null;
        }
    }

    /// <summary>Resolves an asset named inside one of this bundle's assets: this bundle, other open bundles, built-ins.</summary>
    internal EngineObject? ResolveReference(string name, Type type)
    {
        if (Contains(name)) return LoadAsset(name, type);
        foreach (var b in s_open.ToArray())
            if (!ReferenceEquals(b, this) && b.Contains(name)) return b.LoadAsset(name, type);
        return BuiltinResources.Load(name, type);
    }

    internal static void ResetForNewHost()
    {
        foreach (var b in s_open.ToArray()) b.Unload(true);
        s_open.Clear();
    }
}
