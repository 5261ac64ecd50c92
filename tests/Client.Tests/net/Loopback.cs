using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Client.Tests.net;

/// <summary>Bounded waits on real loopback events, and a bare listener for checking the bytes on the wire.</summary>
internal static class Loopback
{
    public const int Generous = 10_000;

    public static bool Eventually(Func<bool> cond, int timeoutMillisec = Generous)
    {
        var until = Environment.TickCount64 + timeoutMillisec;
        while (!cond())
        {
            if (Environment.TickCount64 > until)
                return false;
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>The next event of the transport, waiting a bounded time.</summary>
    public static RawTCP.Message Next(RawTCP tcp, int timeoutMillisec = Generous)
    {
        RawTCP.Message msg = default;
        Assert.True(Eventually(() => tcp.TryGet(out msg), timeoutMillisec), "no event from the transport");
        return msg;
    }

    /// <summary>Waits for the connect event, failing on anything else.</summary>
    public static void ExpectConnected(RawTCP tcp)
    {
        var first = Next(tcp);
        Assert.True(first.connectFlag, "expected the connect event, got " + first);
    }

    /// <summary>Collects the events that arrive within the given real time.</summary>
    public static List<RawTCP.Message> Drain(RawTCP tcp, int millisec)
    {
        var events = new List<RawTCP.Message>();
        var until = Environment.TickCount64 + millisec;
        while (Environment.TickCount64 < until)
        {
            while (tcp.TryGet(out var m))
                events.Add(m);
            Thread.Sleep(2);
        }
        while (tcp.TryGet(out var last))
            events.Add(last);
        return events;
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    public static JsonElement Json(RawTCP.Message msg) =>
        JsonDocument.Parse(msg.bytes ?? throw new InvalidOperationException("not a payload: " + msg)).RootElement.Clone();

    /// <summary>Ends the transport and checks that its threads ended and its socket closed.</summary>
    public static void CloseAndCheck(RawTCP tcp)
    {
        tcp.CloseAsync();
        Assert.True(tcp.WaitFinished(Generous), "transport threads still running");
        Assert.True(tcp.SocketClosed, "socket left open");
    }

    /// <summary>A bare listener on a free loopback port.</summary>
    public static TcpListener Listen(int backlog = 16)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start(backlog);
        return listener;
    }

    public static int Port(TcpListener listener) => ((IPEndPoint)listener.LocalEndpoint).Port;

    public static byte[] ReadExactly(Socket socket, int count)
    {
        socket.ReceiveTimeout = Generous;
        var buffer = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = socket.Receive(buffer, got, count - got, SocketFlags.None);
            Assert.True(n > 0, "peer closed early");
            got += n;
        }
        return buffer;
    }
}
