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
        SendOutgoing("send", address, header, body, null);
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
        SendOutgoing("send", address, header, body, replyAddress);
    }

    public void Send(string address, Dictionary<string, string>? header, string? body, Action<string?, string?>? onReply) =>
        Request(address, header, body, onReply);

    public void Publish(string address, Dictionary<string, string>? header, string? body)
    {
        if (tcp == null)
            return;
        SendOutgoing("publish", address, header, body, null);
    }

    /// <summary>
    /// Writes a message with a body straight to the transport. The bridge stops serving a connection that sends a
    /// null header value, so those are dropped, each with a warning.
    /// </summary>
    private void SendOutgoing(string type, string address, Dictionary<string, string>? header, string? body, string? replyAddress)
    {
        bool dropped = false;
        if (header != null)
        {
            foreach (var pair in header)
            {
                if (pair.Value != null)
                    continue;
                dropped = true;
                Debuger.LogFormat("VertxBehaviour: 丢弃值为 null 的消息头 \"{0}\"", pair.Key, LogLevel.Warning);
            }
        }
        var w = WireWriter.Start(96 + address.Length + (body?.Length ?? 0) + (replyAddress?.Length ?? 0));
        WriteMessage(ref w, type, address, replyAddress, hasBody: true, body, header ?? NoHeaders, dropNullHeaders: dropped);
        Transmit(ref w);
    }

    private static readonly Dictionary<string, string> NoHeaders = new();

    private void SendBridge(BridgeMsg msg)
    {
        var w = WireWriter.Start(96);
        msg.WriteTo(ref w);
        Transmit(ref w);
    }

    private void Transmit(ref WireWriter w)
    {
        tcp?.SendFrame(w.Buffer.AsSpan(0, w.Length));
        w.Return();
    }
}
