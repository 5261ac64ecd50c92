using System.Buffers.Binary;
using System.Text;
using StandIn.Server.EventBus;

namespace Server.Tests.EventBus;

public sealed class EventBusServerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so connection counts, received
    /// messages and faults start fresh.
    /// </summary>
    private readonly EventBusServer server = new();

    public EventBusServerTests() => server.Start();

    /// <summary>
    /// Also runs after the test that stops the server itself, so Stop has to tolerate a second
    /// call.
    /// </summary>
    public void Dispose() => server.Stop();

    private BusTestClient Connect() => new(server.Port);

    /// <summary>Registers and makes sure the server has handled it, by a ping answered after it.</summary>
    private static void RegisterAndSync(BusTestClient client, string address)
    {
        // A successful register gets no answer. Without the ping, a publish from another
        // connection could be handled before this registration and be missed.
        client.Register(address);
        Ping(client, "sync-" + address);
    }

    /// <summary>
    /// Reads exactly one frame, so it fails if anything else was queued ahead of the answer. Read
    /// expected deliveries before calling it.
    /// </summary>
    private static void Ping(BusTestClient client, string replyAddress)
    {
        // With three dollar signs a value needs three braces, which lets the braces of the JSON
        // stand as they are.
        client.SendJson($$$"""{"type":"send","address":"p","replyAddress":"{{{replyAddress}}}","body":{"msg":"{}"},"headers":{}}""");
        var pong = client.ReadJson();
        Assert.Equal(replyAddress, pong.GetProperty("address").GetString());
    }

    [Theory]
    [InlineData("not UTF-8")]
    [InlineData("trailing text")]
    [InlineData("an array")]
    public void A_frame_that_is_not_one_JSON_object_in_UTF8_is_dropped_and_the_connection_goes_on(string kind)
    {
        using var a = Connect();
        RegisterAndSync(a, "room");
        // Each variant addresses "room", where the sender is registered, so a lenient parser would
        // deliver it and the ping below would read that instead. The bytes 0xff and 0xfe never
        // occur in valid UTF-8, and the second variant is a complete object followed by another.
        byte[] frame = kind switch
        {
            "not UTF-8" => [.. "{\"type\":\"publish\",\"address\":\"room\",\"body\":{\"msg\":\""u8, 0xff, 0xfe, .. "\"}}"u8],
            "trailing text" => "{\"type\":\"publish\",\"address\":\"room\",\"body\":{\"msg\":\"x\"}} {}"u8.ToArray(),
            _ => "[{\"type\":\"publish\",\"address\":\"room\"}]"u8.ToArray(),
        };
        a.SendFrame(frame);
        // The next frame is the answer to the ping: nothing was delivered.
        Ping(a, "after");
    }

    [Fact]
    public void Bodies_and_headers_travel_as_sent_whatever_they_hold()
    {
        using var a = Connect();
        RegisterAndSync(a, "room");
        a.SendJson("""{"headers":{"n":1,"deep":{"k":[1,2]}},"type":"publish","body":{"msg":"x","extra":{"a":null}},"address":"room"}""");
        // The publisher is itself registered for the address, so it receives its own message.
        var got = a.ReadJson();
        Assert.Equal(1, got.GetProperty("headers").GetProperty("n").GetInt32());
        Assert.Equal(2, got.GetProperty("headers").GetProperty("deep").GetProperty("k")[1].GetInt32());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, got.GetProperty("body").GetProperty("extra").GetProperty("a").ValueKind);
        Assert.Equal("x", got.GetProperty("body").GetProperty("msg").GetString());
    }

    [Fact]
    public void Ping_is_answered_on_the_reply_address_with_the_url_header()
    {
        using var client = Connect();
        // Nobody has registered "p": the server answers this address itself.
        client.SendJson("""{"type":"send","address":"p","replyAddress":"r-1","body":{"msg":"{}"},"headers":{}}""");
        var pong = client.ReadJson();
        Assert.Equal("message", pong.GetProperty("type").GetString());
        Assert.Equal("r-1", pong.GetProperty("address").GetString());
        Assert.Equal("p", pong.GetProperty("headers").GetProperty("url").GetString());
        Assert.Equal("{}", pong.GetProperty("body").GetProperty("msg").GetString());
    }

    [Fact]
    public void Publish_reaches_every_registration_of_the_address_and_no_other()
    {
        using var a = Connect();
        using var b = Connect();
        using var other = Connect();
        RegisterAndSync(a, "room");
        RegisterAndSync(b, "room");
        RegisterAndSync(other, "elsewhere");

        a.SendJson("""{"type":"publish","address":"room","headers":{"k":"v"},"body":{"msg":"hi <all> \u4f60"}}""");
        foreach (var peer in new[] { a, b })
        {
            var got = peer.ReadJson();
            Assert.Equal("message", got.GetProperty("type").GetString());
            Assert.Equal("room", got.GetProperty("address").GetString());
            Assert.Equal("v", got.GetProperty("headers").GetProperty("k").GetString());
            Assert.Equal("hi <all> 你", got.GetProperty("body").GetProperty("msg").GetString());
            // The flag tells a publish from a send, which arrives with true.
            Assert.False(got.GetProperty("send").GetBoolean());
        }
        // Nothing was queued for the other address: its next frame is the answer to its own ping.
        Ping(other, "after");
    }

    [Fact]
    public void Send_goes_to_one_registration_and_the_reply_comes_back_to_the_sender()
    {
        using var service1 = Connect();
        using var service2 = Connect();
        using var caller = Connect();
        RegisterAndSync(service1, "svc");
        RegisterAndSync(service2, "svc");

        // Two sends to the same address go to the two registrations in turn, in the order they
        // registered: q1 to service1, q2 to service2.
        caller.SendJson("""{"type":"send","address":"svc","replyAddress":"ask-1","headers":{},"body":{"msg":"q1"}}""");
        caller.SendJson("""{"type":"send","address":"svc","replyAddress":"ask-2","headers":{},"body":{"msg":"q2"}}""");
        var first = service1.ReadJson();
        var second = service2.ReadJson();
        Assert.Equal("q1", first.GetProperty("body").GetProperty("msg").GetString());
        Assert.Equal("ask-1", first.GetProperty("replyAddress").GetString());
        Assert.True(first.GetProperty("send").GetBoolean());
        Assert.Equal("q2", second.GetProperty("body").GetProperty("msg").GetString());

        // The caller never registered "ask-2"; the server remembers from the request where a reply
        // to that address belongs. The first request stays unanswered, which does not hold up the
        // second.
        service2.SendJson("""{"type":"send","address":"ask-2","headers":{},"body":{"msg":"a2"}}""");
        var reply = caller.ReadJson();
        Assert.Equal("message", reply.GetProperty("type").GetString());
        Assert.Equal("ask-2", reply.GetProperty("address").GetString());
        Assert.Equal("a2", reply.GetProperty("body").GetProperty("msg").GetString());
        Assert.True(reply.GetProperty("send").GetBoolean());
    }

    [Fact]
    public void Send_without_a_handler_answers_an_error_to_the_reply_address()
    {
        using var caller = Connect();
        // The error goes to the reply address and names the unreachable one in sourceAddress, so a
        // caller can match it to its request.
        caller.SendJson("""{"type":"send","address":"nobody","replyAddress":"r","headers":{},"body":{"msg":"x"}}""");
        var err = caller.ReadJson();
        Assert.Equal("err", err.GetProperty("type").GetString());
        Assert.Equal("r", err.GetProperty("address").GetString());
        Assert.Equal("nobody", err.GetProperty("sourceAddress").GetString());
        Assert.Equal("NO_HANDLERS", err.GetProperty("failureType").GetString());
    }

    [Fact]
    public void Each_registration_is_delivered_and_one_unregister_removes_one()
    {
        using var twice = Connect();
        // Registrations are counted rather than merged: two on one connection mean two copies of
        // each publish.
        RegisterAndSync(twice, "room");
        RegisterAndSync(twice, "room");
        twice.SendJson("""{"type":"publish","address":"room","headers":{},"body":{"msg":"one"}}""");
        Assert.Equal("one", twice.ReadJson().GetProperty("body").GetProperty("msg").GetString());
        Assert.Equal("one", twice.ReadJson().GetProperty("body").GetProperty("msg").GetString());

        twice.SendJson("""{"type":"unregister","address":"room"}""");
        twice.SendJson("""{"type":"publish","address":"room","headers":{},"body":{"msg":"two"}}""");
        Assert.Equal("two", twice.ReadJson().GetProperty("body").GetProperty("msg").GetString());
        // A second copy of "two" would be read here in place of the answer.
        Ping(twice, "only-one-left");

        // One registration is left, so the first unregister removes it without an answer and the
        // second finds none and draws the error.
        twice.SendJson("""{"type":"unregister","address":"room"}""");
        twice.SendJson("""{"type":"unregister","address":"room"}""");
        Assert.Equal("unknown_address", twice.ReadJson().GetProperty("message").GetString());
    }

    [Theory]
    [InlineData("""{"type":"send","headers":{},"body":{"msg":"x"}}""", "missing_address")]
    [InlineData("""{"type":"publish","headers":{},"body":{"msg":"x"}}""", "missing_address")]
    [InlineData("""{"type":"register"}""", "address_required")]
    [InlineData("""{"type":"unregister"}""", "address_required")]
    [InlineData("""{"type":"unregister","address":"never"}""", "unknown_address")]
    public void A_bad_request_is_answered_with_an_err_frame(string json, string code)
    {
        using var client = Connect();
        client.SendJson(json);
        var err = client.ReadJson();
        Assert.Equal("err", err.GetProperty("type").GetString());
        Assert.Equal(code, err.GetProperty("message").GetString());
        // Shows both that the connection survived and that the bad request drew a single frame.
        Ping(client, "still-served");
    }

    [Fact]
    public void A_ping_frame_is_answered_with_a_pong_frame()
    {
        using var client = Connect();
        client.SendJson("""{"type":"ping"}""");
        Assert.Equal("pong", client.ReadJson().GetProperty("type").GetString());
    }

    [Fact]
    public void A_null_header_value_ends_service_of_that_connection_silently()
    {
        using var broken = Connect();
        using var other = Connect();
        RegisterAndSync(broken, "room");
        // From here on the server ignores what this connection sends, including the publish itself
        // and the ping after it, yet the socket stays open and its registration stays in force.
        broken.SendJson("""{"type":"publish","address":"room","headers":{"k":null},"body":{"msg":"x"}}""");
        broken.SendJson("""{"type":"send","address":"p","replyAddress":"unanswered","body":{"msg":"{}"},"headers":{}}""");
        // Still open, and still delivered to: the next frame it gets is the other party's publish.
        other.SendJson("""{"type":"publish","address":"room","headers":{},"body":{"msg":"from other"}}""");
        Assert.Equal("from other", broken.ReadJson().GetProperty("body").GetProperty("msg").GetString());
        // This party is not registered, so its own publish did not come back and the answer is its
        // first frame.
        Ping(other, "other-served");
    }

    [Fact]
    public void Unregister_and_disconnect_end_delivery()
    {
        using var stays = Connect();
        using var leaves = Connect();
        // Declared without using because the test disposes it midway to play the client that
        // disconnects.
        var quits = Connect();
        RegisterAndSync(stays, "room");
        RegisterAndSync(leaves, "room");
        RegisterAndSync(quits, "room");
        leaves.SendJson("""{"type":"unregister","address":"room"}""");
        // The answer proves the unregister was handled before the other connection publishes.
        Ping(leaves, "unregistered");
        quits.Dispose();
        // The server notices a closed socket in its own time, so the count is polled until three
        // connections have become two.
        Assert.True(BusTestClient.Eventually(() => server.OpenConnections == 2));

        stays.SendJson("""{"type":"publish","address":"room","headers":{},"body":{"msg":"only you"}}""");
        Assert.Equal("only you", stays.ReadJson().GetProperty("body").GetProperty("msg").GetString());
        Ping(leaves, "still-nothing");
    }

    [Fact]
    public void Bad_client_frames_are_dropped_and_the_connection_goes_on()
    {
        using var client = Connect();
        client.SendJson("{not json");
        client.SendFrame(Array.Empty<byte>());
        client.SendJson("[1,2]");
        Ping(client, "alive");
        // Text is recorded even when the frame is then dropped as bad. The empty frame leaves no
        // entry between the two, and Take(2) cuts off the ping that follows.
        Assert.Equal(["{not json", "[1,2]"], server.ReceivedMessages.Take(2).Select(m => m.Text));
    }

    /// <summary>
    /// The lengths are the largest int, a negative one and the first value past the limit.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(EventBusServer.DefaultMaxFrameLength + 1)]
    public void A_hostile_length_from_a_client_closes_its_connection(int length)
    {
        using var client = Connect();
        var header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, length);
        // No payload follows, so the server has to decide from the four header bytes alone. If it
        // waited for more, the client's five-second receive timeout would throw in WaitClosed.
        client.SendRaw(header);
        Assert.True(client.WaitClosed());
        Assert.True(BusTestClient.Eventually(() => server.OpenConnections == 0));
    }

    [Fact]
    public void A_large_frame_within_the_limit_is_routed_whole()
    {
        using var client = Connect();
        RegisterAndSync(client, "big");
        // A payload this long can arrive in several pieces, so both ends must keep reading until
        // the announced length is complete.
        var text = new string('x', 200_000);
        client.SendJson($$$"""{"type":"publish","address":"big","headers":{},"body":{"msg":"{{{text}}}"}}""");
        Assert.Equal(text, client.ReadJson().GetProperty("body").GetProperty("msg").GetString());
    }

    [Fact]
    public void Fault_close_on_accept_closes_new_connections()
    {
        // Set before connecting, because the fault acts at the moment of accepting. The connect
        // itself still succeeds and the connection counts as accepted.
        server.Faults.CloseOnAccept = true;
        using var client = Connect();
        Assert.True(client.WaitClosed());
        Assert.Equal(1, server.AcceptedCount);
    }

    [Fact]
    public void Fault_no_pong_leaves_pings_unanswered()
    {
        using var client = Connect();
        RegisterAndSync(client, "me");
        // Set after registering, since RegisterAndSync needs an answer to its ping.
        server.Faults.NoPong = true;
        client.SendJson("""{"type":"send","address":"p","replyAddress":"lost","body":{"msg":"{}"},"headers":{}}""");
        client.SendJson("""{"type":"publish","address":"me","headers":{},"body":{"msg":"next"}}""");
        // An answer to the ping would have come first and carried the address "lost".
        Assert.Equal("me", client.ReadJson().GetProperty("address").GetString());
    }

    [Fact]
    public void Faults_malformed_json_and_zero_length_come_before_each_frame()
    {
        using var client = Connect();
        server.Faults.ZeroLengthFrames = true;
        server.Faults.MalformedJson = true;
        client.SendJson("""{"type":"send","address":"p","replyAddress":"r","body":{"msg":"{}"},"headers":{}}""");
        // A zero length gives an empty array, while null would mean a closed connection. The
        // faults come in a fixed order, empty frame and then malformed one, with the real answer
        // last.
        Assert.Empty(client.ReadFrame()!);
        // Compared as text because this frame does not parse; it merely starts like a real
        // message.
        Assert.StartsWith("{\"type\":\"message\",", Encoding.UTF8.GetString(client.ReadFrame()!));
        Assert.Equal("r", client.ReadJson().GetProperty("address").GetString());
    }

    [Fact]
    public void Fault_invalid_utf8_comes_before_each_frame()
    {
        using var client = Connect();
        server.Faults.InvalidUtf8 = true;
        client.SendJson("""{"type":"send","address":"p","replyAddress":"r","body":{"msg":"{}"},"headers":{}}""");
        var bad = client.ReadFrame()!;
        // The strict decoder is needed: the default one replaces bad bytes with U+FFFD and would
        // not throw.
        Assert.Throws<DecoderFallbackException>(() => new UTF8Encoding(false, true).GetString(bad));
        Assert.Equal("r", client.ReadJson().GetProperty("address").GetString());
    }

    [Fact]
    public void Fault_oversized_length_sends_a_hostile_header()
    {
        using var client = Connect();
        server.Faults.OversizedLength = true;
        client.SendJson("""{"type":"send","address":"p","replyAddress":"r","body":{"msg":"{}"},"headers":{}}""");
        // Just the header is read. ReadFrame would take the number as a size and try to allocate
        // that much.
        Assert.Equal(int.MaxValue, BinaryPrimitives.ReadInt32BigEndian(client.ReadExactly(4)));
    }

    [Fact]
    public void Stop_closes_open_connections()
    {
        using var client = Connect();
        RegisterAndSync(client, "x");
        server.Stop();
        Assert.True(client.WaitClosed());
        Assert.False(server.IsRunning);
    }

    /// <summary>
    /// The cases are an option without its value, an unknown option and an unknown fault name. Each
    /// must return exit code 2 rather than start serving, which would keep the test from ending.
    /// </summary>
    [Theory]
    [InlineData("--port")]
    [InlineData("--bogus")]
    [InlineData("--fault", "no-such-fault")]
    public void Standalone_refuses_bad_arguments(params string[] args) =>
        Assert.Equal(2, EventBusServer.RunStandalone(args));
}
