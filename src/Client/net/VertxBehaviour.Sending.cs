using System.Text;

/// <summary>Registering and sending: register, unregister, send, request, publish.</summary>
public partial class VertxBehaviour
{
    public void Register(string address, Action<string?> handler)
    {
        if (tcp == null)
            return;
        SendBridge(new BridgeMsg { type = "register", address = address });
        if (!handlers.TryGetValue(address, out var list))
            handlers[address] = list = new List<Action<string?>>();
        if (!list.Contains(handler))
            list.Add(handler);
    }

    public void Unregister(string address)
    {
        if (tcp == null)
            return;
        SendBridge(new BridgeMsg { type = "unregister", address = address });
        handlers.Remove(address);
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
            headers = header ?? new Dictionary<string, string>(),
            body = new BridgeBody { msg = body },
            replyAddress = replyAddress,
        };

    private void SendBridge(BridgeMsg msg) => tcp?.SendAsync(Encoding.UTF8.GetBytes(msg.toJson()));
}
