using System.Text;
using System.Text.Json;
using Engine;

/// <summary>Event-bus client: JSON messages over <see cref="RawTCP"/>, handlers per address, replies, ping and reconnects.</summary>
public partial class VertxBehaviour : Behaviour
{
    /// <summary>What <see cref="Connect"/> did.</summary>
    public enum ConnectResult
    {
        /// <summary>Already connected; nothing done.</summary>
        connected = 0,
        /// <summary>Setting up the transport failed at once.</summary>
        networkError = 1,
        /// <summary>Connecting started.</summary>
        ok = 2,
    }

    private const string PingAddress = "p";

    private RawTCP? tcp;
    private bool tcpFailed;
    private readonly Dictionary<string, List<Action<string?>>> handlers = new();
    private readonly Dictionary<string, Action<string?, string?>> replyHandlers = new();
    private int retryCnt = 3;
    private int retry;
    private int totalRetry;
    private string host = "";
    private int port;
    private int bufSize;
    private int timeoutMilliSec;
    private Action<int, Action>? onRetry;
    // Set by any frame received since the last ping, the pong among them: a busy link whose pong waits behind a
    // backlog is alive all the same.
    private bool pinged;
    private Routine? pingRoutine;

    public bool isConnected() => tcp != null && tcp.connected;

    /// <summary>Kept for callers; the ping starts by itself on every connect.</summary>
    public void StartHeart() { }

    /// <summary>Connects to the event bus; <paramref name="idleMilliSec"/> is not used.</summary>
    public ConnectResult Connect(string host, int port, int bufSize, int timeoutMilliSec, int idleMilliSec, int retryCnt,
        Action<int, Action>? onRetry)
    {
        if (tcp != null && tcp.connected)
            return ConnectResult.connected;

        this.host = host;
        this.port = port;
        this.bufSize = bufSize;
        this.timeoutMilliSec = timeoutMilliSec;
        // A transport still connecting would otherwise keep its threads and socket.
        tcp?.CloseAsync();
        NewTransport();

        if (tcp!.TryGet(out var first))
        {
            if (!first.isSuccess)
            {
                tcpFailed = true;
                return ConnectResult.networkError;
            }
            OnMsg(first);
        }

        if (retryCnt > 0)
            this.retryCnt = retryCnt;
        this.onRetry = onRetry;
        return ConnectResult.ok;
    }

    protected override void Update()
    {
        // What was queued when the frame began: a peer that floods the link cannot keep the frame from ending.
        int budget = tcp?.IncomingCount ?? 0;
        for (; budget > 0 && tcp != null && !tcpFailed && tcp.TryGet(out var msg); budget--)
        {
            if (!msg.isSuccess)
            {
                Debuger.LogFormat("VertxBehaviour: {0}", msg.err, LogLevel.Warning);
                // After an error the transport is finished; its later events are of no use.
                tcpFailed = true;
                Reconnect();
            }
            else
                OnMsg(msg);
        }
    }

    /// <summary>A new transport with the stored parameters; the addresses already registered go out on it, once each.</summary>
    private void NewTransport()
    {
        tcp = new RawTCP(host, port, bufSize, timeoutMilliSec);
        tcpFailed = false;
        foreach (var address in handlers.Keys)
            SendBridge(new BridgeMsg { type = "register", address = address });
    }

    private void OnMsg(RawTCP.Message msg)
    {
        if (msg.connectFlag)
        {
            StartPing();
            return;
        }

        // Any data proves the connection, and keeps it alive for this ping interval.
        retry = 0;
        totalRetry = 0;
        backoffSeconds = FirstBackoffSeconds;
        pinged = true;
        if (msg.bytes == null || msg.bytes.Length == 0)
            return;

        if (!TryReadDelivery(msg.bytes, out var delivery))
        {
            // Not plain UTF-8 JSON: the full reader decides, and names what is wrong.
            BridgeMsg message;
            try
            {
                message = BridgeMsg.FromJson(msg.bytes);
            }
            catch (JsonException e)
            {
                Debuger.LogFormat("VertxBehaviour: 丢弃无法解析的消息 ({0}): {1}", e.Message, Preview(msg.bytes), LogLevel.Warning);
                return;
            }
            delivery = new Delivery
            {
                IsMessage = message.type == "message",
                Address = message.address.AsSpan(),
                IsPingAnswer = message.headers != null && message.headers.TryGetValue("url", out var url) && url == PingAddress,
                Text = message.body?.msg,
            };
        }
        if (!delivery.IsMessage)
            return;

        // Looked up by its characters: no string is made for the address. A copy, as a handler may read further frames.
        Span<char> addressCopy = delivery.Address.Length <= 256 ? stackalloc char[delivery.Address.Length] : new char[delivery.Address.Length];
        delivery.Address.CopyTo(addressCopy);
        ReadOnlySpan<char> address = addressCopy;
        var replies = replyHandlers.GetAlternateLookup<ReadOnlySpan<char>>();
        if (delivery.IsPingAnswer)
        {
            replies.Remove(address, out _, out _);
            return;
        }

        var text = delivery.Text;
        if (handlers.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(address, out var list))
        {
            // Handlers are only ever appended, so the ones present now are this dispatch's snapshot: a handler that
            // registers or unregisters does not change it.
            int count = list.Count;
            for (int i = 0; i < count; i++)
            {
                try
                {
                    list[i](text);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, "VertxBehaviour handler");
                }
            }
        }
        if (replies.Remove(address, out _, out var reply))
            CallReply(reply, text);
    }

    private static void CallReply(Action<string?, string?> reply, string? text)
    {
        try
        {
            reply(null, text);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "VertxBehaviour handler");
        }
    }

    private static void Guard(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, "VertxBehaviour handler");
        }
    }

    private static string Preview(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes, 0, Math.Min(bytes.Length, 200));
        return bytes.Length > 200 ? text + "..." : text;
    }

    protected override void OnDestroy()
    {
        if (tcp == null)
            return;
        foreach (var address in handlers.Keys.ToArray())
            Unregister(address);
        tcp.CloseAsync();
        tcp = null;
    }
}
