using System.Text;
using System.Text.Json;

namespace Client.Library;

public static partial class Utils
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // Public fields count as members, as in the client's data records; output is compact.
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Creates the file or replaces its whole content.</summary>
    public static void SaveText(string text, string fileName) => File.WriteAllText(fileName, text ?? "", s_utf8);

    /// <summary>The whole text of the file; null when it does not exist.</summary>
    public static string? LoadText(string fileName) => File.Exists(fileName) ? File.ReadAllText(fileName, Encoding.UTF8) : null;

    /// <summary>Calls eachFile for each file directly in the folder, last listed first.</summary>
    public static void ForeachFile(string fileDir, Action<FileInfo> eachFile)
    {
        var files = new DirectoryInfo(fileDir).GetFiles();
        for (int i = files.Length - 1; i >= 0; i--) eachFile(files[i]);
    }

    /// <summary>The JSON text of an object; empty for none.</summary>
    public static string ToJson(object? obj) => obj is null ? "" : JsonSerializer.Serialize(obj, obj.GetType(), s_json);

    /// <summary>An object of type T read from JSON text.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, s_json);

    /// <summary>Reads the file (missing: FileNotFoundException) and returns its JSON as T.</summary>
    public static T? LoadJson<T>(string fileName)
    {
        using var reader = new StreamReader(new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read), Encoding.UTF8);
        return FromJson<T>(reader.ReadToEnd());
    }

    /// <summary>Writes the object's JSON to the file; nothing is written when the object gives no text.</summary>
    public static void WriteJson<T>(T jsonObj, string fileName)
    {
        var text = ToJson(jsonObj);
        if (string.IsNullOrEmpty(text)) return;
        SaveText(text, fileName);
    }
}
