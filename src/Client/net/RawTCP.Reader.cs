using System.Buffers.Binary;
using System.Net.Sockets;

/// <summary>The reader thread: splits the byte stream into frames and queues each payload for the main thread.</summary>
public sealed partial class RawTCP
{
    private void ReadLoop()
    {
        var sock = socket!;
        var buffer = new byte[InitialBufferSize];
        int filled = 0;
        var frames = new List<byte[]>();
        try
        {
            while (true)
            {
                if (connect.state != ConnectState.Connected)
                    return;
                // Poll rather than block, so a close request is seen within the receive time-out.
                if (!sock.Poll(ReceiveTimeoutMillisec * 1000, SelectMode.SelectRead))
                    continue;
                if (connect.state != ConnectState.Connected)
                    return;

                int received = sock.Receive(buffer, filled, buffer.Length - filled, SocketFlags.None);
                if (received == 0)
                {
                    if (Closing)
                        return;
                    throw new IOException("Socket: 服务器已关闭连接");
                }
                filled += received;

                int consumed = SplitFrames(buffer, filled, frames, out int badLength);
                if (frames.Count > 0)
                {
                    if (connect.state != ConnectState.Connected)
                        return;
                    lock (outMsg)
                    {
                        foreach (var frame in frames)
                            outMsg.Enqueue(new Message { bytes = frame });
                    }
                    frames.Clear();
                }
                // Frames before a hostile header are delivered; the header itself ends the connection.
                if (badLength != 0)
                    throw new InvalidDataException($"Socket: 帧长度 {badLength} 超出上限 {maxFrameLength}");

                if (consumed > 0)
                {
                    Buffer.BlockCopy(buffer, consumed, buffer, 0, filled - consumed);
                    filled -= consumed;
                }
                // A header is complete here only when its frame is not: make room for that frame.
                if (filled >= 4)
                {
                    int needed = 4 + BinaryPrimitives.ReadInt32BigEndian(buffer);
                    if (needed > buffer.Length)
                        Array.Resize(ref buffer, needed);
                }
            }
        }
        catch (Exception e)
        {
            if (Closing)
                return;
            CloseAsync();
            OutputErr(e);
        }
    }

    /// <summary>Copies out every complete frame in buffer[0, filled) and returns the bytes consumed.</summary>
    /// <param name="badLength">A negative length or one over the limit where splitting stopped; otherwise 0.</param>
    private int SplitFrames(byte[] buffer, int filled, List<byte[]> frames, out int badLength)
    {
        badLength = 0;
        int pos = 0;
        while (filled - pos >= 4)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(pos));
            if (length < 0 || length > maxFrameLength)
            {
                badLength = length;
                break;
            }
            if (filled - pos - 4 < length)
                break;
            frames.Add(buffer.AsSpan(pos + 4, length).ToArray());
            pos += 4 + length;
        }
        return pos;
    }
}
