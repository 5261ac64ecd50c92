using System.Text.Json;

namespace Client.Library;

/// <summary>
/// The two values the client shares with the game server for the session start: the first pass phrase and the
/// certificate suffix. They come from the server's settings file, never from source.
/// </summary>
public sealed class ConnectSecrets
{
    public ConnectSecrets(string firstPassPhrase, string certificateSuffix)
    {
        FirstPassPhrase = firstPassPhrase;
        CertificateSuffix = certificateSuffix;
    }

    public string FirstPassPhrase { get; }
    public string CertificateSuffix { get; }

    /// <summary>The key of the "firstConnect" body: MD5 of the pass phrase's UTF-8 bytes.</summary>
    public byte[] FirstKey => NetCrypto.Md5(FirstPassPhrase);

    /// <summary>The values in use; the session start cannot run without them.</summary>
    public static ConnectSecrets? Current { get; set; }

    /// <summary>Reads "firstPassPhrase" and "certificateSuffix" from a settings file, ignoring its other members.</summary>
    public static ConnectSecrets Load(string settingsPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(settingsPath));
        string Read(string name) =>
            doc.RootElement.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                ? s
                : throw new InvalidDataException($"{settingsPath} lacks \"{name}\"");
        return new ConnectSecrets(Read("firstPassPhrase"), Read("certificateSuffix"));
    }

}
