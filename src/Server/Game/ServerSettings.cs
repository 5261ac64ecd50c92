using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Client.Library;

namespace StandIn.Server.Game;

/// <summary>The shared secrets of the game protocol and the server's standing answers, read from a JSON file.</summary>
public sealed class ServerSettings
{
    /// <summary>File name of the committed default settings, copied beside the server's assembly.</summary>
    public const string DefaultFileName = "secrets.json";

    /// <summary>Pass phrase whose MD5 is the key of the "firstConnect" body; shared with the client build.</summary>
    [JsonPropertyName("firstPassPhrase")] public string FirstPassPhrase { get; set; } = "";

    /// <summary>The text appended to the device id when the certificate is derived; shared with the client build.</summary>
    [JsonPropertyName("certificateSuffix")] public string CertificateSuffix { get; set; } = "";

    /// <summary>The RSA private key handed out by "getRSAKey", in the XML key format.</summary>
    [JsonPropertyName("rsaPrivateKey")] public string RsaPrivateKey { get; set; } = "";

    /// <summary>The public half of <see cref="RsaPrivateKey"/>, in the XML key format.</summary>
    [JsonPropertyName("rsaPublicKey")] public string RsaPublicKey { get; set; } = "";

    /// <summary>The script key (Base64); the bundle builder enciphers scripts under it.</summary>
    [JsonPropertyName("scriptKey")] public string ScriptKey { get; set; } = "";

    /// <summary>Base64 key under which the channel SDK signs login tokens (HMAC-SHA256 of the user id).</summary>
    [JsonPropertyName("loginSecret")] public string LoginSecret { get; set; } = "";

    [JsonPropertyName("enableUpdate")] public bool EnableUpdate { get; set; } = true;
    [JsonPropertyName("isFirstDevice")] public bool IsFirstDevice { get; set; }
    [JsonPropertyName("resourceVersion")] public long ResourceVersion { get; set; }
    [JsonPropertyName("sysTblVersion")] public long SysTblVersion { get; set; }

    [JsonIgnore] public byte[] FirstKey => NetCrypto.Md5(FirstPassPhrase);
    [JsonIgnore] public byte[] ScriptKeyBytes => Convert.FromBase64String(ScriptKey);

    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static ServerSettings Load(string path)
    {
        var settings = JsonSerializer.Deserialize(File.ReadAllBytes(path), ServerSettingsJson.Default.ServerSettings)
            ?? throw new InvalidDataException($"{path} holds no settings");
        settings.Validate(path);
        return settings;
    }

    /// <summary>The committed settings copied beside the server's assembly.</summary>
    public static ServerSettings LoadDefault() => Load(DefaultPath);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "server", DefaultFileName);

    public void Save(string path) => File.WriteAllText(path, JsonSerializer.Serialize(this, s_json) + "\n");

    /// <summary>Fresh secrets: a pass phrase, a certificate suffix, a 1024-bit RSA key pair and a 16-byte script key.</summary>
    public static ServerSettings Generate()
    {
        const string letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
        const string symbols = "#$%&*+-=?@^_~";
        var phrase = new char[8];
        for (int i = 0; i < 8; i++) phrase[i] = letters[RandomNumberGenerator.GetInt32(letters.Length)];
        phrase[0] = char.ToLowerInvariant(phrase[0]);
        phrase[1] = char.ToUpperInvariant(phrase[1]);
        var suffix = new char[7];
        for (int i = 0; i < 4; i++) suffix[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        suffix[4] = letters[26 + RandomNumberGenerator.GetInt32(26)];
        suffix[5] = letters[RandomNumberGenerator.GetInt32(26)];
        suffix[6] = symbols[RandomNumberGenerator.GetInt32(symbols.Length)];
        using var rsa = RSA.Create(1024);
        return new ServerSettings
        {
            FirstPassPhrase = new string(phrase),
            CertificateSuffix = new string(suffix),
            RsaPrivateKey = rsa.ToXmlString(true),
            RsaPublicKey = rsa.ToXmlString(false),
            ScriptKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)),
            LoginSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
        };
    }

    private void Validate(string path)
    {
        if (FirstPassPhrase.Length == 0 || CertificateSuffix.Length == 0 || RsaPrivateKey.Length == 0
            || RsaPublicKey.Length == 0 || ScriptKey.Length == 0)
            throw new InvalidDataException($"{path} lacks one of the shared secrets");
        if (NetCrypto.TryFromBase64(ScriptKey) is not { Length: > 0 })
            throw new InvalidDataException($"{path}: scriptKey is not Base64");
    }
}

/// <summary>The settings' JSON reader, generated at build time: a start-up reads the file without building one by reflection.</summary>
[JsonSerializable(typeof(ServerSettings))]
internal sealed partial class ServerSettingsJson : JsonSerializerContext;
