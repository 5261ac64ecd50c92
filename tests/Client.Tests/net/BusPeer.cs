using System.Text.Json;
using static Client.Tests.net.Loopback;

namespace Client.Tests.net;

/// <summary>A second party on the stand-in bus, speaking raw JSON through its own transport.</summary>
internal sealed class BusPeer : IDisposable
{
    private readonly RawTCP tcp;

    public BusPeer(int port)
    {
        tcp = new RawTCP("127.0.0.1", port, 65536, 5000);
        ExpectConnected(tcp);
    }

    public void SendJson(string json) => tcp.SendAsync(Utf8(json));

    public void Register(string address)
    {
        SendJson($$"""{"type":"register","address":"{{address}}"}""");
        Sync();
    }

    public void Publish(string address, string msg) =>
        SendJson(JsonSerializer.Serialize(new { type = "publish", address, headers = new { }, body = new { msg } }));

    public void Send(string address, string msg) =>
        SendJson(JsonSerializer.Serialize(new { type = "send", address, headers = new { }, body = new { msg } }));

    /// <summary>Waits until the server has handled everything sent so far (a ping is answered after it).</summary>
    public void Sync()
    {
        var mark = Guid.NewGuid().ToString();
        SendJson($$$"""{"type":"send","address":"p","replyAddress":"{{{mark}}}","headers":{},"body":{"msg":"{}"}}""");
        Assert.Equal(mark, ReadJson().GetProperty("address").GetString());
    }

    public JsonElement ReadJson() => Json(Next(tcp));

    public void Dispose() => CloseAndCheck(tcp);
}
