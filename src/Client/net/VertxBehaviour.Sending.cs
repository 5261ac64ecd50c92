using System.Text;

/// <summary>Registering and sending: register, unregister, send, request, publish.</summary>
/// <remarks>
/// The bridge keeps one registration per "register" frame and delivers each message once per registration, so an
/// address goes out as "register" once per connection, with its first handler, and as "unregister" once, when it goes.
/// </remarks>
public partial class VertxBehaviour
{
    public void Register(string address, Action<string?> handler)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(handler);
        if (tcp == null)
            return;
        if (!handlers.TryGetValue(address, out var list))
        {
            handlers[address] = list = new List<Action<string?>>();
            SendBridge(new BridgeMsg { type = "register", address = address });
        }
        if (!list.Contains(handler))
            list.Add(handler);
    }

    /// <summary>Removes the address with all its handlers.</summary>
    public void Unregister(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (tcp == null)
            return;
        if (handlers.Remove(address))
            SendBridge(new BridgeMsg { type = "unregister", address = address });
    }

    public void Send(string address, Dictionary<string, string>? header, string? body)
    {
        if (tcp == null)
            return;
        SendBridge(Outgoing("send", address, header, body, null));
    }

    /// <summary>Sends and calls <paramref name="onReply"/> with (error, content) once the reply comes; without a handler it is <see cref="Send(string, Dictionary{string, string}?, string?)"/>.</summary>
    public void Request(string address, Dictionary<string, string>? header, string? body, Action<string?, string?>? onReply)
    {
        if (tcp == null)
            return;
        if (onReply == null)
        {
            Send(address, header, body);
            return;
        }
        var replyAddress = Guid.NewGuid().ToString("D");
        replyHandlers[replyAddress] = onReply;
        SendBridge(Outgoing("send", address, header, body, replyAddress));
    }

    public void Send(string address, Dictionary<string, string>? header, string? body, Action<string?, string?>? onReply) =>
        Request(address, header, body, onReply);

    public void Publish(string address, Dictionary<string, string>? header, string? body)
    {
        if (tcp == null)
            return;
        SendBridge(Outgoing("publish", address, header, body, null));
    }

    private static BridgeMsg Outgoing(string type, string address, Dictionary<string, string>? header, string? body, string? replyAddress) =>
        new()
        {
            type = type,
            address = address,
            headers = WithoutNullValues(header),
            body = new BridgeBody { msg = body },
            replyAddress = replyAddress,
        };

    /// <summary>The headers to write: the bridge stops serving a connection that sends a null header value, so those are dropped.</summary>
    private static Dictionary<string, string> WithoutNullValues(Dictionary<string, string>? header)
    {
        if (header == null)
            return new Dictionary<string, string>();
        Dictionary<string, string>? kept = null;
        foreach (var pair in header)
        {
            if (pair.Value != null)
                continue;
            kept ??= new Dictionary<string, string>(header);
            kept.Remove(pair.Key);
            Debuger.LogFormat("VertxBehaviour: 丢弃值为 null 的消息头 \"{0}\"", pair.Key, LogLevel.Warning);
        }
        return kept ?? header;
    }

    private void SendBridge(BridgeMsg msg) => tcp?.SendAsync(Encoding.UTF8.GetBytes(msg.toJson()));
}
