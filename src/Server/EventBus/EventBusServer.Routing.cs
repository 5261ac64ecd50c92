using System.Text.Json;

namespace StandIn.Server.EventBus;

/// <summary>
/// Registrations and the routing of register, unregister, publish, send, reply and ping, as the real bridge does them:
/// one delivery per registration, "err" frames for bad requests, a "send" member on every delivered message.
/// </summary>
public sealed partial class EventBusServer
{
    /// <summary>Address of the client's ping; its pong carries the header "url" = "p".</summary>
    public const string PingAddress = "p";

    /// <summary>
    /// Most pending reply addresses one connection may hold; past it one is forgotten for each new one. The bridge
    /// keeps a burst of 100,000 requests in flight, so this bound is well above that.
    /// </summary>
    private const int MaxPendingRepliesPerConnection = 1_000_000;

    private static ReadOnlySpan<byte> PongHeaders => "{\"url\":\"p\"}"u8;
    private static ReadOnlySpan<byte> PongBody => "{\"msg\":\"{}\"}"u8;
    private static ReadOnlySpan<byte> EmptyHeaders => "{}"u8;

    private readonly object registry = new();
    private readonly List<EventBusConnection> connections = new();
    private readonly Dictionary<string, List<EventBusConnection>> handlers = new();
    private readonly Dictionary<string, EventBusConnection> replyRoutes = new();
    private readonly Dictionary<string, int> roundRobin = new();

    private void OnFrame(EventBusConnection from, ReadOnlyMemory<byte> payload)
    {
        Record(from, payload);
        if (from.Unserved)
            return;
        if (!EventBusMessage.TryParse(payload.Span, out var message))
        {
            Log?.Invoke($"connection {from.Id}: dropped a frame that is not a JSON object");
            return;
        }
        // The bridge fails on a null header value and serves that connection no more, without a word.
        if (message.HasNullHeader)
        {
            from.Unserved = true;
            Log?.Invoke($"connection {from.Id}: a header with a null value; its frames are no longer handled");
            return;
        }
        switch (message.Type)
        {
            case "ping":
                if (!Faults.NoPong)
                    from.SendFrame(EventBusMessage.PongFrame());
                break;
            case "register":
                if (message.Address == null)
                    from.SendFrame(EventBusMessage.WriteErrorFrame("address_required"));
                else
                    Register(from, message.Address);
                break;
            case "unregister":
                if (message.Address == null)
                    from.SendFrame(EventBusMessage.WriteErrorFrame("address_required"));
                else if (!Unregister(from, message.Address))
                    from.SendFrame(EventBusMessage.WriteErrorFrame("unknown_address"));
                break;
            case "publish":
                if (message.Address == null)
                    from.SendFrame(EventBusMessage.WriteErrorFrame("missing_address"));
                else
                    Publish(message);
                break;
            case "send":
                if (message.Address == null)
                    from.SendFrame(EventBusMessage.WriteErrorFrame("missing_address"));
                else
                    Route(from, message);
                break;
            default:
                Log?.Invoke($"connection {from.Id}: ignored a message of type {message.Type ?? "null"}");
                break;
        }
    }

    /// <summary>Adds one registration: an address registered twice on a connection is delivered there twice.</summary>
    private void Register(EventBusConnection from, string address)
    {
        lock (registry)
        {
            from.Registrations[address] = from.Registrations.GetValueOrDefault(address) + 1;
            if (!handlers.TryGetValue(address, out var list))
                handlers[address] = list = new List<EventBusConnection>();
            list.Add(from);
        }
    }

    /// <summary>Removes one registration of the address by this connection; false when it holds none.</summary>
    private bool Unregister(EventBusConnection from, string address)
    {
        lock (registry)
        {
            if (!from.Registrations.TryGetValue(address, out int count))
                return false;
            if (count == 1)
                from.Registrations.Remove(address);
            else
                from.Registrations[address] = count - 1;
            if (handlers.TryGetValue(address, out var list))
            {
                list.Remove(from);
                if (list.Count == 0)
                    DropAddress(address);
            }
            return true;
        }
    }

    private void DropAddress(string address)
    {
        handlers.Remove(address);
        roundRobin.Remove(address);
    }

    private void Publish(in EventBusMessage message)
    {
        EventBusConnection[] targets;
        lock (registry)
        {
            if (!handlers.TryGetValue(message.Address!, out var list))
                return;
            targets = list.ToArray();
        }
        var frame = EventBusMessage.WriteFrame("message", message.Address, null, HeadersOrEmpty(message), message.Body,
            send: false);
        // One delivery per registration; the connections only read the frame.
        foreach (var target in targets)
            target.SendFrame(frame);
    }

    private void Route(EventBusConnection from, in EventBusMessage message)
    {
        var address = message.Address!;
        if (address == PingAddress)
        {
            if (!Faults.NoPong && message.ReplyAddress != null)
                from.SendFrame(EventBusMessage.WriteFrame("message", message.ReplyAddress, null, PongHeaders, PongBody, send: true));
            return;
        }

        EventBusConnection? target = null;
        string? forwardReply = null;
        lock (registry)
        {
            if (replyRoutes.Remove(address, out var requester))
            {
                // A reply: back to the connection whose request named this address.
                requester.PendingReplies.Remove(address);
                target = requester;
            }
            else if (handlers.TryGetValue(address, out var list) && list.Count > 0)
            {
                // One registration, in turn.
                roundRobin.TryGetValue(address, out int next);
                target = list[next % list.Count];
                roundRobin[address] = (next + 1) % list.Count;
                if (message.ReplyAddress != null)
                {
                    forwardReply = message.ReplyAddress;
                    RememberReply(from, message.ReplyAddress);
                }
            }
        }

        if (target == null)
        {
            if (message.ReplyAddress != null)
                from.SendFrame(EventBusMessage.WriteNoHandlersFrame(message.ReplyAddress, address));
            return;
        }
        target.SendFrame(EventBusMessage.WriteFrame("message", address, forwardReply, HeadersOrEmpty(message), message.Body,
            send: true));
    }

    private static ReadOnlySpan<byte> HeadersOrEmpty(in EventBusMessage message) =>
        message.Headers.IsEmpty ? EmptyHeaders : message.Headers;

    private void RememberReply(EventBusConnection from, string replyAddress)
    {
        if (from.PendingReplies.Count >= MaxPendingRepliesPerConnection)
        {
            var oldest = from.PendingReplies.First();
            from.PendingReplies.Remove(oldest);
            replyRoutes.Remove(oldest);
        }
        if (from.PendingReplies.Add(replyAddress))
            replyRoutes[replyAddress] = from;
    }

    private void Forget(EventBusConnection connection)
    {
        lock (registry)
        {
            connections.Remove(connection);
            foreach (var address in connection.Registrations.Keys)
            {
                if (handlers.TryGetValue(address, out var list) && list.RemoveAll(c => c == connection) > 0 && list.Count == 0)
                    DropAddress(address);
            }
            connection.Registrations.Clear();
            foreach (var reply in connection.PendingReplies)
                replyRoutes.Remove(reply);
            connection.PendingReplies.Clear();
        }
    }
}
