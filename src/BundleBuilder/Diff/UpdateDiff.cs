using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace BundleBuilder.Diff;

/// <summary>What to diff: the old and new packaged sets, where to write, the new version and how to cut the archives.</summary>
public sealed class DiffOptions
{
    /// <summary>Relative "/"-separated path to bytes of the set the clients have.</summary>
    public required IReadOnlyDictionary<string, byte[]> OldFiles { get; init; }

    public required IReadOnlyDictionary<string, byte[]> NewFiles { get; init; }

    /// <summary>Receives the archives (in "archives/") and "scenario.json".</summary>
    public required string OutputDir { get; init; }

    /// <summary>The server's resource version of the update.</summary>
    public required string Version { get; init; }

    /// <summary>How many archives the changed files are spread over (at least 1, at most one per file).</summary>
    public int ArchiveCount { get; init; } = 1;

    /// <summary>Offer the archives as a back update instead of an update before the game starts.</summary>
    public bool BackUpdate { get; init; }
}

/// <summary>The archives written and the files they carry.</summary>
public sealed record DiffResult(IReadOnlyList<string> Archives, IReadOnlyList<string> ChangedFiles, IReadOnlyList<string> RemovedFiles);

/// <summary>Writes the update archives holding every file added or changed between two packaged sets, and the scenario that offers them.</summary>
public static class UpdateDiff
{
    public const string ArchivesFolder = "archives";
    public const string ScenarioName = "scenario.json";

    private static readonly DateTimeOffset s_entryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static DiffResult Write(DiffOptions o)
    {
        var changed = o.NewFiles
            .Where(f => f.Key != ContentBuilder.FileInfosName)
            .Where(f => !o.OldFiles.TryGetValue(f.Key, out var old) || !old.AsSpan().SequenceEqual(f.Value))
            .OrderBy(f => f.Key, StringComparer.Ordinal)
            .ToList();
        var removed = o.OldFiles.Keys.Where(k => !o.NewFiles.ContainsKey(k)).OrderBy(k => k, StringComparer.Ordinal).ToList();
        foreach (var path in changed.Select(c => c.Key))
            if (path.Contains(',') || path.Contains('\n') || path.Contains('\r') || path.Split('/').Any(p => p is "" or "." or ".."))
                throw new BuildException($"{path} cannot stand in a file list");

        var archiveDir = Path.Combine(o.OutputDir, ArchivesFolder);
        if (Directory.Exists(archiveDir)) Directory.Delete(archiveDir, recursive: true);
        Directory.CreateDirectory(archiveDir);

        // Spread the files over the archives, largest first onto the lightest archive, so the sizes come out even.
        var count = Math.Clamp(o.ArchiveCount, 1, Math.Max(1, changed.Count));
        var parts = Enumerable.Range(0, count).Select(_ => new List<KeyValuePair<string, byte[]>>()).ToArray();
        var weights = new long[count];
        foreach (var f in changed.OrderByDescending(f => f.Value.LongLength).ThenBy(f => f.Key, StringComparer.Ordinal))
        {
            var i = Array.IndexOf(weights, weights.Min());
            parts[i].Add(f);
            weights[i] += f.Value.LongLength;
        }

        var names = new List<string>();
        var safeVersion = string.Concat(o.Version.Select(c => char.IsAsciiLetterOrDigit(c) || c == '.' ? c : '_'));
        for (int i = 0; i < count; i++)
        {
            if (parts[i].Count == 0) continue;
            var name = $"update_{safeVersion}_{i + 1}.zip";
            WriteArchive(Path.Combine(archiveDir, name), parts[i].OrderBy(f => f.Key, StringComparer.Ordinal));
            names.Add(name);
        }

        var archives = new JsonArray(names.Select(n => (JsonNode)new JsonObject { ["name"] = n }).ToArray());
        var saved = new JsonArray(changed.Select(f => (JsonNode)new JsonObject
        {
            ["filePath"] = f.Key,
            ["md5"] = Convert.ToHexStringLower(MD5.HashData(f.Value)),
            ["size"] = f.Value.LongLength,
        }).ToArray());
        var scenario = new JsonObject
        {
            ["status"] = names.Count == 0 ? 0 : o.BackUpdate ? 2 : 1,
            ["version"] = o.Version,
            ["archiveFolder"] = ArchivesFolder,
            [o.BackUpdate ? "backUpdateFiles" : "updateFiles"] = archives,
            [o.BackUpdate ? "backUpdateSavedFiles" : "updateSavedFiles"] = saved,
        };
        File.WriteAllText(Path.Combine(o.OutputDir, ScenarioName), scenario.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return new DiffResult(names, changed.Select(c => c.Key).ToList(), removed);
    }

    /// <summary>Every file of a built folder by its relative "/"-separated path.</summary>
    public static SortedDictionary<string, byte[]> ReadFolder(string folder)
    {
        if (!Directory.Exists(folder)) throw new BuildException($"folder {folder} not found");
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            files[Path.GetRelativePath(folder, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        return files;
    }

    private static void WriteArchive(string path, IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        using var fs = File.Create(path);
        using var zip = new ZipArchive(fs, ZipArchiveMode.Create);
        foreach (var (rel, bytes) in files)
        {
            var entry = zip.CreateEntry(rel, CompressionLevel.Optimal);
            entry.LastWriteTime = s_entryTime;
            using var s = entry.Open();
            s.Write(bytes);
        }
    }
}
