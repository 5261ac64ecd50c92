/*
 * Sends the same 100,000 chat messages through ever thinner stacks, so that the cost of each layer
 * can be told from the differences. ThroughClient uses the full client and bus, ClientOnly
 * replaces the bus with a thread that sends canned answers, ThroughTransport leaves out the
 * client, TransportToEcho leaves out both, and RawSocketPair uses plain sockets. Setup starts the
 * bus, connects the shared client and prepares the texts and JSON frames. On the wire, a frame is
 * a four-byte big-endian length followed by that many bytes of JSON.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using StandIn.Server.EventBus;

namespace Bench.Net;

/// <summary>
/// 100,000 small chat messages out and back: through the event-bus client and the stand-in bus, through the bare
/// transport and the bus, and the same frames echoed over a raw loopback socket pair (the reference).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 5)]
[MemoryDiagnoser]
public class EventBusRoundTripBench
{
    private const int Messages = 100_000;
    private const string Address = "bench.room";

    private EventBusServer bus = null!;
    private HeadlessHost host = null!;
    private VertxBehaviour client = null!;
    private int delivered;
    /// <summary>
    /// The JSON bodies without their length prefix, which RawSocketPair writes itself.
    /// </summary>
    private byte[][] frames = null!;
    // Made once, so that the allocations counted are the message path's, not the loop's texts.
    private string[] texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        bus = new EventBusServer { RecordMessages = false };
        bus.Start();

        host = new HeadlessHost(new HostOptions { MirrorLog = false });
        client = new SceneObject("bench").AddComponent<VertxBehaviour>();
        client.Connect("127.0.0.1", bus.Port, 1 << 20, 5000, 0, 3, null);
        client.Register(Address, _ => delivered++);
        // The connection is completed while the host runs, so Setup waits up to ten seconds for
        // it; connecting is then no part of any measurement.
        if (!host.RunUntilReal(client.isConnected, 10))
            throw new InvalidOperationException("the bench client did not connect");

        frames = new byte[Messages][];
        texts = new string[Messages];
        for (int i = 0; i < Messages; i++)
        {
            texts[i] = "message " + i;
            frames[i] = Encoding.UTF8.GetBytes(PublishJson(texts[i]));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        bus.Stop();
    }

    private static string PublishJson(string msg) => new VertxBehaviour.BridgeMsg
    {
        type = "publish",
        address = Address,
        headers = new Dictionary<string, string>(),
        body = new VertxBehaviour.BridgeBody { msg = msg },
    }.toJson();

    [Benchmark(Description = "event-bus client + stand-in bus")]
    public int ThroughClient()
    {
        // The handler registered in Setup lives across iterations, so the count starts again from
        // zero each time.
        delivered = 0;
        for (int i = 0; i < Messages; i++)
            client.Publish(Address, null, texts[i]);
        // Runs the host until the handler has counted every message; a lost one shows up as an
        // exception after 60 seconds and not as a good time.
        if (!host.RunUntilReal(() => delivered == Messages, 60, 1.0 / 60.0))
            throw new InvalidOperationException($"only {delivered} of {Messages} came back");
        return delivered;
    }

    /// <summary>
    /// The client alone: a peer that answers every frame after the register with one canned delivery, allocating
    /// nothing, so the allocations counted are the client's.
    /// </summary>
    [Benchmark(Description = "event-bus client + canned deliveries")]
    public int ClientOnly()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint for the
        // connect.
        listener.Start();
        var alone = new SceneObject("bench-alone").AddComponent<VertxBehaviour>();
        int got = 0;
        alone.Connect("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port, 1 << 20, 5000, 0, 3, null);
        using var peer = listener.AcceptSocket();
        var canned = StartCannedPeer(peer);
        // Register has to come before the first Publish: the peer leaves the first frame it sees
        // unanswered, whatever that frame is.
        alone.Register(Address, _ => got++);
        try
        {
            for (int i = 0; i < Messages; i++)
                alone.Publish(Address, null, texts[i]);
            // A ping, answered like any frame, may add one.
            if (!host.RunUntilReal(() => got >= Messages, 60, 1.0 / 60.0))
                throw new InvalidOperationException($"only {got} of {Messages} came back");
            return got;
        }
        finally
        {
            // Destroying the client object comes first, because the peer thread leaves its loop
            // when the connection ends; the join then waits at most five seconds for it.
            EngineObject.DestroyImmediate(alone.SceneObject);
            canned.Join(5000);
        }
    }

    private static readonly byte[] CannedDelivery = CannedFrame();

    /// <summary>
    /// Builds one complete delivery, prefix included. The JSON is 98 bytes long, so the frame has
    /// 102.
    /// </summary>
    private static byte[] CannedFrame()
    {
        var json = Encoding.UTF8.GetBytes($$"""{"type":"message","address":"{{Address}}","headers":{},"body":{"msg":"message 12345"},"send":false}""");
        var frame = new byte[json.Length + 4];
        BinaryPrimitives.WriteInt32BigEndian(frame, json.Length);
        json.CopyTo(frame, 4);
        return frame;
    }

    /// <summary>Reads frames until the client closes and answers each but the first (the register) with the canned delivery.</summary>
    private static Thread StartCannedPeer(Socket s)
    {
        // TCP keeps no frame borders, so a read may hold many frames and end in the middle of one.
        // The loop counts the complete frames, answers them in batches and keeps the rest for the
        // next read. A frame with its prefix must fit into the 65,536-byte buffer.
        var t = new Thread(() =>
        {
            var buffer = new byte[1 << 16];
            var answers = new byte[CannedDelivery.Length * 256];
            int filled = 0, seen = 0;
            try
            {
                while (true)
                {
                    int n = s.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
                    if (n == 0) return;
                    filled += n;
                    int pos = 0, replies = 0;
                    while (filled - pos >= 4)
                    {
                        int length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(pos));
                        // The prefix is here but the body is not complete: pos stays at the
                        // prefix, so that the frame is parsed again after the next read.
                        if (filled - pos - 4 < length) break;
                        pos += 4 + length;
                        // The counter is tested before it is raised: the first frame sees 0 and
                        // gets no reply, the later ones do.
                        if (seen++ > 0) replies++;
                        // The answer buffer has room for 256 deliveries, so a full batch goes out
                        // at once. With 300 frames in one read, 256 answers leave here and 44
                        // after the loop.
                        if (replies == 256) { Send(s, answers, FillAnswers(answers, replies)); replies = 0; }
                    }
                    if (replies > 0) Send(s, answers, FillAnswers(answers, replies));
                    // Moves the unfinished tail to the front, where the next Receive appends to
                    // it; BlockCopy handles overlapping ranges.
                    Buffer.BlockCopy(buffer, pos, buffer, 0, filled - pos);
                    filled -= pos;
                }
            }
            catch (SocketException) { }
        }) { IsBackground = true };
        t.Start();
        return t;
    }

    /// <summary>
    /// Lays count copies end to end and returns their length in bytes, which the caller passes to
    /// Send; count may not exceed the 256 that the buffer was sized for.
    /// </summary>
    private static int FillAnswers(byte[] answers, int count)
    {
        for (int i = 0; i < count; i++)
            CannedDelivery.CopyTo(answers, i * CannedDelivery.Length);
        return count * CannedDelivery.Length;
    }

    [Benchmark(Description = "bare transport + stand-in bus")]
    public int ThroughTransport()
    {
        var tcp = new RawTCP("127.0.0.1", bus.Port, 1 << 20, 5000);
        try
        {
            // The new connection has to register the address before it publishes, so that the bus
            // sends the messages back to it.
            tcp.SendAsync(Encoding.UTF8.GetBytes($$"""{"type":"register","address":"{{Address}}"}"""));
            return SendFramesAndCountReplies(tcp);
        }
        finally
        {
            tcp.CloseAsync();
            tcp.WaitFinished(5000);
        }
    }

    [Benchmark(Description = "bare transport + raw echo")]
    public int TransportToEcho()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var tcp = new RawTCP("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port, 1 << 20, 5000);
        using var peer = listener.AcceptSocket();
        // The echo thread is told how many bytes to expect and ends by itself once it has sent
        // them back.
        var echo = StartEcho(peer, TotalWireBytes());
        try
        {
            return SendFramesAndCountReplies(tcp);
        }
        finally
        {
            echo.Join();
            tcp.CloseAsync();
            tcp.WaitFinished(5000);
        }
    }

    /// <summary>Sends every frame and counts the messages that come back, failing after a minute.</summary>
    private int SendFramesAndCountReplies(RawTCP tcp)
    {
        foreach (var frame in frames)
            tcp.SendAsync(frame);
        int got = 0;
        var deadline = Environment.TickCount64 + 60_000;
        while (got < Messages)
        {
            // The deadline is looked at only when nothing is waiting, so messages that have
            // already arrived are still counted after it has passed.
            if (tcp.TryGet(out var msg))
            {
                if (msg.err != null)
                    throw new InvalidOperationException(msg.err);
                if (msg.bytes != null)
                    got++;
            }
            else if (Environment.TickCount64 > deadline)
                throw new InvalidOperationException($"only {got} of {Messages} came back");
            else
                Thread.Yield();
        }
        return got;
    }

    /// <summary>
    /// Adds four prefix bytes per frame. The echo thread stops at this total, so it has to match
    /// what the sender really puts on the wire.
    /// </summary>
    private long TotalWireBytes()
    {
        long total = 0;
        foreach (var frame in frames)
            total += frame.Length + 4;
        return total;
    }

    /// <summary>Echoes the given number of bytes back to where they came from.</summary>
    private static Thread StartEcho(Socket b, long total)
    {
        var echo = new Thread(() =>
        {
            var buffer = new byte[65536];
            long left = total;
            while (left > 0)
            {
                // Receive returns whatever has arrived, up to the buffer size, so the loop counts
                // bytes and takes no notice of frames.
                int n = b.Receive(buffer);
                if (n == 0) return;
                Send(b, buffer, n);
                left -= n;
            }
        }) { IsBackground = true };
        echo.Start();
        return echo;
    }

    [Benchmark(Baseline = true, Description = "raw socket pair echo")]
    public long RawSocketPair()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var a = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        a.Connect(listener.LocalEndpoint);
        using var b = listener.AcceptSocket();
        b.NoDelay = true;

        long total = TotalWireBytes();
        var echo = StartEcho(b, total);

        // Writing needs its own thread: if this one sent everything before reading, the socket
        // buffers could fill up in both directions and leave writer and echo waiting for each
        // other.
        var writer = new Thread(() =>
        {
            var batch = new byte[16384];
            int used = 0;
            foreach (var frame in frames)
            {
                // Frames are gathered into writes of up to 16 KiB to save system calls. A batch is
                // sent when the next frame and its prefix no longer fit, and the last one after
                // the loop.
                if (used + frame.Length + 4 > batch.Length)
                {
                    Send(a, batch, used);
                    used = 0;
                }
                BinaryPrimitives.WriteInt32BigEndian(batch.AsSpan(used), frame.Length);
                frame.CopyTo(batch, used + 4);
                used += frame.Length + 4;
            }
            Send(a, batch, used);
        }) { IsBackground = true };
        writer.Start();

        var readBuffer = new byte[65536];
        long received = 0;
        while (received < total)
        {
            int n = a.Receive(readBuffer);
            // Zero bytes mean that the other end has closed; the method then returns fewer bytes
            // than were sent.
            if (n == 0) break;
            received += n;
        }
        writer.Join();
        echo.Join();
        return received;
    }

    /// <summary>
    /// A socket may accept fewer bytes than offered, so this repeats from the first unsent byte
    /// until count are gone.
    /// </summary>
    private static void Send(Socket socket, byte[] buffer, int count)
    {
        int sent = 0;
        while (sent < count)
            sent += socket.Send(buffer, sent, count - sent, SocketFlags.None);
    }
}
