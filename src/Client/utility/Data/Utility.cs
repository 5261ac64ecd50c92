using Engine;

namespace Client.Library;

/// <summary>Folder clearing and copying, and a weighted random choice among objects.</summary>
public static class Utility
{
    private static readonly Dictionary<object, (float Start, float End)> _randomIntervalMap = new();

    /// <summary>Deletes everything inside the folder (sub-folders with their contents); the folder stays. Nothing when it does not exist.</summary>
    public static void ClearFileInDir(string dirPath)
    {
        ArgumentNullException.ThrowIfNull(dirPath);
        if (!Directory.Exists(dirPath)) return;
        var dir = new DirectoryInfo(dirPath);
        foreach (var sub in dir.GetDirectories()) sub.Delete(true);
        foreach (var file in dir.GetFiles()) file.Delete();
    }

    /// <summary>Copies every folder and file under <paramref name="sourcePath"/> to the same place under <paramref name="destPath"/>, overwriting files.</summary>
    /// <remarks>Only the leading source path is replaced: a folder whose name repeats the source path keeps its name.</remarks>
    public static void CopyEntireDir(string sourcePath, string destPath)
    {
        ArgumentNullException.ThrowIfNull(sourcePath);
        ArgumentNullException.ThrowIfNull(destPath);
        string Map(string path) => Path.Join(destPath, Path.GetRelativePath(sourcePath, path));
        foreach (var dir in Directory.GetDirectories(sourcePath, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Map(dir));
        Directory.CreateDirectory(destPath);
        foreach (var file in Directory.GetFiles(sourcePath, "*", SearchOption.AllDirectories)) File.Copy(file, Map(file), true);
    }

    /// <summary>One of the map's objects, each with its weight's share of the total; none for an empty map.</summary>
    public static object? RandomObjectByWeight(Dictionary<object, float> weightInfo)
    {
        ArgumentNullException.ThrowIfNull(weightInfo);
        float sum = 0;
        foreach (var w in weightInfo.Values) sum += w;
        return RandomObjectAt(weightInfo, UniformRandom.Range(0, sum));
    }

    internal static object? RandomObjectAt(Dictionary<object, float> weightInfo, float r)
    {
        _randomIntervalMap.Clear();
        float f = 0;
        object? last = null;
        foreach (var (obj, w) in weightInfo)
        {
            _randomIntervalMap[obj] = (f, f + w);
            f += w;
            last = obj;
        }
        foreach (var (obj, (start, end)) in _randomIntervalMap)
            if (start <= r && (r < end || (ReferenceEquals(obj, last) && r <= end))) return obj;
        return null;
    }

    internal static void ResetForNewRun() => _randomIntervalMap.Clear();
}
