using System.Runtime.ExceptionServices;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Client.Library;

public partial class HttpBehaviour
{
    /// <summary>The device id sent when the facade has none.</summary>
    public const string NullDeviceId = "nullDeviceUniqueIdentifier";

    /// <summary>Opens a session ("firstConnect"); <paramref name="onResponse"/> is called once, also on failure.</summary>
    public void ConnectServer(ServerConnnectResp? onResponse)
    {
        connectResp = onResponse;
        _ = DoConnectServer(onResponse);
    }

    private async Task DoConnectServer(ServerConnnectResp? onResponse)
    {
        IsServerConnected = false;
        var secrets = ConnectSecrets.Current;
        if (secrets is null)
        {
            EngineLog.Error("firstConnect: no connection settings (first pass phrase, certificate suffix)");
            onResponse?.Invoke(false, false, true);
            return;
        }

        var deviceId = string.IsNullOrEmpty(udid) ? NullDeviceId : udid;
        var req = new ConnectReq
        {
            uniqueIdentifier = deviceId,
            zoneTag = zoneTag, channel = channel, platform = platform, idfa = idfa, imei = imei, os = os, device = device,
        };
        // Key and nonce come from the system's cryptographic generator; the server reads both off the request.
        symKey = RandomNumberGenerator.GetBytes(16);
        symIV = RandomNumberGenerator.GetBytes(16);
        var nonce = symIV;
        var certificate = GenCertif(deviceId, nonce, secrets.CertificateSuffix);
        var encode = new ConnnectReqEncode { certificate = certificate, randomBytes = symKey };
        req.randomBytes = nonce;
        req.encodeBytes = XXTEA.Encrypt(ProtoBytes.Serialize(encode), certificate);

        bool answered = false;
        void Completion(bool failed, byte[]? answer)
        {
            answered = true;
            if (answer is null || answer.Length == 0)
            {
                onResponse?.Invoke(false, false, true);
                return;
            }
            ConnectResp resp;
            try { resp = ProtoBytes.Deserialize<ConnectResp>(answer); }
            catch (Exception e)
            {
                // The caller hears of it once; the channel then logs the decoding failure.
                onResponse?.Invoke(false, false, true);
                ExceptionDispatchInfo.Capture(e).Throw();
                throw;
            }
            if (resp.sessionId is { } id && WebRequest.CheckHeader("Session", id) is { } unsendable)
            {
                // The id travels in a header of every later request: one that would break the header is no session.
                EngineLog.Error("firstConnect: the server's session id is refused: {0}", unsendable);
                cookie = noCookie;
                IsServerConnected = false;
                onResponse?.Invoke(false, false, true);
                return;
            }
            if (Utils.Equals(resp.randomBytes, nonce))
            {
                cookie = resp.sessionId ?? noCookie;
                IsServerConnected = true;
            }
            else
            {
                cookie = noCookie;
                IsServerConnected = false;
            }
            onResponse?.Invoke(IsServerConnected, resp.enableUpdate, resp.isFirstDevice);
        }

        await http.DoRequest(connectServer, ProtoBytes.Serialize(req), true, secrets.FirstKey, null, true, symKey, null,
            Completion, null, false, false, false);
        // A clear of the channels ends the exchange without an answer; the caller still hears once.
        if (!answered) onResponse?.Invoke(false, false, true);
    }

    /// <summary>MD5(UTF-8(identifier followed by the certificate suffix) followed by the nonce).</summary>
    private static byte[] GenCertif(string identifier, byte[] iv, string suffix)
    {
        var text = Encoding.UTF8.GetBytes(identifier + suffix);
        var all = new byte[text.Length + iv.Length];
        text.CopyTo(all, 0);
        iv.CopyTo(all, text.Length);
        return NetCrypto.Md5(all);
    }
}
