using System.Buffers.Binary;
using System.Net.Sockets;

/// <summary>
/// The writer thread: frames queued payloads and sends them, several small frames per send. After a close request it
/// still sends what was queued before it, then ends.
/// </summary>
public sealed partial class RawTCP
{
    private void WriteLoop()
    {
        var sock = socket!;
        var buffer = new byte[InitialBufferSize];
        var batch = new List<byte[]>();
        try
        {
            while (true)
            {
                lock (inMsg)
                {
                    while (inMsg.Count == 0)
                    {
                        if (connect.state != ConnectState.Connected)
                            return;
                        Monitor.Wait(inMsg);
                    }
                    while (inMsg.Count > 0)
                    {
                        var bytes = inMsg.Dequeue().bytes;
                        if (bytes != null && bytes.Length > 0)
                            batch.Add(bytes);
                    }
                }

                int used = 0;
                foreach (var payload in batch)
                {
                    if (payload.Length > maxFrameLength)
                    {
                        if (used > 0)
                            DoSend(sock, buffer, used);
                        throw new InvalidDataException($"Socket: 发送帧长度 {payload.Length} 超出上限 {maxFrameLength}");
                    }
                    int frameLength = payload.Length + 4;
                    if (used + frameLength > buffer.Length)
                    {
                        if (used > 0)
                        {
                            DoSend(sock, buffer, used);
                            used = 0;
                        }
                        if (frameLength > buffer.Length)
                            buffer = new byte[GrownLength(buffer.Length, frameLength)];
                    }
                    BinaryPrimitives.WriteInt32BigEndian(buffer.AsSpan(used), payload.Length);
                    Buffer.BlockCopy(payload, 0, buffer, used + 4, payload.Length);
                    used += frameLength;
                }
                batch.Clear();
                if (used > 0)
                    DoSend(sock, buffer, used);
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

    private static int GrownLength(int current, int needed)
    {
        long length = current;
        while (length < needed)
            length *= 2;
        return (int)Math.Min(length, int.MaxValue);
    }

    private static void DoSend(Socket sock, byte[] buffer, int count)
    {
        int sent = 0;
        while (sent < count)
            sent += sock.Send(buffer, sent, count - sent, SocketFlags.None);
    }
}
