using System.Text.Json;
using Engine;

namespace Desktop;

/// <summary>Reads a desktop settings file: a missing file gives the defaults, an unreadable one is logged and gives the defaults.</summary>
public static class JsonSettingsFile
{
    public static T Load<T>(string folder, string fileName, string what) where T : new()
    {
        var path = Path.Combine(folder, fileName);
        if (!File.Exists(path)) return new T();
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(path)) ?? new T();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("{0} {1} unreadable, using defaults: {2}", what, path, e.Message);
            return new T();
        }
    }
}
