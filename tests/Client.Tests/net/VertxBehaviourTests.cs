/*
 * Runs the event bus client, chat, against an in-process server, bus, and checks the frames,
 * replies, reconnects and shutdown it produces. A test connects, may add a BusPeer as a second
 * client of the same server, and may set bus.Faults to make the server misbehave. Client and
 * server make progress while frames are run, so each expectation on traffic is reached through
 * RunUntil or SyncThroughBus before it is asserted. AcceptedCount is the measure of connection
 * attempts: it counts peers as well as chat.
 */
using System.Text.RegularExpressions;
using Client.Library;
using Engine;
using StandIn.Server.EventBus;

namespace Client.Tests.net;

public sealed class VertxBehaviourTests : ChatBusFixture
{
    [Fact]
    public void Register_and_ping_go_out_as_exact_frames()
    {
        Connect();
        // Connect does not wait for the connection, so this register may be asked for before the
        // socket is ready and must still go out.
        chat.Register("chat.1", _ => { });
        Assert.True(RunUntil(() => bus.ReceivedMessages.Count >= 2));
        // The ping may go out first when the connect completed inside Connect.
        var frames = Received.ToArray();
        Assert.Contains("""{"type":"register","address":"chat.1","replyAddress":null,"body":null,"headers":null}""", frames);
        var ping = Assert.Single(frames, f => f.Contains("\"address\":\"p\""));
        // The reply address is a fresh GUID per ping, so only its shape can be checked. The body's
        // msg is the text "{}", not a nested object, and headers is an empty object here where a
        // register frame has null.
        Assert.Matches(new Regex("""^\{"type":"send","address":"p","replyAddress":"[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}","body":\{"msg":"\{\}"\},"headers":\{\}\}$"""), ping);
    }

    [Fact]
    public void Connect_refuses_twice_and_reports_a_bad_host()
    {
        ConnectAndWait();
        // A second Connect on a live connection reports connected without opening another socket,
        // which is why the count stays at 1.
        Assert.Equal(VertxBehaviour.ConnectResult.connected, Connect());
        Assert.Equal(1, bus.AcceptedCount);

        // Without close and init the live connection would answer connected again and the host
        // would not be tried.
        chat.close();
        chat.init();
        // The port is the running server's, so the failure comes from the host text alone.
        Assert.Equal(VertxBehaviour.ConnectResult.networkError,
            chat.Connect("localhost", bus.Port, 65536, 1000, 0, 3, 0, null));
    }

    [Fact]
    public void Two_handlers_of_one_address_each_get_a_message_once_in_order_and_pongs_reach_none()
    {
        ConnectAndWait();
        var calls = new List<string>();
        chat.Register("room", m => calls.Add("first " + m));
        chat.Register("room", m => calls.Add("second " + m));
        using var peer = new BusPeer(bus.Port);
        // Two connections have no order between them. The register must have reached the server
        // before the peer publishes, or the message finds no subscriber.
        SyncThroughBus(peer);
        // Both handlers share one register frame; the client itself hands the message to each of
        // them.
        Assert.Single(Received, t => t.Contains("\"register\",\"address\":\"room\""));

        peer.Publish("room", "hello <你>");
        SyncThroughBus(peer);
        Assert.Equal(["first hello <你>", "second hello <你>"], calls);

        // Several ping intervals: each pong keeps the connection and reaches no handler. Game time stands still
        // while a pong is on its way, so a slow machine cannot make it late.
        for (int round = 0; round < 3; round++)
        {
            Assert.True(Host.RunUntilReal(() => chat.eventBus!.Pinged, 10, frameSeconds: 0));
            // The next ping clears the flag in the frame that sends it.
            Assert.True(RunUntil(() => !chat.eventBus!.Pinged, frameSeconds: 0.05));
        }
        Assert.True(Host.RunUntilReal(() => chat.eventBus!.Pinged, 10, frameSeconds: 0));
        // Each round sees a pong and then the next ping, so three rounds and the final pong need
        // at least 1 + 3 = 4 pings.
        Assert.True(Received.Count(t => t.Contains("\"address\":\"p\"")) >= 4);
        Assert.Equal(2, calls.Count);
        // One connection is chat's and one the peer's; a third would mean that a ping round had
        // caused a reconnect.
        Assert.Equal(2, bus.AcceptedCount);
        Assert.True(chat.isConnected());
    }

