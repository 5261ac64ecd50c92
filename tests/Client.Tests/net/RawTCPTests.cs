/*
 * Exercises the RawTCP transport over loopback, partly against the event bus server and partly
 * against a bare listener where the exact bytes matter. A test sends with SendAsync, takes events
 * in order with Next or Drain, and usually ends by checking that the transport's threads and
 * socket are gone. The connect event comes first on a successful connection, so tests take it
 * before they read payloads. Failures arrive as events too, with isSuccess false and a text in
 * err.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine;
using StandIn.Server.EventBus;
using static Client.Tests.net.Loopback;

namespace Client.Tests.net;

public sealed class RawTCPTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so the received messages and open connections
    /// counted on this bus belong to one test.
    /// </summary>
    private readonly EventBusServer bus = new();

    public RawTCPTests() => bus.Start();

    public void Dispose() => bus.Stop();

    private RawTCP ConnectToBus(int maxFrameLength = RawTCP.DefaultMaxFrameLength) =>
        new("127.0.0.1", bus.Port, 65536, 5000, maxFrameLength);

    /// <summary>
    /// Three dollar signs make three braces a placeholder, so the JSON's own single and double
    /// braces stay literal. The values are inserted unescaped and must not contain quotes or
    /// backslashes.
    /// </summary>
    private static string Publish(string address, string msg) =>
        $$$"""{"type":"publish","address":"{{{address}}}","replyAddress":null,"body":{"msg":"{{{msg}}}"},"headers":{}}""";

    private static string Register(string address) =>
        $$"""{"type":"register","address":"{{address}}","replyAddress":null,"body":null,"headers":null}""";

    [Fact]
    public void Frames_carry_a_big_endian_length_and_empty_payloads_send_nothing()
    {
        using var listener = Listen();
        var tcp = new RawTCP("127.0.0.1", Port(listener), 8192, 5000);
        using var peer = listener.AcceptSocket();
        ExpectConnected(tcp);

        // If the empty payload were sent as a frame, the nine bytes read below would start with
        // its length of zero.
        tcp.SendAsync(Array.Empty<byte>());
        tcp.SendAsync([1, 2, 3, 4, 5]);
        Assert.Equal(new byte[] { 0, 0, 0, 5, 1, 2, 3, 4, 5 }, ReadExactly(peer, 9));

        // Two frames in one send: length 3 with 7, 8, 9, then length 0. An incoming empty frame is
        // still delivered, as an empty array and not as null.
        var reply = new byte[] { 0, 0, 0, 3, 7, 8, 9, 0, 0, 0, 0 };
        peer.Send(reply);
        Assert.Equal(new byte[] { 7, 8, 9 }, Next(tcp).bytes);
        Assert.Empty(Next(tcp).bytes!);
        CloseAndCheck(tcp);
    }

    [Fact]
    public void Sends_before_the_connection_is_up_go_out_in_order()
    {
        var tcp = ConnectToBus();
        tcp.SendAsync(Utf8(Register("first")));
        tcp.SendAsync(Utf8(Register("second")));
        // The connect event stays queued while this waits on the server's side, so the sends do
        // not depend on anyone reading events.
        Assert.True(Eventually(() => bus.ReceivedMessages.Count == 2));
        Assert.Equal([Register("first"), Register("second")], bus.ReceivedMessages.Select(m => m.Text));
        ExpectConnected(tcp);
        CloseAndCheck(tcp);
    }

    [Fact]
    public void A_connect_on_loopback_gives_one_connect_event_and_never_a_time_out()
    {
        // A short time-out and many attempts: a connect that completes before the supervisor waits must still count.
        for (int i = 0; i < 10; i++)
        {
            var tcp = new RawTCP("127.0.0.1", bus.Port, 8192, 250);
            // Draining for 350 ms outlasts the 250 ms time-out, so a time-out wrongly raised after
            // the connect would appear as a second event.
            var events = Drain(tcp, 350);
            Assert.Single(events);
            Assert.True(events[0].connectFlag, events[0].ToString());
            Assert.True(tcp.connected);
            CloseAndCheck(tcp);
        }
    }

    [Theory]
    [InlineData(20_000)]
    [InlineData(200_000)]
    public void A_message_longer_than_the_initial_buffer_arrives_whole(int length)
    {
        var tcp = ConnectToBus();
        // The client subscribes before it publishes, so the bus sends the message back to it.
        tcp.SendAsync(Utf8(Register("big")));
        var text = new string('z', length);
        tcp.SendAsync(Utf8(Publish("big", text)));
        ExpectConnected(tcp);
        var echo = Json(Next(tcp));
        Assert.Equal(text, echo.GetProperty("body").GetProperty("msg").GetString());
        CloseAndCheck(tcp);
    }

    [Fact]
    public void A_hostile_length_header_closes_the_connection_with_an_error()
    {
        var tcp = ConnectToBus();
        ExpectConnected(tcp);
        // The fault is switched on after the connect, and the following send to "p" asks for a
        // reply, which then carries the bad length. 2147483647 is the largest value a signed
        // four-byte header can hold.
        bus.Faults.OversizedLength = true;
        tcp.SendAsync(Utf8("""{"type":"send","address":"p","replyAddress":"r","body":{"msg":"{}"},"headers":{}}"""));
        var error = Next(tcp);
        Assert.False(error.isSuccess);
        Assert.Contains("2147483647", error.err);
        Assert.Equal(RawTCP.ConnectState.ToClose, tcp.State);
        Assert.True(tcp.WaitFinished(Generous));
        Assert.True(tcp.SocketClosed);
    }

    [Fact]
    public void The_frame_limit_is_a_constructor_setting_for_both_directions()
    {
        var incoming = ConnectToBus(maxFrameLength: 1000);
        incoming.SendAsync(Utf8(Register("me")));
        ExpectConnected(incoming);
        // Two connections have no order between them, so the registration must have arrived before
        // the other client publishes.
        Assert.True(Eventually(() => bus.ReceivedMessages.Count == 1));
        var sender = ConnectToBus();
        // With its JSON envelope the 900-character message stays under the limit of 1000, while
        // the one with 2000 is over it.
        sender.SendAsync(Utf8(Publish("me", new string('a', 900))));
        sender.SendAsync(Utf8(Publish("me", new string('b', 2000))));
        sender.SendAsync(Utf8(Publish("me", "c")));
        Assert.Equal(new string('a', 900), Json(Next(incoming)).GetProperty("body").GetProperty("msg").GetString());
        // Over the limit: skipped, and the connection goes on.
        Assert.Equal("c", Json(Next(incoming)).GetProperty("body").GetProperty("msg").GetString());
        Assert.True(incoming.connected);
        CloseAndCheck(sender);
        CloseAndCheck(incoming);

        var outgoing = ConnectToBus(maxFrameLength: 1000);
        ExpectConnected(outgoing);
        // One byte over the limit. An oversized send ends the connection, whereas an oversized
        // incoming frame is skipped.
        outgoing.SendAsync(new byte[1001]);
        Assert.False(Next(outgoing).isSuccess);
        Assert.True(outgoing.WaitFinished(Generous));
        Assert.True(outgoing.SocketClosed);
    }

    [Fact]
    public void A_frame_over_the_limit_is_read_past_with_a_warning()
    {
        var warnings = new List<string>();
        // The handler may run on a transport thread, so the list is locked here and where it is
        // read.
        void OnLog(LogEntry e)
        {
            if (e.Type == LogType.Warning)
                lock (warnings)
                    warnings.Add(e.Message);
        }
        EngineLog.LogMessage += OnLog;
        try
        {
            using var listener = Listen();
            var tcp = new RawTCP("127.0.0.1", Port(listener), 8192, 5000, maxFrameLength: 1000);
            using var peer = listener.AcceptSocket();
            ExpectConnected(tcp);
            // Over the limit and longer than the reader's buffer, split over several sends, between two good frames.
            var skipped = Frame(new byte[200_000]);
            peer.Send(Frame(new byte[900]));
            // The first cut, after three bytes, splits the four-byte header. The last send holds
            // the remaining 150,001 bytes and the next good frame together, so the reader must
            // stop skipping at the exact byte.
            peer.Send(skipped.AsSpan(0, 3));
            peer.Send(skipped.AsSpan(3, 50_000));
            peer.Send([.. skipped.AsSpan(50_003), .. Frame([7, 8, 9])]);
            Assert.Equal(900, Next(tcp).bytes!.Length);
            Assert.Equal(new byte[] { 7, 8, 9 }, Next(tcp).bytes);
            Assert.True(tcp.connected);
            lock (warnings)
                Assert.Contains(warnings, w => w.Contains("200000"));
            CloseAndCheck(tcp);
        }
        finally
        {
            // The log event is static, so the handler would outlive the test if it stayed
            // subscribed.
            EngineLog.LogMessage -= OnLog;
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(RawTCP.MaxSkippableFrameLength + 1)]
    public void A_negative_or_absurd_length_closes_the_connection(int length)
    {
        using var listener = Listen();
        var tcp = new RawTCP("127.0.0.1", Port(listener), 8192, 5000);
        using var peer = listener.AcceptSocket();
        ExpectConnected(tcp);
        var header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, length);
        // No payload follows, so the error must come from the header alone. The second case is the
        // first length past what the reader is willing to skip.
        peer.Send(header);
        var error = Next(tcp);
        Assert.Contains(length.ToString(), error.err);
        Assert.True(tcp.WaitFinished(Generous));
        Assert.True(tcp.SocketClosed);
    }

    [Fact]
    public void A_flood_of_frames_waits_in_the_socket_rather_than_the_queue_and_the_queue_shrinks_after()
    {
        using var listener = Listen();
        var tcp = new RawTCP("127.0.0.1", Port(listener), 65536, 5000);
        using var peer = listener.AcceptSocket();
        ExpectConnected(tcp);
        // Three times the queue's limit cannot fit in the queue. The sender works in whole chunks,
        // so this total has to be a multiple of PerSend.
        const int Frames = 3 * RawTCP.MaxIncomingEvents;
        const int PerSend = 1024;
        // Send blocks once the socket buffers are full, and the test does not read until the
        // transport holds back. On a single thread the two could wait for each other forever.
        var sending = new Thread(() =>
        {
            var chunk = new byte[PerSend * 8];
            for (int start = 0; start < Frames; start += PerSend)
            {
                for (int k = 0; k < PerSend; k++)
                {
                    // Each frame takes 8 bytes: a length of 4, then its running number, which lets
                    // the reader side detect a lost or swapped frame.
                    BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(k * 8), 4);
                    BinaryPrimitives.WriteInt32BigEndian(chunk.AsSpan(k * 8 + 4), start + k);
                }
                peer.Send(chunk);
            }
        }) { IsBackground = true };
        sending.Start();

        Assert.True(Eventually(() => tcp.IncomingHeld), "the reader never held back");
        Assert.InRange(tcp.IncomingCount, 1, RawTCP.MaxIncomingEvents);
        for (int i = 0; i < Frames; i++)
        {
            var frame = Next(tcp);
            Assert.Equal(i, BinaryPrimitives.ReadInt32BigEndian(frame.bytes));
        }
        Assert.True(sending.Join(Generous));
        // Checked after the last frame is taken: the queue must have given back the room it grew
        // to during the flood.
        Assert.InRange(tcp.IncomingCapacity, 0, RawTCP.KeptIncomingCapacity);
        Assert.True(tcp.connected);
        CloseAndCheck(tcp);
    }

    /// <summary>
    /// Builds a frame as it goes over the wire, with a four-byte big-endian length that does not
    /// count itself.
    /// </summary>
    private static byte[] Frame(byte[] payload)
    {
        var frame = new byte[payload.Length + 4];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    [Fact]
    public void A_host_that_is_not_an_ip_address_fails_at_construction()
    {
        var tcp = new RawTCP("localhost", bus.Port, 8192, 5000);
        Assert.True(tcp.closed);
        Assert.False(Next(tcp).isSuccess);
        // A wait of 0 passes because nothing is left running once the constructor has returned;
        // the error is already queued.
        Assert.True(tcp.WaitFinished(0));
        Assert.True(tcp.SocketClosed);
    }

    [Fact]
    public void A_refused_connect_reports_an_error_and_closes_its_socket()
    {
        int port;
        // The probe gets a free port and releases it at the end of the using, so the connect meets
        // a port where nothing listens.
        using (var probe = Listen())
            port = Port(probe);
        var tcp = new RawTCP("127.0.0.1", port, 8192, 5000);
        var error = Next(tcp);
        Assert.StartsWith("msg :", error.err);
        Assert.True(tcp.closed);
        Assert.True(tcp.WaitFinished(Generous));
        Assert.True(tcp.SocketClosed);
    }

    [Fact]
    public void A_connect_without_answer_times_out()
    {
        // A listener that never accepts: once its backlog is full, new connects get no answer.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = new List<RawTCP>();
        RawTCP? pending = null;
        for (int i = 0; i < 8 && pending == null; i++)
        {
            var tcp = new RawTCP("127.0.0.1", port, 8192, 300);
            var events = Drain(tcp, 100);
            // A connect that the backlog still takes reports its event within 100 ms and is kept
            // open as a filler to occupy its place. The first one that stays silent is the one to
            // watch, with about 200 ms of its 300 left.
            if (events.Count == 0)
                pending = tcp;
            else
                fillers.Add(tcp);
        }
        Assert.NotNull(pending);
        var timeout = Next(pending);
        // The time-out is given in milliseconds and reported in seconds, so 300 becomes 0.3.
        Assert.Equal("Socket: 建立连接超时, TimeOut = 0.3秒", timeout.err);
        Assert.True(pending.closed);
        Assert.True(pending.WaitFinished(Generous));
        Assert.True(pending.SocketClosed);
        foreach (var tcp in fillers)
            CloseAndCheck(tcp);
    }

    [Fact]
    public void A_server_closing_the_connection_is_an_error_event()
    {
        using var listener = Listen();
        var tcp = new RawTCP("127.0.0.1", Port(listener), 8192, 5000);
        // Leaving the using closes the accepted socket, after the connect event was taken, so the
        // next event has to be the disconnect.
        using (listener.AcceptSocket())
            ExpectConnected(tcp);
        Assert.False(Next(tcp).isSuccess);
        Assert.True(tcp.WaitFinished(Generous));
        Assert.True(tcp.SocketClosed);
    }

    [Fact]
    public void Close_on_a_connected_transport_ends_its_threads_and_socket()
    {
        var tcp = ConnectToBus();
        ExpectConnected(tcp);
        tcp.CloseAsync();
        // Right after CloseAsync the transport is neither connected nor closed; the end is reached
        // when WaitFinished succeeds.
        Assert.False(tcp.connected);
        Assert.False(tcp.closed);
        Assert.True(tcp.WaitFinished(Generous));
        Assert.True(tcp.SocketClosed);
        // A send after the end is dropped without an error event.
        tcp.SendAsync([1]);
        Assert.False(tcp.TryGet(out _));
        Assert.True(Eventually(() => bus.OpenConnections == 0));
    }

    [Fact]
    public void Close_while_connecting_leaves_no_thread_or_socket()
    {
        // The connect event is not awaited, so the close may come before, during or after the
        // connect, and each order must end cleanly.
        var tcp = new RawTCP("127.0.0.1", bus.Port, 8192, 5000);
        tcp.CloseAsync();
        Assert.True(tcp.WaitFinished(Generous));
        Assert.True(tcp.SocketClosed);
    }

    [Fact]
    public void A_hundred_connect_and_close_cycles_leave_nothing_behind()
    {
        for (int i = 0; i < 100; i++)
        {
            var tcp = ConnectToBus();
            // Even rounds close an established connection, odd ones may close while still
            // connecting, 50 of each.
            if (i % 2 == 0)
                ExpectConnected(tcp);
            CloseAndCheck(tcp);
        }
        Assert.True(Eventually(() => bus.OpenConnections == 0));
    }

    [Fact]
    public void Many_small_frames_arrive_in_order()
    {
        var tcp = ConnectToBus();
        tcp.SendAsync(Utf8(Register("n")));
        // All 2000 publishes are queued before any event is read, so the order must survive the
        // send queue, the bus and the receive queue.
        for (int i = 0; i < 2000; i++)
            tcp.SendAsync(Utf8(Publish("n", i.ToString())));
        ExpectConnected(tcp);
        for (int i = 0; i < 2000; i++)
            Assert.Equal(i.ToString(), Json(Next(tcp)).GetProperty("body").GetProperty("msg").GetString());
        CloseAndCheck(tcp);
    }
}
