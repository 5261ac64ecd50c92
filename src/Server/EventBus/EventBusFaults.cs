namespace StandIn.Server.EventBus;

/// <summary>Switches that make the stand-in event bus misbehave on purpose; each can be flipped while it runs.</summary>
public sealed class EventBusFaults
{
    private volatile bool closeOnAccept;
    private volatile bool noPong;
    private volatile bool malformedJson;
    private volatile bool oversizedLength;
    private volatile bool zeroLengthFrames;
    private volatile bool invalidUtf8;

    /// <summary>Close every new connection as soon as it is accepted.</summary>
    public bool CloseOnAccept { get => closeOnAccept; set => closeOnAccept = value; }

    /// <summary>Leave pings unanswered.</summary>
    public bool NoPong { get => noPong; set => noPong = value; }

    /// <summary>Send a frame that is not JSON before every frame sent to a client.</summary>
    public bool MalformedJson { get => malformedJson; set => malformedJson = value; }

    /// <summary>Send a length header of int.MaxValue (and nothing after it) in place of the next frame to a client.</summary>
    public bool OversizedLength { get => oversizedLength; set => oversizedLength = value; }

    /// <summary>Send a zero-length frame before every frame sent to a client.</summary>
    public bool ZeroLengthFrames { get => zeroLengthFrames; set => zeroLengthFrames = value; }

    /// <summary>Send a JSON message whose body text is not valid UTF-8 before every frame sent to a client.</summary>
    public bool InvalidUtf8 { get => invalidUtf8; set => invalidUtf8 = value; }

    /// <summary>Sets a switch by its command-line name ("close-on-accept", "no-pong", "malformed-json", "oversized-length", "zero-length", "invalid-utf8").</summary>
    public bool TrySet(string name, bool on)
    {
        switch (name)
        {
            case "close-on-accept": CloseOnAccept = on; return true;
            case "no-pong": NoPong = on; return true;
            case "malformed-json": MalformedJson = on; return true;
            case "oversized-length": OversizedLength = on; return true;
            case "zero-length": ZeroLengthFrames = on; return true;
            case "invalid-utf8": InvalidUtf8 = on; return true;
            default: return false;
        }
    }
}
