using System.Text.Json;

namespace Engine;

/// <summary>The bundles of a build and the bundles each one depends on.</summary>
public sealed class BundleManifest : DataObject
{
    private readonly SortedDictionary<string, string[]> _direct = new(StringComparer.Ordinal);

    public static BundleManifest Create(IEnumerable<KeyValuePair<string, string[]>> direct)
    {
        var m = new BundleManifest { Name = "AssetBundleManifest" };
        foreach (var (k, v) in direct) m._direct[k] = v.Distinct().OrderBy(x => x, StringComparer.Ordinal).ToArray();
        return m;
    }

    public string[] GetAllAssetBundles() => _direct.Keys.ToArray();

    public string[] GetDirectDependencies(string bundleName) =>
        _direct.TryGetValue(bundleName, out var d) ? (string[])d.Clone() : Array.Empty<string>();

    /// <summary>Every direct and indirect dependency, each once, nearest first; the bundle itself is left out even in a cycle.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var result = new List<string>();
        var queue = new Queue<string>();
        queue.Enqueue(bundleName);
        while (queue.Count > 0)
            foreach (var d in GetDirectDependencies(queue.Dequeue()))
                if (seen.Add(d)) { result.Add(d); queue.Enqueue(d); }
        return result.ToArray();
    }

    /// <summary>The stored form: a JSON object of bundle name to its direct dependencies, keys in ordinal order.</summary>
    public byte[] ToJsonBytes() => JsonSerializer.SerializeToUtf8Bytes(_direct, new JsonSerializerOptions { WriteIndented = true });

    public static BundleManifest FromJson(ReadOnlySpan<byte> json)
    {
        var d = JsonSerializer.Deserialize<Dictionary<string, string[]>>(json) ?? new();
        return Create(d);
    }
}
