using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Client.Library;
using ProtoBuf;

namespace StandIn.Server.Game;

/// <summary>The server's side of the HTTP game protocol: session start, script key, online record, data checks, fixtures.</summary>
public sealed class GameProtocol
{
    public const string ConnectName = "firstConnect";
    public const string RsaKeyName = "getRSAKey";
    public const string RecordOnlineName = "recordOnline";

    /// <summary>Error codes of the stand-in itself (server errors, shown without action).</summary>
    public const int CodeUnknownSession = 901;
    public const int CodeUndecipherable = 902;
    public const int CodeMalformed = 903;
    public const int CodeNoFixture = 904;
    public const int CodeBadCertificate = 905;

    private readonly ConcurrentDictionary<string, byte[]> _sessions = new(StringComparer.Ordinal);
    private readonly ServerSettings _settings;
    private readonly ServerScenario _scenario;
    private readonly object _scenarioGate = new();

    public GameProtocol(ServerSettings settings, ServerScenario scenario)
    {
        _settings = settings;
        _scenario = scenario;
    }

    /// <summary>The session ids handed out so far.</summary>
    public IReadOnlyCollection<string> SessionIds => _sessions.Keys.ToArray();

    /// <summary>The session key of a session id (for tests that check the derivation).</summary>
    public byte[]? SessionKey(string sessionId) => _sessions.TryGetValue(sessionId, out var k) ? k : null;

    private readonly Dictionary<string, Func<byte[], byte[]>> _handlers = new(StringComparer.Ordinal);

    /// <summary>Answers a request name by computing the answer record from the request record.</summary>
    public void SetHandler(string requestName, Func<byte[], byte[]> handler)
    {
        lock (_scenarioGate) _handlers[requestName] = handler;
    }

    public void SetFixture(string requestName, Fixture fixture)
    {
        lock (_scenarioGate) _scenario.Fixtures[requestName] = fixture;
    }

    public void SetDataItems(string clsName, params FixtureItem[] items)
    {
        lock (_scenarioGate) _scenario.DataItems[clsName] = items.ToList();
    }

    public void AddCheckDataName(string requestName)
    {
        lock (_scenarioGate) if (!_scenario.CheckDataNames.Contains(requestName)) _scenario.CheckDataNames.Add(requestName);
    }

    /// <summary>The parsed request: what was deciphered, and the key its answer is enciphered under.</summary>
    public sealed class Parsed
    {
        public string Name = "";
        public bool PlainEmpty;
        public byte[]? Deciphered;
        public byte[] Record = Array.Empty<byte>();
        public byte[]? AnswerKey;
        public ExceptionDesp? Refusal;
    }

    public Parsed Parse(string name, string? session, byte[] body)
    {
        var p = new Parsed { Name = name };
        if (name == ConnectName)
        {
            p.AnswerKey = null;
            Decipher(p, body, _settings.FirstKey);
            return p;
        }
        if (session is null || !_sessions.TryGetValue(session, out var key))
        {
            p.Refusal = Error(CodeUnknownSession, "unknown session");
            if (IsPlainEmpty(body)) p.PlainEmpty = true;
            return p;
        }
        p.AnswerKey = key;
        Decipher(p, body, key);
        return p;
    }

    private static bool IsPlainEmpty(byte[] body) => body.Length == 4 && body.All(b => b == 0);

    private static void Decipher(Parsed p, byte[] body, byte[] key)
    {
        if (IsPlainEmpty(body))
        {
            p.PlainEmpty = true;
            return;
        }
        var plain = body.Length == 0 ? null : XXTEA.Decrypt(body, key);
        if (plain is null || plain.Length == 0 || plain[0] != 0)
        {
            p.Refusal = Error(CodeUndecipherable, "request does not decipher");
            return;
        }
        p.Deciphered = plain;
        p.Record = plain[1..];
    }

    /// <summary>The answer bytes for a parsed request, applying the request's fault (null for none).</summary>
    public byte[] Answer(Parsed p, RequestFault? fault, out string outcome)
    {
        if (p.Refusal is not null) return ErrorAnswer(p.Refusal, out outcome);
        if (fault?.Exception is { } ex)
            return ErrorAnswer(new ExceptionDesp { code = ex.Code, action = ex.Action, desp = ex.Desp }, out outcome);
        try
        {
            switch (p.Name)
            {
                case ConnectName: return Connect(p, fault, out outcome);
                case RsaKeyName: return Success(p, RsaKey(fault), null, out outcome);
                case RecordOnlineName: return Success(p, Array.Empty<byte>(), null, out outcome);
            }
            lock (_scenarioGate)
            {
                if (_scenario.CheckDataNames.Contains(p.Name)) return Success(p, CheckData(p.Record), null, out outcome);
                if (_handlers.TryGetValue(p.Name, out var handler)) return Success(p, handler(p.Record), null, out outcome);
                if (_scenario.Fixtures.TryGetValue(p.Name, out var fixture))
                    return Success(p, fixture.RespBytes(), fixture.Datas.Select(d => d.ToRecord()), out outcome);
            }
            return ErrorAnswer(Error(CodeNoFixture, "no answer for " + p.Name), out outcome);
        }
        catch (ProtoException)
        {
            return ErrorAnswer(Error(CodeMalformed, "request record does not decode"), out outcome);
        }
    }

