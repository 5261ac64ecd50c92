using System.Net.Http.Headers;
using System.Security.Cryptography;
using Client.Library;
using ProtoBuf;
using StandIn.Server.Game;

namespace Server.Tests.Game;

/// <summary>Speaks the client's side of the protocol over HttpClient, for server tests.</summary>
internal sealed class GameClient : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly StandInServer _server;

    public GameClient(StandInServer server) => _server = server;

    public string Session { get; set; } = "null";
    public byte[]? SessionKey { get; private set; }
    public byte[] Nonce { get; private set; } = Array.Empty<byte>();

    public static byte[] ToBytes<T>(T record)
    {
        using var ms = new MemoryStream();
        Serializer.Serialize(ms, record);
        return ms.ToArray();
    }

    /// <summary>Posts a raw body; the answer bytes, or null when the connection failed or the status was not 2xx.</summary>
    public async Task<(int status, byte[]? body)> PostRaw(string name, byte[] body, string address = "/http")
    {
        using var req = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + address) { Content = new ByteArrayContent(body) };
        req.Headers.TryAddWithoutValidation("Session", Session);
        req.Headers.TryAddWithoutValidation("URL", name);
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-protobuf");
        try
        {
            using var resp = await _http.SendAsync(req);
            return ((int)resp.StatusCode, await resp.Content.ReadAsByteArrayAsync());
        }
        catch (HttpRequestException)
        {
            return (0, null);
        }
    }

    public static byte[] Envelope(byte[] record, byte[] key) =>
        record.Length == 0 ? new byte[4] : XXTEA.Encrypt([0, .. record], key);

    /// <summary>Runs the session start; the decoded answer record.</summary>
    public async Task<ConnectResp> Connect(string udid = "device-1")
    {
        var secrets = _server.Settings;
        var key = RandomNumberGenerator.GetBytes(16);
        Nonce = RandomNumberGenerator.GetBytes(16);
        var cert = GameProtocol.Certificate(udid, Nonce, secrets.CertificateSuffix);
        var req = new ConnectReq
        {
            uniqueIdentifier = udid,
            randomBytes = Nonce,
            encodeBytes = XXTEA.Encrypt(ToBytes(new ConnnectReqEncode { certificate = cert, randomBytes = key }), cert),
            zoneTag = "",
        };
        var (_, body) = await PostRaw(GameProtocol.ConnectName, Envelope(ToBytes(req), secrets.FirstKey));
        Assert.NotNull(body);
        Assert.Equal(0, body![0]);
        var envelope = Serializer.Deserialize<HttpResp>(XXTEA.Decrypt(body[1..], key).AsSpan());
        var resp = Serializer.Deserialize<ConnectResp>(envelope.resp.AsSpan());
        Session = resp.sessionId!;
        SessionKey = key;
        return resp;
    }

    /// <summary>Posts a request record in the session; the decoded envelope or error record.</summary>
    public async Task<(HttpResp? ok, ExceptionDesp? error)> Request(string name, byte[] record, string address = "/game")
    {
        var (_, body) = await PostRaw(name, Envelope(record, SessionKey!), address);
        Assert.NotNull(body);
        if (body![0] == 0)
            return (Serializer.Deserialize<HttpResp>(XXTEA.Decrypt(body[1..], SessionKey!).AsSpan()), null);
        return (null, Serializer.Deserialize<ExceptionDesp>(body.AsSpan(1)));
    }

    public void Dispose() => _http.Dispose();
}
