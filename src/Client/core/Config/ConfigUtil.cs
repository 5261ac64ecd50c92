using System.Text;
using System.Text.Json;
using Engine;

namespace Client.Library;

/// <summary>Loads "config.json" once (persistent copy first) and answers typed lookups with defaults.</summary>
public class ConfigUtil : SingletonScriptable<ConfigUtil>
{
    private Dictionary<string, object?>? dict;
    private bool loaded;

    protected override void OnDestroy() { }

    protected override void AfterCreate() { }

    /// <summary>Makes sure the configuration is loaded, then calls <paramref name="onFinished"/>.</summary>
    public void init(ActionDelegate? onFinished)
    {
        if (loaded)
        {
            onFinished?.Invoke();
            return;
        }
        _ = doInit(onFinished);
    }

    private async Task doInit(ActionDelegate? onFinished)
    {
        try
        {
            await LoadAsync(onFinished);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
    }

    private async Task LoadAsync(ActionDelegate? onFinished)
    {
        var persistentPath = ResourceSettings.DownloadConfigPath;
        var parsed = TryParse(readConfigFile(persistentPath), persistentPath);
        if (parsed is null)
        {
            await Frames.Next();
            // A packaged copy that is a plain file is read at once; one inside a package by web request, over frames.
            if (!PackagedFile.TryReadLocal(ResourceSettings.LocalConfigPath, out var packaged))
            {
                var tcs = new TaskCompletionSource<byte[]>();
                ReadLocalConfigFile(tcs.SetResult);
                packaged = await tcs.Task;
            }
            parsed = TryParse(packaged, ResourceSettings.LocalConfigPath);
            if (parsed is null)
            {
                // Start-up waits for the callback: go on with every key at its default rather than never.
                EngineLog.Error("No usable config.json; every setting takes its default");
                parsed = new Dictionary<string, object?>();
            }
        }
        load(parsed);
        loaded = true;
        onFinished?.Invoke();
    }

    /// <summary>Parses the bytes; null for no bytes, or (with an error logged) for text that is not Base64 JSON.</summary>
    private static Dictionary<string, object?>? TryParse(byte[]? bytes, string source)
    {
        if (bytes is null || bytes.Length == 0) return null;
        try
        {
            return ConfigJson.ParseObject(Convert.FromBase64String(Encoding.UTF8.GetString(bytes).Trim()));
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException)
        {
            // The JSON reader raises InvalidOperationException for text that is not UTF-8 inside a string.
            EngineLog.Error("config.json at {0} is unreadable: {1}", source, e.Message);
            return null;
        }
    }

    private void load(object obj)
    {
        dict = (Dictionary<string, object?>)obj;
        foreach (var (key, value) in s_overrides) dict[key] = value;
    }

    private static readonly Dictionary<string, object?> s_overrides = new();

    /// <summary>Values the host puts over the file's, for the whole run (the desktop's server address).</summary>
    internal static void SetOverride(string key, object? value)
    {
        s_overrides[key] = value;
        if (_instance?.dict is { } d) d[key] = value;
    }

    /// <summary>Reads the packaged copy through the engine's web request; empty bytes when that fails.</summary>
    private void ReadLocalConfigFile(Action<byte[]> onFinished) => _ = ReadPackaged(onFinished);

    private static async Task ReadPackaged(Action<byte[]> onFinished)
    {
        byte[] bytes;
        var request = WebRequest.Get(ResourceSettings.LocalConfigPath);
        try
        {
            request.Send();
            await Frames.Until(() => request.IsDone);
            bytes = request.Error is null ? request.Bytes ?? Array.Empty<byte>() : Array.Empty<byte>();
        }
        finally { request.Dispose(); }
        onFinished(bytes);
    }

    private static byte[]? readConfigFile(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("config.json at {0} could not be read: {1}", path, e.Message);
            return null;
        }
    }

    /// <summary>The raw value, or null when absent or not loaded.</summary>
    public object? loadObjValue(string tag) =>
        dict is not null && dict.TryGetValue(tag, out var v) ? v : null;

    /// <summary>The value as a T when present and of that type; otherwise <paramref name="def"/> (with a warning on a wrong type).</summary>
    public T loadValue<T>(string tag, T def)
    {
        if (dict is null || !dict.TryGetValue(tag, out var v)) return def;
        if (v is null)
        {
            if (default(T) is null) return default!;
        }
        else if (v is T t) return t;
        else if (ConfigJson.TryConvert(v, out T converted)) return converted;
        EngineLog.Warning("config.json key \"{0}\" holds {1}, not {2}; using the default", tag, Describe(v), typeof(T).Name);
        return def;
    }

    private static string Describe(object? v) => v is null ? "null" : v.GetType().Name + " " + Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The text setting `tag` of "config.json", or `def` when absent (or of another type: a warning is logged).</summary>
    public string loadStrValue(string tag, string def) => loadValue(tag, def);

    /// <summary>The whole-number setting `tag` of "config.json", or `def` when absent.</summary>
    public int loadIntValue(string tag, int def) => loadValue(tag, def);

    /// <summary>The true/false setting `tag` of "config.json", or `def` when absent.</summary>
    public bool loadBoolValue(string tag, bool def) => loadValue(tag, def);

    /// <summary>The number setting `tag` of "config.json", or `def` when absent.</summary>
    public float loadFloatValue(string tag, float def) => loadValue(tag, def);

    /// <summary>Forgets the configuration, so the next <see cref="init"/> reads the file again.</summary>
    public override void Clear()
    {
        dict = null;
        loaded = false;
    }

    /// <summary>Drops the instance so a new host starts with nothing loaded.</summary>
    internal static void ResetForNewRun()
    {
        _instance = null;
        s_overrides.Clear();
    }
}