    private byte[] Connect(Parsed p, RequestFault? fault, out string outcome)
    {
        var req = Serializer.Deserialize<ConnectReq>(p.Record.AsSpan());
        var id = req.uniqueIdentifier ?? "";
        var nonce = req.randomBytes ?? Array.Empty<byte>();
        var certificate = Certificate(id, nonce, _settings.CertificateSuffix);
        var inner = req.encodeBytes is { Length: > 0 } enc ? XXTEA.Decrypt(enc, certificate) : null;
        ConnnectReqEncode? encode = null;
        if (inner is not null)
        {
            try { encode = Serializer.Deserialize<ConnnectReqEncode>(inner.AsSpan()); }
            catch (ProtoException) { }
        }
        if (encode?.randomBytes is not { Length: > 0 } sessionKey
            || encode.certificate is null || !encode.certificate.AsSpan().SequenceEqual(certificate))
            return ErrorAnswer(Error(CodeBadCertificate, "certificate does not match"), out outcome);

        var sessionId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        _sessions[sessionId] = sessionKey;
        p.AnswerKey = sessionKey;
        var echoed = (byte[])nonce.Clone();
        if (fault?.WrongNonce == true)
        {
            if (echoed.Length == 0) echoed = new byte[] { 1 };
            else echoed[0] ^= 0xFF;
        }
        var resp = new ConnectResp
        {
            sessionId = sessionId,
            randomBytes = echoed,
            enableUpdate = _settings.EnableUpdate,
            isFirstDevice = _settings.IsFirstDevice,
        };
        var answer = Success(p, ToBytes(resp), null, out outcome);
        if (fault?.WrongNonce == true) outcome = "ok, wrong nonce";
        return answer;
    }

    /// <summary>MD5(UTF-8(device id followed by the suffix) followed by the nonce).</summary>
    public static byte[] Certificate(string deviceId, byte[] nonce, string suffix)
    {
        var text = Encoding.UTF8.GetBytes(deviceId + suffix);
        var all = new byte[text.Length + nonce.Length];
        text.CopyTo(all, 0);
        nonce.CopyTo(all, text.Length);
        return NetCrypto.Md5(all);
    }

    private byte[] RsaKey(RequestFault? fault)
    {
        if (fault?.BadKey == true)
            return ToBytes(new GetRSAKeyResp { privateKey = "<RSAKeyValue><Modulus>broken", decryptKey = "not base64!" });
        var cipher = NetCrypto.RsaEncryptPkcs1(_settings.RsaPublicKey, _settings.ScriptKeyBytes);
        return ToBytes(new GetRSAKeyResp { privateKey = _settings.RsaPrivateKey, decryptKey = NetCrypto.ToBase64(cipher) });
    }

    private byte[] CheckData(byte[] record)
    {
        var req = Serializer.Deserialize<CheckValueReq>(record.AsSpan());
        var resp = new CheckValueResp();
        foreach (var name in req.clsNames)
            if (_scenario.DataItems.TryGetValue(name, out var items))
                resp.datas.AddRange(items.Select(i => i.ToRecord()));
        return ToBytes(resp);
    }

    private byte[] Success(Parsed p, byte[] resp, IEnumerable<DataItem>? datas, out string outcome)
    {
        var envelope = new HttpResp
        {
            resp = resp,
            version = _settings.ResourceVersion,
            serverTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            sysTblVersion = _settings.SysTblVersion,
        };
        if (datas is not null) envelope.datas.AddRange(datas);
        var plain = ToBytes(envelope);
        var body = p.AnswerKey is null ? plain : XXTEA.Encrypt(plain, p.AnswerKey);
        outcome = "ok";
        return Prefix(0, body);
    }

    private byte[] ErrorAnswer(ExceptionDesp desp, out string outcome)
    {
        desp.serverTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        desp.version = _settings.ResourceVersion;
        desp.sysTblVersion = _settings.SysTblVersion;
        outcome = $"error {desp.code}";
        return Prefix(1, ToBytes(desp));
    }

    private static ExceptionDesp Error(int code, string desp) => new() { code = code, action = 0, desp = desp };

    private static byte[] Prefix(byte status, byte[] body)
    {
        var r = new byte[body.Length + 1];
        r[0] = status;
        body.CopyTo(r, 1);
        return r;
    }

    internal static byte[] ToBytes<T>(T record)
    {
        using var ms = new MemoryStream();
        Serializer.Serialize(ms, record);
        return ms.ToArray();
    }
}
