/// <summary>
/// The incoming queue's bound: the reader holds back while the main thread has too much waiting, so a flood stays in
/// the socket (and TCP slows the sender) instead of in memory; the emptied queue gives back what a burst grew.
/// </summary>
public sealed partial class RawTCP
{
    private long incomingBytes;
    private volatile bool incomingHeld;

    /// <summary>True while the reader waits for the main thread to take events.</summary>
    internal bool IncomingHeld => incomingHeld;

    internal int IncomingCount
    {
        get
        {
            lock (outMsg)
                return outMsg.Count;
        }
    }

    internal int IncomingCapacity
    {
        get
        {
            lock (outMsg)
                return outMsg.EnsureCapacity(0);
        }
    }

    private bool IncomingFull => outMsg.Count >= MaxIncomingEvents || incomingBytes >= MaxIncomingBytes;

    /// <summary>Queues received payloads for the main thread, waiting while the queue is full; false when the connection stopped meanwhile.</summary>
    private bool Deliver(List<byte[]> frames)
    {
        lock (outMsg)
        {
            foreach (var frame in frames)
            {
                while (IncomingFull)
                {
                    if (connect.state != ConnectState.Connected)
                        return false;
                    incomingHeld = true;
                    // Timed, so that a close request is seen while the main thread is not taking events.
                    Monitor.Wait(outMsg, ReceiveTimeoutMillisec);
                }
                incomingHeld = false;
                if (connect.state != ConnectState.Connected)
                    return false;
                outMsg.Enqueue(new Message { bytes = frame });
                incomingBytes += frame.Length;
            }
        }
        return true;
    }

    /// <summary>Bookkeeping after the main thread took an event; the caller holds the outMsg lock.</summary>
    private void TookIncoming(in Message msg)
    {
        if (msg.bytes != null)
            incomingBytes -= msg.bytes.Length;
        int count = outMsg.Count;
        // Resume the reader once a quarter of the room is free again, not at every event.
        if (incomingHeld && count <= MaxIncomingEvents / 4 * 3 && incomingBytes <= MaxIncomingBytes / 4 * 3)
            Monitor.Pulse(outMsg);
        if (count == 0 && outMsg.EnsureCapacity(0) > KeptIncomingCapacity)
            outMsg.TrimExcess();
    }
}
