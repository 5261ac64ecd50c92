using System.Security.Cryptography;
using System.Text.Json;
using ProtoBuf;

namespace Client.Library;

/// <summary>
/// Prepares, on a worker thread while the host starts, what the first start-up steps would otherwise pay for on the
/// main thread: the wire records' serializers, the cryptography library and the JSON reader. Nothing observable
/// changes; a failure here only means the work is done later, where it was.
/// </summary>
public static class StartupWarmup
{
    private static Task? s_running;

    /// <summary>Starts the preparation once per process; later calls return the same task.</summary>
    public static Task Begin() => s_running ??= Task.Run(Run);

    private static void Run()
    {
        try
        {
            Serializer.PrepareSerializer<ConnectReq>();
            Serializer.PrepareSerializer<ConnectResp>();
            Serializer.PrepareSerializer<ConnnectReqEncode>();
            Serializer.PrepareSerializer<HttpResp>();
            Serializer.PrepareSerializer<ExceptionDesp>();
            Serializer.PrepareSerializer<GetRSAKeyReq>();
            Serializer.PrepareSerializer<GetRSAKeyResp>();
            Serializer.PrepareSerializer<CheckValueReq>();
            Serializer.PrepareSerializer<CheckValueResp>();
            // Loads the system's cryptography library and the managed layers over it.
            _ = NetCrypto.Md5("warm-up");
            using (var rsa = RSA.Create())
                _ = rsa.KeySize;
            Span<byte> random = stackalloc byte[16];
            RandomNumberGenerator.Fill(random);
            using var doc = JsonDocument.Parse("{\"a\":[1,\"b\"]}");
        }
        catch (Exception e)
        {
            Engine.EngineLog.Warning("start-up warm-up: {0}", e.Message);
        }
    }
}