    [Fact]
    public void A_handler_that_unregisters_during_dispatch_leaves_the_others_their_message()
    {
        ConnectAndWait();
        var calls = new List<string>();
        // Unregister takes only the address, so it drops both handlers, yet the dispatch under way
        // must still reach the second one.
        chat.Register("room", m => { calls.Add("leaver " + m); chat.Unregister("room"); });
        chat.Register("room", m => calls.Add("stayer " + m));
        using var peer = new BusPeer(bus.Port);
        SyncThroughBus(peer);

        peer.Publish("room", "one");
        Assert.True(RunUntil(() => calls.Count == 2));
        peer.Publish("room", "two");
        SyncThroughBus(peer);
        // "two" is in neither handler's calls, because the address has no handlers left by then.
        Assert.Equal(["leaver one", "stayer one"], calls);
    }

    [Fact]
    public void A_request_gets_its_reply_once_and_a_null_callback_still_asks_for_one()
    {
        ConnectAndWait();
        using var service = new BusPeer(bus.Port);
        service.Register("svc");

        var replies = new List<(string?, string?)>();
        chat.Request("svc", null, "question", (e, c) => replies.Add((e, c)));
        var asked = service.ReadJson();
        Assert.Equal("question", asked.GetProperty("body").GetProperty("msg").GetString());
        // A reply is an ordinary send to the request's reply address.
        service.Send(asked.GetProperty("replyAddress").GetString()!, "answer");
        Assert.True(RunUntil(() => replies.Count == 1));
        // The callback takes the error first and the content second; a null error marks success.
        Assert.Equal((null, "answer"), replies[0]);

        chat.Send("svc", null, "no callback", null);
        var second = service.ReadJson();
        Assert.Matches("^[0-9a-f-]{36}$", second.GetProperty("replyAddress").GetString());
    }

