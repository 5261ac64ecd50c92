using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Google.Protobuf.Reflection;
using ProtoBuf;

namespace Client.Library;

/// <summary>
/// Prepares, on worker threads while the host starts, what the start-up steps would otherwise pay for on the main
/// thread: the HTTP client, the wire records' serializers, the cryptography library, the hint file's JSON reader,
/// the console streams, the asset codecs, the descriptor reader behind the scripts' protobuf schemas, a Lua environment made and thrown
/// away (the binding's reflection over the exposed types) and the default font's file. Nothing observable changes; a
/// failure here only means the work is done later, where it was.
/// </summary>
public static class StartupWarmup
{
    private static Task? s_running;
    private static Task s_lua = Task.CompletedTask;

    /// <summary>Starts the preparation once per process; later calls return the same task.</summary>
    public static Task Begin()
    {
        if (s_running is not null) return s_running;
        s_lua = Task.Run(() => Guard("Lua environment", LuaEnvironment));
        return s_running = Task.WhenAll(
            Task.Run(() => Guard("wire records and cryptography", WireAndCrypto)),
            Task.Run(() => Guard("script schemas", SchemaReader)),
            Task.Run(() => Guard("hint file reader", HintReader)),
            Engine.Font.PrefetchDefault(),
            Task.Run(() => Guard("asset codecs", () => _ = Engine.AssetCodecs.All)),
            Task.Run(() => Guard("console and formatting", ConsoleAndFormatting)),
            Task.Run(() => Guard("HTTP client", () => Engine.HttpWarmUp.RunAsync().GetAwaiter().GetResult())),
            s_lua);
    }

    /// <summary>Waits for the throwaway Lua environment, so that the real one is never made beside it.</summary>
    internal static void WaitForLua() => s_lua.Wait();

    private static void Guard(string what, Action work)
    {
        try { work(); }
        catch (Exception e) { Engine.EngineLog.Warning("start-up warm-up ({0}): {1}", what, e.Message); }
    }

    private static void WireAndCrypto()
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
        _ = ProtoBytes.Serialize(new ConnectReq());
        _ = ProtoBytes.Serialize(new GetRSAKeyReq());
        // Loads the system's cryptography library and the managed layers over it, and the XML key reader.
        _ = NetCrypto.Md5("warm-up");
        using (var rsa = RSA.Create(1024))
            _ = NetCrypto.RsaEncryptPkcs1(rsa.ToXmlString(false), new byte[16]);
        Span<byte> random = stackalloc byte[16];
        RandomNumberGenerator.Fill(random);
        using var doc = JsonDocument.Parse("{\"a\":[1,\"b\"]}");
    }

    /// <summary>Reads a small descriptor set: the entry script's schema load then finds the reader compiled.</summary>
    private static void SchemaReader()
    {
        var file = new FileDescriptorProto { Name = "warmup.proto", Package = "warmup" };
        var message = new DescriptorProto { Name = "M" };
        message.Fields.Add(new FieldDescriptorProto { Name = "f", Number = 1, type = FieldDescriptorProto.Type.TypeString, label = FieldDescriptorProto.Label.LabelOptional });
        message.EnumTypes.Add(new EnumDescriptorProto { Name = "E", Values = { new EnumValueDescriptorProto { Name = "A", Number = 0 } } });
        file.MessageTypes.Add(message);
        var set = new FileDescriptorSet { Files = { file } };
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, set);
        _ = Serializer.Deserialize<FileDescriptorSet>(stream.ToArray().AsSpan());
    }

    private static void LuaEnvironment()
    {
        using var state = new LuaBinding.LuaState(LuaTagConfig.CreateExposure(), LuaSandboxSettings.CreateLimits());
        LuaBinding.NativeModules.Register(state);
        // A constructor, a field, an overloaded static: the binding compiles its first invokers here.
        state.DoString("local c = Engine.Color(1, 0.5, 0.25, 1) return c.g + Engine.Mathf.Clamp(2, 0, 1)", "warm-up");
    }

    /// <summary>The log's first echoed line otherwise opens the console streams and the formatting data.</summary>
    private static void ConsoleAndFormatting()
    {
        _ = Console.Out.Encoding;
        _ = Console.Error.Encoding;
        _ = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
        _ = string.Format(System.Globalization.CultureInfo.CurrentCulture, "{0} {1:F0}", "warm-up", 1.5);
    }

    private static void HintReader()
    {
        var json = "{\"version\":\"0\",\"desp\":[{\"lan\":\"warm-up\",\"Hint\":\"\"}]}";
        _ = UnZipHintHelper.Parse(Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json))), out _);
    }
}
