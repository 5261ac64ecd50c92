using System.Text.Json;
using static Client.Tests.net.Loopback;

namespace Client.Tests.net;

/// <summary>A second party on the stand-in bus, speaking raw JSON through its own transport.</summary>
public sealed class BusPeer : IDisposable
{
    private readonly RawTCP tcp;

    public BusPeer(int port, int maxFrameLength = RawTCP.DefaultMaxFrameLength)
    {
        tcp = new RawTCP("127.0.0.1", port, 65536, 5000, maxFrameLength);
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

    /// <summary>
    /// Answers requests (messages with a reply address) with "re: " and their text until it has answered
    /// <paramref name="count"/> or the time is up; returns how many it answered. Runs on the caller's thread.
    /// </summary>
    public int AnswerRequests(int count, int timeoutMillisec)
    {
        int answered = 0;
        var until = Environment.TickCount64 + timeoutMillisec;
        while (answered < count && Environment.TickCount64 < until)
        {
            if (!tcp.TryGet(out var msg))
            {
                Thread.Sleep(1);
                continue;
            }
            if (msg.bytes == null)
                continue;
            var json = Json(msg);
            if (json.TryGetProperty("replyAddress", out var reply) && reply.ValueKind == JsonValueKind.String)
            {
                Send(reply.GetString()!, "re: " + json.GetProperty("body").GetProperty("msg").GetString());
                answered++;
            }
        }
        return answered;
    }

    public void Dispose() => CloseAndCheck(tcp);
}
