using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Stored key-value preferences (int, float, string), kept in one file in the persistent folder.</summary>
public static class StoredPrefs
{
    public const string FileName = "prefs.json";

    private static readonly object s_gate = new();
    private static readonly Dictionary<string, object> s_values = new();
    private static bool s_dirty;
    private static string? s_path;
    private static bool s_writeFailing;

    /// <summary>Loads the preferences of the current persistent folder, replacing what is in memory.</summary>
    public static void Load()
    {
        lock (s_gate)
        {
            s_values.Clear();
            s_dirty = false;
            s_writeFailing = false;
            s_path = Path.Combine(StoragePaths.PersistentPath, FileName);
            AtomicFile.RemoveStale(StoragePaths.PersistentPath);
            if (!File.Exists(s_path)) return;
            var lost = new List<string>();
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(s_path));
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
                int n = 0;
                foreach (var property in doc.RootElement.EnumerateObject())
                {
                    n++;
                    string? key = null;
                    try
                    {
                        key = property.Name;
                        if (ReadValue(property.Value) is { } value) s_values[key] = value;
                        else lost.Add(key);
                    }
                    catch (InvalidOperationException)
                    {
                        // Text that is not UTF-8: this value (or its name) is lost, the others stay.
                        lost.Add(key ?? $"#{n} (a name that is not UTF-8)");
                    }
                }
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                SetAside($"unreadable ({e.Message}); starting empty");
                s_values.Clear();
                return;
            }
            if (lost.Count == 0) return;
            SetAside($"hold values that do not read, dropped: {string.Join(", ", lost)}");
            s_dirty = true; // the next write leaves the broken entries out

        }
    }

    /// <summary>An int, float or string entry ({"i":..}, {"f":..}, {"s":..}); null for anything else.</summary>
    private static object? ReadValue(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) return null;
        if (v.TryGetProperty("i", out var i) && i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv)) return iv;
        if (v.TryGetProperty("f", out var f) && f.ValueKind == JsonValueKind.Number && f.TryGetSingle(out float fv)) return fv;
        if (v.TryGetProperty("s", out var s) && s.ValueKind == JsonValueKind.String) return s.GetString();
        return null;
    }

    /// <summary>Keeps a copy of the file as "prefs.json.corrupt" and says what was lost.</summary>
    private static void SetAside(string what)
    {
        var keep = s_path + ".corrupt";
        try { File.Copy(s_path!, keep, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        EngineLog.Error("Stored preferences {0}; the old file is kept as {1}", what, keep);
    }

    public static bool HasKey(string key) { lock (s_gate) return s_values.ContainsKey(key); }

    /// <summary>Every stored key, in no particular order.</summary>
    public static IReadOnlyList<string> Keys { get { lock (s_gate) return s_values.Keys.ToArray(); } }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_gate) return s_values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_gate) return s_values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_gate) return s_values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, value);
    public static void SetFloat(string key, float value) => Set(key, value);
    public static void SetString(string key, string value) => Set(key, value ?? "");

    private static void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate)
        {
            if (s_values.TryGetValue(key, out var old) && old.Equals(value)) return;
            s_values[key] = value;
            s_dirty = true;
        }
    }

    public static void DeleteKey(string key)
    {
        lock (s_gate) if (s_values.Remove(key)) s_dirty = true;
    }

    public static void DeleteAll()
    {
        lock (s_gate) { if (s_values.Count > 0) s_dirty = true; s_values.Clear(); }
    }

    /// <summary>Writes the preferences now.</summary>
    public static void Save()
    {
        lock (s_gate) WriteLocked();
    }

    /// <summary>Writes the preferences when anything changed since the last write; the frame loop calls it.</summary>
    public static void FlushIfDirty()
    {
        lock (s_gate) if (s_dirty) WriteLocked();
    }

    private static void WriteLocked()
    {
        s_path ??= Path.Combine(StoragePaths.PersistentPath, FileName);
        var root = new JsonObject();
        foreach (var (k, v) in s_values.OrderBy(p => p.Key, StringComparer.Ordinal))
            root[k] = v switch
            {
                int i => new JsonObject { ["i"] = i },
                float f => new JsonObject { ["f"] = f },
                _ => new JsonObject { ["s"] = (string)v },
            };
        try
        {
            AtomicFile.WriteAllText(s_path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
            s_dirty = false;
            s_writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a write succeeds again, not at the end of every frame.
            if (!s_writeFailing) EngineLog.Error("Stored preferences could not be written: {0}", e.Message);
            s_writeFailing = true;
        }
    }
}
