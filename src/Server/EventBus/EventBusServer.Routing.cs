using System.Text.Json;

namespace StandIn.Server.EventBus;

/// <summary>Registrations per connection and the routing of register, unregister, publish, send, reply and ping.</summary>
public sealed partial class EventBusServer
{
    /// <summary>Address of the client's ping; its pong carries the header "url" = "p".</summary>
    public const string PingAddress = "p";

    /// <summary>Most pending reply addresses one connection may hold; past it one is forgotten for each new one.</summary>
    private const int MaxPendingRepliesPerConnection = 10_000;

    private static readonly JsonElement PongHeaders = JsonDocument.Parse("{\"url\":\"p\"}").RootElement.Clone();
    private static readonly JsonElement PongBody = JsonDocument.Parse("{\"msg\":\"{}\"}").RootElement.Clone();
    private static readonly JsonElement EmptyHeaders = JsonDocument.Parse("{}").RootElement.Clone();

    private readonly object registry = new();
    private readonly List<EventBusConnection> connections = new();
    private readonly Dictionary<string, List<EventBusConnection>> handlers = new();
    private readonly Dictionary<string, EventBusConnection> replyRoutes = new();
    private readonly Dictionary<string, int> roundRobin = new();

    private void OnFrame(EventBusConnection from, ReadOnlyMemory<byte> payload)
    {
        Record(from, payload);
        var message = EventBusMessage.Parse(payload.Span);
        if (message == null)
        {
            Log?.Invoke($"connection {from.Id}: dropped a frame that is not a JSON object");
            return;
        }
        switch (message.Type)
        {
            case "register":
                if (message.Address != null)
                    Register(from, message.Address);
                break;
            case "unregister":
                if (message.Address != null)
                    Unregister(from, message.Address);
                break;
            case "publish":
                if (message.Address != null)
                    Publish(message);
                break;
            case "send":
                if (message.Address != null)
                    Route(from, message);
                break;
            default:
                Log?.Invoke($"connection {from.Id}: ignored a message of type {message.Type ?? "null"}");
                break;
        }
    }

    private void Register(EventBusConnection from, string address)
    {
        lock (registry)
        {
            if (!from.Addresses.Add(address))
                return;
            if (!handlers.TryGetValue(address, out var list))
                handlers[address] = list = new List<EventBusConnection>();
            list.Add(from);
        }
    }

    private void Unregister(EventBusConnection from, string address)
    {
        lock (registry)
        {
            if (!from.Addresses.Remove(address))
                return;
            RemoveHandler(from, address);
        }
    }

    private void RemoveHandler(EventBusConnection from, string address)
    {
        if (!handlers.TryGetValue(address, out var list))
            return;
        list.Remove(from);
        if (list.Count == 0)
        {
            handlers.Remove(address);
            roundRobin.Remove(address);
        }
    }

    private void Publish(EventBusMessage message)
    {
        EventBusConnection[] targets;
        lock (registry)
        {
            if (!handlers.TryGetValue(message.Address!, out var list))
                return;
            targets = list.ToArray();
        }
        var frame = EventBusMessage.Write("message", message.Address, null, message.Headers ?? EmptyHeaders, message.Body);
        foreach (var target in targets)
            target.Send(frame);
    }

    private void Route(EventBusConnection from, EventBusMessage message)
    {
        var address = message.Address!;
        if (address == PingAddress)
        {
            if (!Faults.NoPong && message.ReplyAddress != null)
                from.Send(EventBusMessage.Write("message", message.ReplyAddress, null, PongHeaders, PongBody));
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
                from.Send(EventBusMessage.WriteError(message.ReplyAddress, "NO_HANDLERS", "No handlers for address " + address));
            return;
        }
        target.Send(EventBusMessage.Write("message", address, forwardReply, message.Headers ?? EmptyHeaders, message.Body));
    }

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
            foreach (var address in connection.Addresses)
                RemoveHandler(connection, address);
            connection.Addresses.Clear();
            foreach (var reply in connection.PendingReplies)
                replyRoutes.Remove(reply);
            connection.PendingReplies.Clear();
        }
    }
}
