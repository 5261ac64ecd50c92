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
        // Bytes of an over-limit frame still to be read past.
        long skipping = 0;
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

                int consumed = SplitFrames(buffer, filled, frames, ref skipping, out int? badLength);
                if (frames.Count > 0)
                {
                    if (!Deliver(frames))
                        return;
                    frames.Clear();
                }
                // Frames before a broken header are delivered; the header itself ends the connection.
                if (badLength is { } bad)
                    throw new InvalidDataException($"Socket: 帧长度 {bad} 超出上限 {maxFrameLength}");

                if (consumed > 0)
                {
                    Buffer.BlockCopy(buffer, consumed, buffer, 0, filled - consumed);
                    filled -= consumed;
                }
                // A header is complete here only when its frame is not: make room for that frame.
                if (skipping == 0 && filled >= 4)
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

    /// <summary>
    /// Copies out every complete frame in buffer[0, filled) and returns the bytes consumed. A frame over the limit is
    /// read past without being kept: <paramref name="skipping"/> carries what is left of it to the next call.
    /// </summary>
    /// <param name="badLength">A negative or absurd length where splitting stopped; otherwise null.</param>
    private int SplitFrames(byte[] buffer, int filled, List<byte[]> frames, ref long skipping, out int? badLength)
    {
        badLength = null;
        int pos = 0;
        while (true)
        {
            if (skipping > 0)
            {
                int passed = (int)Math.Min(skipping, filled - pos);
                pos += passed;
                skipping -= passed;
                if (skipping > 0)
                    break;
            }
            if (filled - pos < 4)
                break;
            int length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(pos));
            if (length < 0 || length > skippableFrameLength)
            {
                badLength = length;
                break;
            }
            if (length > maxFrameLength)
            {
                Debuger.LogFormat("RawTCP: 跳过超长的帧, 长度 {0} 超出上限 {1}", length, maxFrameLength, LogLevel.Warning);
                pos += 4;
                skipping = length;
                continue;
            }
            if (filled - pos - 4 < length)
                break;
            frames.Add(buffer.AsSpan(pos + 4, length).ToArray());
            pos += 4 + length;
        }
        return pos;
    }
}