    [Fact]
    public void Bad_frames_from_the_server_are_dropped_and_the_loop_goes_on()
    {
        ConnectAndWait();
        var got = new List<string?>();
        chat.Register("room", got.Add);
        using var peer = new BusPeer(bus.Port);
        // The register has to arrive before the faults are switched on and the peer publishes, or
        // "a" could be missed.
        Assert.True(RunUntil(() => bus.ReceivedMessages.Any(m => m.Text.Contains("\"register\""))));
        // The four warnings expected below are two publishes times the two unreadable kinds;
        // zero-length frames are not needed to reach that number.
        bus.Faults.MalformedJson = true;
        bus.Faults.ZeroLengthFrames = true;
        bus.Faults.InvalidUtf8 = true;
        peer.Publish("room", "a");
        peer.Publish("room", "b");
        Assert.True(RunUntil(() => got.Count == 2));
        Assert.Equal(["a", "b"], got);
        // Both kinds of unreadable frame (not JSON, text that is not UTF-8) are warnings, never errors.
        Assert.True(host.Warnings.Count(w => w.Contains("丢弃无法解析的消息")) >= 4);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_missed_pong_reconnects_and_registers_again()
    {
        ConnectAndWait();
        chat.Register("room", _ => { });
        bus.Faults.NoPong = true;
        Assert.True(RunUntil(() => bus.AcceptedCount == 2, frameSeconds: 0.05));
        // Pongs must come back before the new connection misses one too, or it would be replaced
        // in turn.
        bus.Faults.NoPong = false;
        // The test registers once, so the second register frame is the client repeating it on the
        // new connection.
        Assert.True(RunUntil(() => bus.ReceivedMessages.Count(m => m.Text.Contains("\"register\"")) == 2));
        Assert.True(RunUntil(chat.isConnected));
    }

    [Fact]
    public void Pending_replies_get_the_connection_error_when_the_connection_is_replaced()
    {
        ConnectAndWait();
        using var service = new BusPeer(bus.Port);
        service.Register("svc");
        var replies = new List<(string?, string?)>();
        chat.Request("svc", null, "unanswered", (e, c) => replies.Add((e, c)));
        // Reading the request proves it was delivered and is pending when the connection breaks.
        service.ReadJson();

        // A hostile header in answer to a ping breaks the connection.
        bus.Faults.OversizedLength = true;
        // Sending to the ping address provokes the faulty answer at once, without waiting for the
        // next regular ping.
        chat.Request("p", null, "{}", null);
        Assert.True(RunUntil(() => replies.Count == 1, frameSeconds: 0.05));
        Assert.Equal((VertxBehaviour.ConnectionErrorText, null), replies[0]);
    }

    [Fact]
    public void The_retry_budget_reconnects_three_times_then_asks_the_gate()
    {
        bus.Faults.CloseOnAccept = true;
        var gate = new List<int>();
        ActionDelegate? resume = null;
        Connect(retryCnt: 3, onRetry: (times, go) => { gate.Add(times); resume = go; });

        Assert.True(RunUntil(() => gate.Count == 1));
        Assert.Equal([3], gate);
        // The first attempt plus three retries make 4 accepts.
        Assert.Equal(4, bus.AcceptedCount);
        // Until resume is called the client must stay idle, however many frames pass.
        Host.RunFrames(30);
        Assert.Equal(4, bus.AcceptedCount);

        resume!();
        Assert.True(RunUntil(() => gate.Count == 2));
        // The gate receives a running total of retries, 3 then 6, while each round also makes one
        // first attempt: 4 + 4 = 8 accepts.
        Assert.Equal([3, 6], gate);
        Assert.Equal(8, bus.AcceptedCount);
    }

    [Fact]
    public void Without_a_gate_rounds_of_reconnects_wait_from_100_ms_doubling_to_5_s()
    {
        bus.Faults.CloseOnAccept = true;
        Connect(retryCnt: 3);
        var waits = new List<double>();
        for (int round = 1; round <= 8; round++)
        {
            // A round is one attempt and three retries, so round 2 ends at 8 accepts and round 8
            // at 32.
            int accepted = 4 * round;
            Assert.True(RunUntil(() => bus.AcceptedCount == accepted, frameSeconds: 0.01));
            // The round's last error is handled in a frame after the accept; the wait starts there.
            Assert.True(RunUntil(() => chat.eventBus!.ReconnectWaitUntil is not null, frameSeconds: 0.01));
            var started = Time.RealtimeSinceStartupDouble;
            var until = chat.eventBus!.ReconnectWaitUntil!.Value;
            waits.Add(Math.Round(until - started, 2));
            // Stops 1 ms short of the deadline to show that nothing starts early; the 10 ms frame
            // below then crosses it.
            Host.Frame(until - started - 0.001);
            Assert.NotNull(chat.eventBus.ReconnectWaitUntil);
            Assert.Equal(accepted, bus.AcceptedCount);
            Host.Frame(0.01);
        }
        // The wait is 0.1 s doubled per round; round 7 would give 6.4 s and is held at 5.
        Assert.Equal([0.1, 0.2, 0.4, 0.8, 1.6, 3.2, 5, 5], waits);
    }

    [Fact]
    public void Close_ends_the_connection_and_later_calls_do_nothing()
    {
        ConnectAndWait();
        chat.Register("room", _ => { });
        // Waits until the server has counted the connection, or the wait for 0 below could pass
        // before it was ever open.
        Assert.True(RunUntil(() => bus.OpenConnections == 1));
        chat.close();
        Assert.True(RunUntil(() => bus.OpenConnections == 0));
        Assert.False(chat.isConnected());
        chat.Send("room", null, "lost");
        chat.Publish("room", null, "lost");
        // Gives a message that was wrongly queued the chance to go out before its absence is
        // checked.
        Host.RunFrames(3);
        Assert.DoesNotContain(Received, t => t.Contains("lost"));
    }
}
