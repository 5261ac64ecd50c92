namespace Engine;

/// <summary>The built-in resource folder shipped with the application ("Prefabs/start"), decoded by the asset codecs.</summary>
public static class BuiltinResources
{
    private static readonly Dictionary<string, EngineObject[]> s_cache = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, EngineObject> s_registered = new(StringComparer.OrdinalIgnoreCase);
    private static string? s_root;

    /// <summary>The folder the resources are read from; "Resources" beside the executable unless set.</summary>
    public static string Root
    {
        get => s_root ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        set { s_root = value; s_cache.Clear(); }
    }

    /// <summary>How often unloading of unreferenced assets was requested.</summary>
    public static int UnloadUnusedRequests { get; private set; }

    /// <summary>Adds an object under a path, as if it were a file of the folder (tools and tests).</summary>
    public static void Register(string path, EngineObject asset) => s_registered[Normalize(path)] = asset;

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The first object of the resource at the path (without its file ending) that is of the type; none when absent.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = Normalize(path);
        if (s_registered.TryGetValue(key, out var reg)) return reg && type.IsInstanceOfType(reg) ? reg : null;
        if (!s_cache.TryGetValue(key, out var objs) || objs.Any(o => !o))
        {
            objs = LoadFile(key);
            s_cache[key] = objs;
        }
        foreach (var o in objs) if (type.IsInstanceOfType(o)) return o;
        return null;
    }

    /// <summary>Frees the decoded bundle assets nothing holds (see <see cref="AssetBundle"/>); built-in objects stay cached.</summary>
    /// <returns>How many decoded assets were freed.</returns>
    public static int UnloadUnusedAssets()
    {
        UnloadUnusedRequests++;
        return AssetBundle.UnloadUnusedAssets();
    }

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    private static EngineObject[] LoadFile(string key)
    {
        if (Path.IsPathRooted(key) || key.Split('/').Contains("..")) return Array.Empty<EngineObject>();
        var dir = Path.Combine(Root, Path.GetDirectoryName(key) ?? "");
        var stem = Path.GetFileName(key);
        if (!Directory.Exists(dir)) return Array.Empty<EngineObject>();
        foreach (var file in Directory.EnumerateFiles(dir, stem + ".*").OrderBy(f => f, StringComparer.Ordinal))
        {
            if (!AssetCodecs.TryFindForSource(Path.GetFileName(file), out var codec, out var name) || !name.Equals(stem, StringComparison.OrdinalIgnoreCase))
                continue;
            try
            {
                var asset = codec.Import(name, file);
                var list = new List<EngineObject>();
                var main = Decode(asset, null);
                if (main is null) return Array.Empty<EngineObject>();
                list.Add(main);
                foreach (var s in asset.Subs) if (Decode(s, main) is { } o) list.Add(o);
                return list.ToArray();
            }
            catch (Exception e)
            {
                EngineLog.Error("Built-in resource {0} could not be loaded: {1}", key, e.Message);
                return Array.Empty<EngineObject>();
            }
        }
        return Array.Empty<EngineObject>();
    }

    private static EngineObject? Decode(BundleAsset a, EngineObject? main)
    {
        if (!AssetCodecs.TryGet(a.Kind, out var codec)) return null;
        var o = codec.Decode(new AssetDecodeContext(a.Name, a.Data, main));
        if (o is not null) o.Name = a.Name;
        return o;
    }

    internal static void ResetForNewHost()
    {
        s_cache.Clear();
        s_registered.Clear();
        UnloadUnusedRequests = 0;
    }
}
