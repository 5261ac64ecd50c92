namespace BundleBuilder;

/// <summary>What to build: the content folder, the output folder, the script key and the platform folder name.</summary>
public sealed class BuildOptions
{
    public required string ContentDir { get; init; }

    public required string OutputDir { get; init; }

    /// <summary>The key the scripts and descriptors are enciphered with.</summary>
    public required byte[] ScriptKey { get; init; }

    /// <summary>Also the name of the manifest bundle.</summary>
    public string Platform { get; init; } = "Android";

    /// <summary>Reads the script key from a settings file: a JSON object's "scriptKey" text, or the whole file trimmed.</summary>
    public static byte[] ReadScriptKey(string path)
    {
        if (!File.Exists(path)) throw new BuildException($"script key file {path} not found");
        var text = File.ReadAllText(path).Trim();
        if (text.StartsWith('{'))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Name.Equals("scriptKey", StringComparison.OrdinalIgnoreCase) && p.Value.ValueKind == System.Text.Json.JsonValueKind.String)
                {
                    // The shared settings hold the key as Base64, as the game server hands it out.
                    try { return Convert.FromBase64String(p.Value.GetString()!); }
                    catch (FormatException) { throw new BuildException($"{path}: \"scriptKey\" is not Base64"); }
                }
            throw new BuildException($"{path} has no \"scriptKey\"");
        }
        return System.Text.Encoding.UTF8.GetBytes(text);
    }
}
