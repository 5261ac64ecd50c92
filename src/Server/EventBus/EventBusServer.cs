using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace StandIn.Server.EventBus;

/// <summary>Stand-in event-bus server on loopback: length-prefixed JSON frames, registrations, publish, send and reply.</summary>
public sealed partial class EventBusServer : IDisposable
{
    /// <summary>Longest frame payload accepted from a client unless told otherwise.</summary>
    public const int DefaultMaxFrameLength = 1 << 20;

    /// <summary>How many received messages the log keeps (the newest ones).</summary>
    public const int ReceivedLogCapacity = 10_000;

    private readonly int requestedPort;
    private readonly int maxFrameLength;
    private readonly ConcurrentQueue<ReceivedMessage> receivedLog = new();
    private readonly List<Task> connectionTasks = new();
    private TcpListener? listener;
    private CancellationTokenSource? stopping;
    private Task? acceptLoop;
    private int acceptedCount;
    private int nextConnectionId;

    /// <param name="port">Port on 127.0.0.1; 0 picks a free one.</param>
    /// <param name="maxFrameLength">Longest payload accepted from a client; a longer one closes its connection.</param>
    public EventBusServer(int port = 0, int maxFrameLength = DefaultMaxFrameLength)
    {
        requestedPort = port;
        this.maxFrameLength = maxFrameLength > 0 ? maxFrameLength : DefaultMaxFrameLength;
    }

    /// <summary>One message received from a client, as its UTF-8 text.</summary>
    public readonly record struct ReceivedMessage(int ConnectionId, string Text);

    public EventBusFaults Faults { get; } = new();

    /// <summary>The bound port; valid after Start.</summary>
    public int Port { get; private set; }

    public string Host => IPAddress.Loopback.ToString();

    public bool IsRunning => listener != null;

    /// <summary>Connections accepted since Start, including those closed at once by a fault.</summary>
    public int AcceptedCount => Volatile.Read(ref acceptedCount);

    /// <summary>Connections currently open.</summary>
    public int OpenConnections
    {
        get
        {
            lock (registry)
                return connections.Count;
        }
    }

    /// <summary>Whether to log received messages (on by default; a benchmark turns it off).</summary>
    public bool RecordMessages { get; set; } = true;

    /// <summary>A snapshot of the newest received messages, oldest first.</summary>
    public IReadOnlyList<ReceivedMessage> ReceivedMessages => receivedLog.ToArray();

    /// <summary>Called for every line the server logs; stays silent when null.</summary>
    public Action<string>? Log { get; set; }

    public void Start()
    {
        if (listener != null)
            throw new InvalidOperationException("event bus already started");
        var l = new TcpListener(IPAddress.Loopback, requestedPort);
        l.Server.NoDelay = true;
        l.Start();
        listener = l;
        Port = ((IPEndPoint)l.LocalEndpoint).Port;
        stopping = new CancellationTokenSource();
        acceptLoop = AcceptLoopAsync(l, stopping.Token);
        Log?.Invoke($"event bus listening on 127.0.0.1:{Port}");
    }

    /// <summary>Stops listening, closes every connection and waits for their loops to end.</summary>
    public void Stop()
    {
        var l = listener;
        if (l == null)
            return;
        listener = null;
        stopping!.Cancel();
        l.Stop();
        try
        {
            acceptLoop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        EventBusConnection[] open;
        lock (registry)
            open = connections.ToArray();
        foreach (var connection in open)
            connection.Close();

        Task[] tasks;
        lock (connectionTasks)
            tasks = connectionTasks.ToArray();
        Task.WaitAll(tasks, TimeSpan.FromSeconds(5));
        stopping.Dispose();
    }

    public void Dispose() => Stop();

    /// <summary>Empties the received-message log.</summary>
    public void ClearLog() => receivedLog.Clear();

    private async Task AcceptLoopAsync(TcpListener l, CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await l.AcceptSocketAsync(token).ConfigureAwait(false);
            }
            catch (Exception) when (token.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }

            Interlocked.Increment(ref acceptedCount);
            if (Faults.CloseOnAccept)
            {
                socket.Dispose();
                continue;
            }
            socket.NoDelay = true;
            var connection = new EventBusConnection(
                Interlocked.Increment(ref nextConnectionId), socket, maxFrameLength, Faults);
            lock (registry)
                connections.Add(connection);
            var task = Task.Run(async () =>
            {
                try
                {
                    await connection.RunAsync(OnFrame).ConfigureAwait(false);
                }
                finally
                {
                    Forget(connection);
                }
            });
            lock (connectionTasks)
            {
                connectionTasks.RemoveAll(t => t.IsCompleted);
                connectionTasks.Add(task);
            }
        }
    }

    private void Record(EventBusConnection from, ReadOnlyMemory<byte> payload)
    {
        if (!RecordMessages)
            return;
        receivedLog.Enqueue(new ReceivedMessage(from.Id, System.Text.Encoding.UTF8.GetString(payload.Span)));
        while (receivedLog.Count > ReceivedLogCapacity)
            receivedLog.TryDequeue(out _);
    }
}
