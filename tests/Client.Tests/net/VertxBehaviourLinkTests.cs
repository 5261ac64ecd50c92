using System.Diagnostics;
using Engine;
using static Client.Tests.net.Loopback;

namespace Client.Tests.net;

/// <summary>Keeping the link under load, across failed connects and through a close, against the stand-in bus.</summary>
public sealed class VertxBehaviourLinkTests : ChatBusFixture
{
    // Room for a frame from another party larger than the client accepts.
    public VertxBehaviourLinkTests() : base(busMaxFrameLength: 4 << 20) { }

    [Fact]
    public void Immediate_reconnects_to_a_closed_port_never_end_stuck()
    {
        int port;
        using (var probe = Listen())
            port = Port(probe);
        // A gate that lets every round go at once: each round is four connection attempts.
        const int Rounds = 5_000;
        int rounds = 0;
        var result = VertxBehaviour.ConnectResult.networkError;
        for (int i = 0; i < 10 && result == VertxBehaviour.ConnectResult.networkError; i++)
            result = Client.Connect("127.0.0.1", port, 8192, 1000, 0, 3, (_, go) => { rounds++; go(); });
        Assert.Equal(VertxBehaviour.ConnectResult.ok, result);

        var total = Stopwatch.StartNew();
        var sinceLastRound = Stopwatch.StartNew();
        int seen = 0;
        while (rounds < Rounds)
        {
            Host.Frame(1.0 / 60.0);
            if (rounds != seen)
            {
                seen = rounds;
                sinceLastRound.Restart();
            }
            Assert.True(sinceLastRound.Elapsed < TimeSpan.FromSeconds(5), $"no reconnect for 5 s after {seen} rounds");
            Assert.True(total.Elapsed < TimeSpan.FromSeconds(120), $"only {seen} rounds in 120 s");
            // Room for the transports' threads on a busy machine.
            Thread.Yield();
        }
    }

    [Fact]
    public void Any_frame_within_the_interval_keeps_the_link_and_only_a_silent_interval_replaces_it()
    {
        ConnectAndWait();
        var got = new List<string?>();
        chat.Register("room", got.Add);
        using var peer = new BusPeer(bus.Port);
        SyncThroughBus(peer);
        bus.Faults.NoPong = true;

        // Six ping intervals of one second with no pong, but a message every half second.
        for (int i = 0; i < 12; i++)
        {
            peer.Publish("room", "tick " + i);
            int want = i + 1;
            // Game time holds while the message is on its way.
            Assert.True(Host.RunUntilReal(() => got.Count == want, 10, frameSeconds: 0));
            Host.Step(0.5);
        }
        Assert.Equal(2, bus.AcceptedCount);
        Assert.True(chat.isConnected());

        // Silence: the link is replaced at the first interval without a frame, at most two seconds on.
        var silentFrom = Host.ManualClock.Now;
        Assert.True(RunUntil(() => bus.AcceptedCount == 3, frameSeconds: 0.05));
        Assert.InRange(Host.ManualClock.Now - silentFrom, 0.5, 2.5);
    }

    [Fact]
    public void A_burst_of_100000_requests_at_a_one_second_ping_loses_nothing()
    {
        ConnectAndWait(timeoutMilliSec: 1000);
        using var service = new BusPeer(bus.Port);
        service.Register("svc");
        bus.RecordMessages = false;

        const int Requests = 100_000;
        var answers = new string?[Requests];
        int answered = 0, failed = 0;
        for (int i = 0; i < Requests; i++)
        {
            int n = i;
            Client.Request("svc", null, "q" + n, (error, content) =>
            {
                if (error != null)
                    failed++;
                answers[n] = content;
                answered++;
            });
        }
        int served = 0;
        var serving = new Thread(() => served = service.AnswerRequests(Requests, 120_000)) { IsBackground = true };
        serving.Start();
        // 240 frames to a game second, so that each ping interval also spans real time while the backlog drains.
        Assert.True(Host.RunUntilReal(() => answered == Requests, 120, frameSeconds: 1.0 / 240.0),
            $"{answered} answered, {failed} failed");
        Assert.True(serving.Join(Generous));
        Assert.Equal(Requests, served);
        Assert.Equal(0, failed);
        for (int i = 0; i < Requests; i++)
            Assert.Equal("re: q" + i, answers[i]);
        Assert.Equal(2, bus.AcceptedCount);
    }

    [Fact]
    public void A_frame_from_another_party_over_the_limit_is_skipped_and_the_connection_kept()
    {
        ConnectAndWait();
        var got = new List<string?>();
        chat.Register("room", got.Add);
        using var peer = new BusPeer(bus.Port, maxFrameLength: 4 << 20);
        SyncThroughBus(peer);

        peer.Publish("room", new string('x', 1536 * 1024));
        peer.Publish("room", "after");
        Assert.True(RunUntil(() => got.Count == 1));
        SyncThroughBus(peer);
        Assert.Equal(["after"], got);
        Assert.True(chat.isConnected());
        Assert.Equal(2, bus.AcceptedCount);
        Assert.Contains(host.Warnings, w => w.Contains("1572"));
    }

    [Fact]
    public void A_frame_handles_what_was_queued_when_it_began_so_a_flood_cannot_hold_it()
    {
        ConnectAndWait();
        using var peer = new BusPeer(bus.Port);
        int handled = 0;
        // Each of the first fifty messages handled brings the next one into the queue before the handler returns.
        chat.Register("flood", _ =>
        {
            if (++handled >= 50)
                return;
            peer.Publish("flood", "more");
            Assert.True(Eventually(() => Client.Transport!.IncomingCount > 0));
        });
        SyncThroughBus(peer);
        peer.Publish("flood", "first");
        Assert.True(Eventually(() => Client.Transport!.IncomingCount > 0));
        Host.Frame(0);
        Assert.Equal(1, handled);
        Host.Frame(0);
        Assert.Equal(2, handled);
    }

    [Fact]
    public void Close_writes_the_unregister_frames_before_the_socket_goes()
    {
        for (int round = 0; round < 40; round++)
        {
            chat.init();
            ConnectAndWait();
            var addresses = new[] { $"a.{round}", $"b.{round}", $"c.{round}" };
            foreach (var address in addresses)
                chat.Register(address, _ => { });
            Assert.True(RunUntil(() => addresses.All(a => CountReceived($"\"register\",\"address\":\"{a}\"") == 1)));

            chat.close();
            Assert.True(RunUntil(() => bus.OpenConnections == 0));
            foreach (var address in addresses)
                Assert.True(CountReceived($"\"unregister\",\"address\":\"{address}\"") == 1, $"round {round}: no unregister of {address}");
        }
    }
}
