namespace Engine;

/// <summary>Writes a file through a temporary file and a rename, so a crash leaves the old or the new content.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch { }
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes in <paramref name="folder"/> left when their process was killed: those of
    /// processes that no longer run, and this process's own (a start has none under way).
    /// </summary>
    public static int RemoveStale(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, ".*.tmp"))
        {
            if (!TryParseTemp(Path.GetFileName(file), out var pid)) continue;
            if (pid != Environment.ProcessId && IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning("stale temporary file {0} could not be removed: {1}", file, e.Message);
            }
        }
        if (removed > 0) EngineLog.Info("removed {0} stale temporary file(s) in {1}", removed, folder);
        return removed;
    }

    /// <summary>Whether a file name is ".NAME.PID.ID.tmp" as written above; gives the writer's process id.</summary>
    internal static bool TryParseTemp(string fileName, out int pid)
    {
        pid = 0;
        var parts = fileName.Split('.');
        // "", NAME (may hold dots), PID, 32 hex digits, "tmp"
        if (parts.Length < 5 || parts[0].Length != 0 || parts[^1] != "tmp") return false;
        var id = parts[^2];
        if (id.Length != 32 || !id.All(Uri.IsHexDigit)) return false;
        return int.TryParse(parts[^3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out pid);
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));
}
