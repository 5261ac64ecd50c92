using System.Reflection;

namespace Engine;

/// <summary>The registry of asset codecs by kind; the engine's own codecs are found by reflection, others register.</summary>
public static class AssetCodecs
{
    private static readonly Dictionary<string, IAssetCodec> s_byKind = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static bool s_discovered;

    /// <summary>Adds or replaces the codec of its kind.</summary>
    public static void Register(IAssetCodec codec)
    {
        lock (s_lock) { Discover(); s_byKind[codec.Kind] = codec; }
    }

    public static bool TryGet(string kind, out IAssetCodec codec)
    {
        lock (s_lock)
        {
            Discover();
            return s_byKind.TryGetValue(kind, out codec!);
        }
    }

    public static IReadOnlyCollection<IAssetCodec> All
    {
        get { lock (s_lock) { Discover(); return s_byKind.Values.ToArray(); } }
    }

    /// <summary>The codec whose source ending is the longest match for the file name, and the asset name it gives.</summary>
    public static bool TryFindForSource(string fileName, out IAssetCodec codec, out string assetName)
    {
        codec = null!;
        assetName = "";
        var best = -1;
        foreach (var c in All)
            foreach (var ext in c.SourceExtensions)
                if (fileName.Length > ext.Length && fileName.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && ext.Length > best)
                {
                    best = ext.Length;
                    codec = c;
                    assetName = fileName[..^ext.Length];
                }
        return best >= 0;
    }

    private static void Discover()
    {
        if (s_discovered) return;
        s_discovered = true;
        foreach (var t in typeof(AssetCodecs).Assembly.GetTypes())
        {
            if (t.IsAbstract || t.IsInterface || !typeof(IAssetCodec).IsAssignableFrom(t)) continue;
            if (t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null) continue;
            var c = (IAssetCodec)Activator.CreateInstance(t)!;
            s_byKind.TryAdd(c.Kind, c);
        }
    }
}
