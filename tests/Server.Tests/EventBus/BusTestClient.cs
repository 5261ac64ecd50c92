using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Server.Tests.EventBus;

/// <summary>A bare loopback peer of the stand-in event bus: writes and reads raw frames.</summary>
internal sealed class BusTestClient : IDisposable
{
    private readonly Socket socket;

    public BusTestClient(int port)
    {
        socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(new IPEndPoint(IPAddress.Loopback, port));
        socket.ReceiveTimeout = 5000;
    }

    public void SendRaw(byte[] bytes) => socket.Send(bytes);

    public void SendFrame(byte[] payload)
    {
        var frame = new byte[payload.Length + 4];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        socket.Send(frame);
    }

    public void SendJson(string json) => SendFrame(Encoding.UTF8.GetBytes(json));

    public void Register(string address) => SendJson($$"""{"type":"register","address":"{{address}}"}""");

    /// <summary>Reads exactly count bytes; null when the peer closed first.</summary>
    public byte[]? ReadExactly(int count)
    {
        var buffer = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = socket.Receive(buffer, got, count - got, SocketFlags.None);
            if (n == 0)
                return null;
            got += n;
        }
        return buffer;
    }

    /// <summary>The next frame's payload; null when the peer closed.</summary>
    public byte[]? ReadFrame()
    {
        var header = ReadExactly(4);
        if (header == null)
            return null;
        int length = BinaryPrimitives.ReadInt32BigEndian(header);
        return ReadExactly(length);
    }

    public JsonElement ReadJson()
    {
        var frame = ReadFrame() ?? throw new IOException("closed by the server");
        return JsonDocument.Parse(frame).RootElement.Clone();
    }

    /// <summary>True when the server closed the connection (a receive of no bytes or a reset).</summary>
    public bool WaitClosed()
    {
        var one = new byte[1];
        try
        {
            while (true)
            {
                int n = socket.Receive(one);
                if (n == 0)
                    return true;
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
        {
            return true;
        }
    }

    public void Dispose() => socket.Dispose();

    /// <summary>Polls cond until it holds or a generous bound passes.</summary>
    public static bool Eventually(Func<bool> cond, int timeoutMillisec = 5000)
    {
        var until = Environment.TickCount64 + timeoutMillisec;
        while (!cond())
        {
            if (Environment.TickCount64 > until)
                return false;
            Thread.Sleep(5);
        }
        return true;
    }
}
