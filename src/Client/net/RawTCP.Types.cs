/// <summary>Transport state, the reader's phases and the event carried between the transport's threads and the main thread.</summary>
public sealed partial class RawTCP
{
    /// <summary>Connection state of one transport.</summary>
    public enum ConnectState
    {
        ToConnect = 0,
        Connected = 1,
        ToClose = 2,
        Closed = 3,
    }

    /// <summary>The reader's two phases: a frame's length header, then its payload.</summary>
    public enum ReadState
    {
        ReadHead = 0,
        ReadBody = 1,
    }

    /// <summary>Holder of the connection state; also the lock and signal object of the state.</summary>
    public sealed class ConnectObj
    {
        public volatile ConnectState state = ConnectState.ToConnect;
    }

    /// <summary>One event for the main thread (an error, a received payload or the connect flag), or one outgoing payload.</summary>
    public struct Message
    {
        public string? err;
        public byte[]? bytes;
        public bool connectFlag;

        public readonly bool isSuccess => err == null;

        public override readonly string ToString() =>
            err != null ? "err: " + err : connectFlag ? "connected" : $"bytes[{bytes?.Length ?? 0}]";
    }
}
