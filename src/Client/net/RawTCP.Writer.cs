using System.Buffers.Binary;
using System.Net.Sockets;

/// <summary>
/// The writer thread: sends the queued frames, everything queued so far in one send. After a close request it
/// still sends what was queued before it, then ends.
/// </summary>
public sealed partial class RawTCP
{
    private void WriteLoop()
    {
        var sock = socket!;
        Func<bool> connected = () => connect.state == ConnectState.Connected;
        try
        {
            while (outgoing.Take(connected, out var frames, out int length))
            {
                // An outgoing frame over the limit ends the connection; the frames before it still go out.
                int pos = 0;
                while (pos < length)
                {
                    int payload = BinaryPrimitives.ReadInt32BigEndian(frames.AsSpan(pos));
                    if (payload > maxFrameLength)
                    {
                        if (pos > 0)
                            DoSend(sock, frames, pos);
                        throw new InvalidDataException($"Socket: 发送帧长度 {payload} 超出上限 {maxFrameLength}");
                    }
                    pos += 4 + payload;
                }
                DoSend(sock, frames, length);
                outgoing.Return(frames);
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
        long length = Math.Max(current, 1);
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
