using Engine;

namespace Client.Library;

/// <summary>The scripts' front to the event-bus chat connection, with a small store of chat items.</summary>
public partial class ChatManager : SingletonBehaviour<ChatManager>
{
    public VertxBehaviour? eventBus;

    /// <summary>Uses the event-bus client on this object, adding one when there is none.</summary>
    public void init()
    {
        eventBus = SceneObject.GetOrAddComponent<VertxBehaviour>();
    }

    /// <summary>Ends the connection; later calls do nothing until <see cref="init"/> and Connect run again.</summary>
    public void close()
    {
        if (eventBus != null)
            DestroyImmediate(eventBus);
    }

    /// <summary>Connects; <paramref name="idleMilliSec"/> and <paramref name="pingMilliSec"/> are not used.</summary>
    public VertxBehaviour.ConnectResult Connect(string host, int port, int bufSize, int timeoutMilliSec, int idleMilliSec,
        int retryCnt, int pingMilliSec, OnRetryAction? onRetry)
    {
        if (eventBus == null)
            return VertxBehaviour.ConnectResult.networkError;
        // Without a script gate the client waits between rounds of reconnects by itself.
        Action<int, Action>? gate = onRetry == null ? null : (times, reconnect) => onRetry(times, () => reconnect());
        return eventBus.Connect(host, port, bufSize, timeoutMilliSec, idleMilliSec, retryCnt, gate);
    }

    public bool isConnected() => eventBus != null && eventBus.isConnected();

    /// <summary>Kept for scripts; the ping starts by itself.</summary>
    public void StartHeart() { }

    public void Register(string address, OnMsgReceivedAction? handler)
    {
        if (eventBus == null)
            return;
        eventBus.Register(address, content =>
        {
            if (handler != null)
                handler(content);
        });
    }

    public void Unregister(string address)
    {
        if (eventBus != null)
            eventBus.Unregister(address);
    }

    public void Send(string address, Dictionary<string, string>? header, string? body)
    {
        if (eventBus != null)
            eventBus.Send(address, header, body);
    }

    public void Send(string address, Dictionary<string, string>? header, string? body, OnChatMsgReceivedAction? onReply) =>
        Request(address, header, body, onReply);

    /// <summary>Sends with a reply address, also when <paramref name="onReply"/> is null.</summary>
    public void Request(string address, Dictionary<string, string>? header, string? body, OnChatMsgReceivedAction? onReply)
    {
        if (eventBus == null)
            return;
        eventBus.Request(address, header, body, (error, content) =>
        {
            if (onReply != null)
                onReply(error, content);
        });
    }

    public void Publish(string address, Dictionary<string, string>? header, string? body)
    {
        if (eventBus != null)
            eventBus.Publish(address, header, body);
    }

    public string encodeTobase64(byte[] body) => Convert.ToBase64String(body);

    /// <summary>The bytes of a Base64 text, or null when it is not valid Base64.</summary>
    public byte[]? decodeFrombase64(string? msg)
    {
        if (msg == null)
            return null;
        try
        {
            return Convert.FromBase64String(msg);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
