using System.Buffers.Binary;

/// <summary>
/// The outgoing frames waiting for the writer: one growing byte buffer of framed payloads (length header and bytes)
/// that the writer swaps for its empty spare, so queuing a frame is one copy and allocates nothing in steady state.
/// </summary>
public sealed partial class RawTCP
{
    private sealed class OutgoingFrames
    {
        // Past this size a drained buffer is given back rather than kept for the next burst.
        private const int KeptCapacity = 4 << 20;

        private byte[] pending = new byte[InitialBufferSize];
        private int pendingLength;
        private byte[] spare = new byte[InitialBufferSize];

        /// <summary>Appends one frame; wakes the writer when the buffer was empty.</summary>
        public void Add(ReadOnlySpan<byte> payload)
        {
            lock (this)
            {
                int needed = pendingLength + 4 + payload.Length;
                if (needed > pending.Length)
                {
                    var bigger = new byte[GrownLength(pending.Length, needed)];
                    Buffer.BlockCopy(pending, 0, bigger, 0, pendingLength);
                    pending = bigger;
                }
                BinaryPrimitives.WriteInt32BigEndian(pending.AsSpan(pendingLength), payload.Length);
                payload.CopyTo(pending.AsSpan(pendingLength + 4));
                bool wasEmpty = pendingLength == 0;
                pendingLength = needed;
                // The writer waits only on an empty buffer, so waking it on the first frame is enough.
                if (wasEmpty)
                    Monitor.PulseAll(this);
            }
        }

        /// <summary>
        /// Waits for frames and takes them all: the returned buffer holds <paramref name="length"/> bytes of frames. False
        /// when nothing is queued and <paramref name="keepWaiting"/> says to stop.
        /// </summary>
        public bool Take(Func<bool> keepWaiting, out byte[] frames, out int length)
        {
            lock (this)
            {
                while (pendingLength == 0)
                {
                    if (!keepWaiting())
                    {
                        frames = Array.Empty<byte>();
                        length = 0;
                        return false;
                    }
                    Monitor.Wait(this);
                }
                frames = pending;
                length = pendingLength;
                pending = spare.Length == 0 || spare.Length > KeptCapacity ? new byte[InitialBufferSize] : spare;
                pendingLength = 0;
                spare = Array.Empty<byte>();
                return true;
            }
        }

        /// <summary>Hands a sent buffer back to be filled again.</summary>
        public void Return(byte[] sent)
        {
            lock (this)
                spare = sent;
        }

        /// <summary>Wakes a writer waiting for frames (to see a state change).</summary>
        public void Wake()
        {
            lock (this)
                Monitor.PulseAll(this);
        }
    }
}
