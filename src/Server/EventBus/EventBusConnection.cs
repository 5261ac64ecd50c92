using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;

namespace StandIn.Server.EventBus;

/// <summary>One client connection of the stand-in event bus: a frame reader and a batching frame writer.</summary>
internal sealed class EventBusConnection
{
    private const int InitialBufferSize = 16384;
    private const int MaxBatchBytes = 64 * 1024;

    private readonly Socket socket;
    private readonly int maxFrameLength;
    private readonly EventBusFaults faults;
    private readonly Channel<byte[]> outgoing = Channel.CreateUnbounded<byte[]>(
        new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private int closed;
    private int unserved;

    public EventBusConnection(int id, Socket socket, int maxFrameLength, EventBusFaults faults)
    {
        Id = id;
        this.socket = socket;
        this.maxFrameLength = maxFrameLength;
        this.faults = faults;
    }

    public int Id { get; }

    /// <summary>How many times this connection registered each address; guarded by the server's registry lock.</summary>
    public Dictionary<string, int> Registrations { get; } = new();

    /// <summary>Set once the bus has stopped handling this connection's frames; the socket stays open.</summary>
    public bool Unserved
    {
        get => Volatile.Read(ref unserved) != 0;
        set => Volatile.Write(ref unserved, value ? 1 : 0);
    }

    /// <summary>Reply addresses of this connection's pending requests; guarded by the server's registry lock.</summary>
    public HashSet<string> PendingReplies { get; } = new();

    public bool IsClosed => Volatile.Read(ref closed) != 0;

    /// <summary>Reads frames until the peer goes away, handing each payload to onFrame; then closes.</summary>
    public async Task RunAsync(Action<EventBusConnection, ReadOnlyMemory<byte>> onFrame)
    {
        var writing = WriteLoopAsync();
        try
        {
            await ReadLoopAsync(onFrame).ConfigureAwait(false);
        }
        catch (Exception) when (IsClosed || stop.IsCancellationRequested)
        {
        }
        catch (SocketException)
        {
        }
        catch (InvalidDataException)
        {
        }
        finally
        {
            Close();
            await writing.ConfigureAwait(false);
        }
    }

    /// <summary>Queues one payload as a frame, through the fault switches.</summary>
    public void Send(byte[] payload) => SendFrame(Frame(payload));

    /// <summary>Queues a frame already framed (length header included), through the fault switches.</summary>
    public void SendFrame(byte[] frame)
    {
        if (IsClosed)
            return;
        if (faults.OversizedLength)
        {
            var header = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(header, int.MaxValue);
            outgoing.Writer.TryWrite(header);
            return;
        }
        if (faults.ZeroLengthFrames)
            outgoing.Writer.TryWrite(Frame(ReadOnlySpan<byte>.Empty));
        if (faults.MalformedJson)
            outgoing.Writer.TryWrite(Frame("{\"type\":\"message\",\"address\":"u8));
        if (faults.InvalidUtf8)
            outgoing.Writer.TryWrite(Frame(InvalidUtf8Message));
        outgoing.Writer.TryWrite(frame);
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref closed, 1) != 0)
            return;
        outgoing.Writer.TryComplete();
        stop.Cancel();
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        socket.Dispose();
    }

    /// <summary>A well-formed JSON message whose body text holds bytes that are not UTF-8.</summary>
    private static readonly byte[] InvalidUtf8Message =
    [
        .. "{\"type\":\"message\",\"address\":\"x\",\"headers\":{},\"body\":{\"msg\":\""u8,
        0xff, 0xfe,
        .. "\"},\"send\":false}"u8,
    ];

    private static byte[] Frame(ReadOnlySpan<byte> payload) => EventBusMessage.Frame(payload);

    private async Task ReadLoopAsync(Action<EventBusConnection, ReadOnlyMemory<byte>> onFrame)
    {
        var buffer = new byte[InitialBufferSize];
        int filled = 0;
        while (!IsClosed)
        {
            int received = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, stop.Token)
                .ConfigureAwait(false);
            if (received == 0)
                return;
            filled += received;

            int pos = 0;
            while (filled - pos >= 4)
            {
                int length = BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(pos));
                if (length < 0 || length > maxFrameLength)
                    throw new InvalidDataException($"frame length {length} over the limit {maxFrameLength}");
                if (filled - pos - 4 < length)
                    break;
                if (length > 0)
                    onFrame(this, buffer.AsMemory(pos + 4, length));
                pos += 4 + length;
            }
            if (pos > 0)
            {
                Buffer.BlockCopy(buffer, pos, buffer, 0, filled - pos);
                filled -= pos;
            }
            if (filled >= 4)
            {
                int needed = 4 + BinaryPrimitives.ReadInt32BigEndian(buffer);
                if (needed > buffer.Length)
                    Array.Resize(ref buffer, needed);
            }
        }
    }

    private async Task WriteLoopAsync()
    {
        var reader = outgoing.Reader;
        var batch = new byte[MaxBatchBytes];
        try
        {
            while (await reader.WaitToReadAsync(stop.Token).ConfigureAwait(false))
            {
                int used = 0;
                while (reader.TryPeek(out var frame))
                {
                    if (used > 0 && used + frame.Length > batch.Length)
                        break;
                    reader.TryRead(out _);
                    if (frame.Length > batch.Length)
                    {
                        await SendAllAsync(frame).ConfigureAwait(false);
                        continue;
                    }
                    frame.CopyTo(batch, used);
                    used += frame.Length;
                }
                if (used > 0)
                    await SendAllAsync(batch.AsMemory(0, used)).ConfigureAwait(false);
            }
        }
        catch (Exception) when (IsClosed || stop.IsCancellationRequested)
        {
        }
        catch (SocketException)
        {
            Close();
        }
    }

    private async Task SendAllAsync(ReadOnlyMemory<byte> data)
    {
        while (data.Length > 0)
        {
            int sent = await socket.SendAsync(data, SocketFlags.None, stop.Token).ConfigureAwait(false);
            data = data[sent..];
        }
    }
}
