using Engine;

namespace Client.Library;

/// <summary>The files registered for each live model name; the first registration of a name wins.</summary>
public static class Live2dFilesSetting
{
    public static readonly Dictionary<string, List<string>> FileListMapping = new(StringComparer.Ordinal);

    public static void AddLive2dResources(string live2dName, List<string> res) => FileListMapping.TryAdd(live2dName, res);
}

/// <summary>Caches the asset list registered for a live model (file names without their last extension) into a group.</summary>
public class DynamicLive2dProxySetter : Behaviour, IDisposable
{
    private static readonly Dictionary<string, List<string>> _realFilesMapping = new(StringComparer.Ordinal);

    /// <summary>Kept for scripts; not used.</summary>
    public string GroupName = "public";

    /// <summary>
    /// Caches the files of "{newValue}.files.txt" into the module's group and calls onLoaded when done. An unknown key logs an
    /// error and calls onLoaded with nothing loaded.
    /// </summary>
    public void Set(string newValue, bool keep, string moduleName, ActionDelegate? onLoaded)
    {
        var key = string.Format("{0}.files.txt", newValue);
        if (!_realFilesMapping.TryGetValue(key, out var list))
        {
            if (Live2dFilesSetting.FileListMapping.TryGetValue(key, out var files))
            {
                list = files.Select(f => f.LastIndexOf('.') is var i and >= 0 ? f[..i] : f).ToList();
                _realFilesMapping[key] = list;
            }
            else
            {
                Debuger.LogFormat("没有找到对应的live2d文件列表{0}", key, LogLevel.Error);
                onLoaded?.Invoke();
                return;
            }
        }
        ObjectCache.instance.CacheAssets(keep, moduleName, null, onLoaded, list.ToArray());
    }

    public void Dispose() { }

    internal static void ResetAll() => _realFilesMapping.Clear();
}
