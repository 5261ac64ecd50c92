namespace Engine;

/// <summary>The custom clip asset types a timeline file may name; only registered types can be created from a file.</summary>
public static class ClipAssetTypes
{
    private static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);

    /// <summary>Registers <typeparamref name="T"/> under its class name (or the given name).</summary>
    public static void Register<T>(string? name = null) where T : ClipAsset, new()
    {
        lock (s_types) s_types[name ?? typeof(T).Name] = typeof(T);
    }

    public static bool TryGet(string name, out Type type)
    {
        lock (s_types) return s_types.TryGetValue(name, out type!);
    }

    public static IReadOnlyCollection<string> Names { get { lock (s_types) return s_types.Keys.ToArray(); } }
}
