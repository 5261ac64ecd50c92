using System.Globalization;
using System.Net;
using System.Net.Sockets;

/// <summary>TCP client exchanging length-prefixed frames on threads of its own; the main thread polls its events.</summary>
/// <remarks>
/// Frames are a 4-byte big-endian length followed by that many payload bytes, in both directions.
/// One object serves one connection attempt and its connection; reconnecting means a new object.
/// </remarks>
public sealed partial class RawTCP
{
    /// <summary>Longest frame payload accepted or sent unless the constructor says otherwise.</summary>
    public const int DefaultMaxFrameLength = 1 << 20;

    /// <summary>
    /// Longest incoming frame that is read past (with a warning) when it is over the limit; a longer or negative
    /// length is taken as a broken stream and closes the connection. Never below the frame limit itself.
    /// </summary>
    public const int MaxSkippableFrameLength = 64 << 20;

    /// <summary>Incoming events the main thread may have waiting; past it the reader leaves the rest in the socket.</summary>
    public const int MaxIncomingEvents = 65_536;

    /// <summary>Payload bytes the main thread may have waiting; past it the reader leaves the rest in the socket.</summary>
    public const int MaxIncomingBytes = 16 << 20;

    /// <summary>Capacity the emptied incoming queue may keep; beyond it the queue gives its memory back.</summary>
    internal const int KeptIncomingCapacity = 1024;

    private const int InitialBufferSize = 16384;
    private const int ReceiveTimeoutMillisec = 50;

    /// <summary>How long a close waits for queued frames to go out, and then for the peer to close its side.</summary>
    private const int CloseFlushMillisec = 500;

    public readonly int TIMEOUT_MILLISEC;

    private readonly int maxFrameLength;
    private readonly int skippableFrameLength;
    private readonly Socket? socket;
    private readonly IPEndPoint? remoteHost;
    private readonly ConnectObj connect = new();
    private readonly OutgoingFrames outgoing = new();
    private readonly Queue<Message> outMsg = new();
    private readonly Thread? supervisor;
    private volatile bool socketClosed;

    public RawTCP(string host, int port, int buffSize, int timeoutMillisec)
        : this(host, port, buffSize, timeoutMillisec, DefaultMaxFrameLength)
    {
    }

    public RawTCP(string host, int port, int buffSize, int timeoutMillisec, int maxFrameLength)
    {
        TIMEOUT_MILLISEC = timeoutMillisec;
        this.maxFrameLength = maxFrameLength > 0 ? maxFrameLength : DefaultMaxFrameLength;
        skippableFrameLength = Math.Max(MaxSkippableFrameLength, this.maxFrameLength);
        try
        {
            var address = IPAddress.Parse(host);
            remoteHost = new IPEndPoint(address, port);
            socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
            {
                NoDelay = true,
                SendTimeout = Math.Max(0, timeoutMillisec),
                ReceiveTimeout = ReceiveTimeoutMillisec,
            };
            if (buffSize > 0)
            {
                socket.ReceiveBufferSize = buffSize;
                socket.SendBufferSize = buffSize;
            }
        }
        catch (Exception e)
        {
            // The state first: whoever sees the error must see a finished transport.
            connect.state = ConnectState.Closed;
            OutputErr(e);
            socket?.Dispose();
            socket = null;
            socketClosed = true;
            return;
        }

        supervisor = new Thread(DoConnect) { IsBackground = true, Name = "RawTCP supervisor" };
        supervisor.Start();
    }

    public bool connecting => connect.state == ConnectState.ToConnect;
    public bool connected => connect.state == ConnectState.Connected;
    public bool closed => connect.state == ConnectState.Closed;

    /// <summary>The longest payload this transport receives or sends.</summary>
    public int MaxFrameLength => maxFrameLength;

    /// <summary>Queues one frame payload; sent once connected, dropped when closing or closed. Empty payloads send nothing.</summary>
    /// <remarks>The payload is copied when queued: the caller may reuse the array at once.</remarks>
    public void SendAsync(byte[] bytes)
    {
        if (bytes == null || bytes.Length == 0)
            return;
        SendAsync(new Message { bytes = bytes });
    }

    public void SendAsync(Message msg)
    {
        if (msg.bytes == null || msg.bytes.Length == 0)
            return;
        SendFrame(msg.bytes);
    }

    /// <summary>Queues a copy of the payload as one frame; nothing is kept of the caller's buffer.</summary>
    internal void SendFrame(ReadOnlySpan<byte> payload)
    {
        var state = connect.state;
        if (state == ConnectState.ToClose || state == ConnectState.Closed || payload.IsEmpty)
            return;
        outgoing.Add(payload);
    }

    /// <summary>Takes the oldest incoming event, if any.</summary>
    public bool TryGet(out Message msg)
    {
        lock (outMsg)
        {
            if (outMsg.Count > 0)
            {
                msg = outMsg.Dequeue();
                TookIncoming(msg);
                return true;
            }
        }
        msg = default;
        return false;
    }

    /// <summary>Asks the connection to close; does not wait. The supervisor then ends the reader and writer and closes the socket.</summary>
    public void CloseAsync()
    {
        lock (connect)
        {
            var state = connect.state;
            if (state == ConnectState.Closed || state == ConnectState.ToClose)
                return;
            connect.state = ConnectState.ToClose;
            Monitor.PulseAll(connect);
        }
    }

    public void Output(Message msg)
    {
        lock (outMsg)
        {
            outMsg.Enqueue(msg);
            incomingBytes += msg.bytes?.Length ?? 0;
        }
    }

    public void Output(string msg) => Output(new Message { err = msg });

    public void OutputErr(Exception e)
    {
        var now = DateTime.Now.ToString(CultureInfo.InvariantCulture);
        if (e is SocketException se)
            Output(string.Format(CultureInfo.InvariantCulture, "msg :{0}\nerrCode: {1}\nstacktrace: {2}\ntime: {3}",
                se.Message, se.SocketErrorCode, se.StackTrace, now));
        else
            Output(string.Format(CultureInfo.InvariantCulture, "msg: {0}\nstacktrace: {1}\ntime: {2}",
                e.Message, e.StackTrace, now));
    }

    public void OutputErr(string fmt, params object[] args) =>
        Output(string.Format(CultureInfo.InvariantCulture, fmt, args));

    /// <summary>Waits until the transport's threads have ended; true when they have (or never started).</summary>
    internal bool WaitFinished(int timeoutMillisec) => supervisor == null || supervisor.Join(timeoutMillisec);

    /// <summary>True once the socket has been closed.</summary>
    internal bool SocketClosed => socketClosed;

    internal ConnectState State => connect.state;

    private bool Closing
    {
        get
        {
            var state = connect.state;
            return state == ConnectState.ToClose || state == ConnectState.Closed;
        }
    }
}
