using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using ProtoBuf;
using StandIn.Server.Game;

namespace StandIn.Server.Demo;

/// <summary>The demo game's greeting request ("hello"): checks the SDK's login token and answers with a welcome.</summary>
public static class DemoHandlers
{
    public const string HelloName = "hello";

    [ProtoContract]
    public sealed class HelloReq
    {
        [ProtoMember(1)] public string uid { get; set; } = "";
        [ProtoMember(2)] public string token { get; set; } = "";
        [ProtoMember(3)] public string channel { get; set; } = "";
    }

    [ProtoContract]
    public sealed class HelloResp
    {
        [ProtoMember(1, IsRequired = true)] public bool ok { get; set; }
        [ProtoMember(2, IsRequired = true)] public string nickname { get; set; } = "";
        [ProtoMember(3, IsRequired = true)] public string motd { get; set; } = "";
        [ProtoMember(4, IsRequired = true)] public int visits { get; set; }
    }

    public static void Install(StandInServer game)
    {
        var secret = game.Settings.LoginSecret.Length > 0 ? Convert.FromBase64String(game.Settings.LoginSecret) : Array.Empty<byte>();
        var visits = new ConcurrentDictionary<string, int>(StringComparer.Ordinal);
        game.Protocol.SetHandler(HelloName, record =>
        {
            var req = Serializer.Deserialize<HelloReq>(record.AsSpan());
            var expected = Convert.ToHexStringLower(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(req.uid)));
            var valid = req.uid.Length > 0 && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(req.token));
            var resp = valid
                ? new HelloResp { ok = true, nickname = "玩家" + req.uid, motd = "欢迎来到演示服务器！", visits = visits.AddOrUpdate(req.uid, 1, (_, n) => n + 1) }
                : new HelloResp { ok = false, motd = "登录凭证无效" };
            return GameProtocol.ToBytes(resp);
        });
    }
}
