using System.Buffers;
using System.Buffers.Binary;
using System.Text.Json;
using System.Text.Unicode;

namespace StandIn.Server.EventBus;

/// <summary>
/// One decoded bridge message: its kind and addresses, and body and headers as the raw JSON of the frame, which is
/// passed on as it came (the bus never reads a body). The raw parts point into the frame being handled.
/// </summary>
internal readonly ref struct EventBusMessage
{
    public string? Type { get; init; }
    public string? Address { get; init; }
    public string? ReplyAddress { get; init; }
    /// <summary>The body object's JSON, or empty when there is none (or it is not an object).</summary>
    public ReadOnlySpan<byte> Body { get; init; }
    /// <summary>The headers object's JSON, or empty when there are none (or they are not an object).</summary>
    public ReadOnlySpan<byte> Headers { get; init; }
    /// <summary>True when the headers object holds a member whose value is null.</summary>
    public bool HasNullHeader { get; init; }

    /// <summary>Decodes a client frame; false when it is not a JSON object in UTF-8.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out EventBusMessage message)
    {
        message = default;
        if (!Utf8.IsValid(utf8))
            return false;
        try
        {
            return Read(utf8, out message);
        }
        catch (JsonException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool Read(ReadOnlySpan<byte> utf8, out EventBusMessage message)
    {
        message = default;
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return false;
        string? type = null, address = null, replyAddress = null;
        ReadOnlySpan<byte> body = default, headers = default;
        bool nullHeader = false;
        // A member named twice counts with its last value, as a document lookup would.
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("type"u8)) type = TextValue(ref reader);
            else if (reader.ValueTextEquals("address"u8)) address = TextValue(ref reader);
            else if (reader.ValueTextEquals("replyAddress"u8)) replyAddress = TextValue(ref reader);
            else if (reader.ValueTextEquals("body"u8)) body = utf8[ObjectValue(ref reader, out _)];
            else if (reader.ValueTextEquals("headers"u8)) headers = utf8[ObjectValue(ref reader, out nullHeader)];
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        // Anything after the object but white space is not a message.
        if (reader.Read())
            return false;
        message = new EventBusMessage
        {
            Type = type, Address = address, ReplyAddress = replyAddress, Body = body, Headers = headers, HasNullHeader = nullHeader,
        };
        return true;
    }

    private static string? TextValue(ref Utf8JsonReader reader)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.String)
            return reader.GetString();
        reader.Skip();
        return null;
    }

    /// <summary>Where the raw JSON of an object value lies (an empty range for any other value); notes whether a member of it is null.</summary>
    private static Range ObjectValue(ref Utf8JsonReader reader, out bool hasNullMember)
    {
        hasNullMember = false;
        reader.Read();
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return 0..0;
        }
        int start = (int)reader.TokenStartIndex;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            reader.Read();
            if (reader.TokenType == JsonTokenType.Null)
                hasNullMember = true;
            else
                reader.Skip();
        }
        return start..(int)reader.BytesConsumed;
    }

    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    /// <summary>
    /// Encodes a delivered message as a whole frame (length header included): type, address, replyAddress, headers,
    /// body, and "send" (true for a point-to-point send or a reply, false for a publish).
    /// </summary>
    public static byte[] WriteFrame(string type, string? address, string? replyAddress, ReadOnlySpan<byte> headers,
        ReadOnlySpan<byte> body, bool send)
    {
        var writer = StartFrame(out var buffer);
        writer.WriteStartObject();
        writer.WriteString("type", type);
        writer.WriteString("address", address);
        if (replyAddress != null)
            writer.WriteString("replyAddress", replyAddress);
        writer.WritePropertyName("headers");
        if (headers.IsEmpty) writer.WriteNullValue(); else writer.WriteRawValue(headers, skipInputValidation: true);
        writer.WritePropertyName("body");
        if (body.IsEmpty) writer.WriteNullValue(); else writer.WriteRawValue(body, skipInputValidation: true);
        writer.WriteBoolean("send", send);
        writer.WriteEndObject();
        return EndFrame(writer, buffer);
    }

    /// <summary>Encodes a protocol error: {"type":"err","message":code}, as a whole frame.</summary>
    public static byte[] WriteErrorFrame(string code)
    {
        var writer = StartFrame(out var buffer);
        writer.WriteStartObject();
        writer.WriteString("type", "err");
        writer.WriteString("message", code);
        writer.WriteEndObject();
        return EndFrame(writer, buffer);
    }

    /// <summary>Encodes the failure of a request sent to an address nobody registered, on the request's reply address, as a whole frame.</summary>
    public static byte[] WriteNoHandlersFrame(string replyAddress, string sourceAddress)
    {
        var writer = StartFrame(out var buffer);
        writer.WriteStartObject();
        writer.WriteString("type", "err");
        writer.WriteString("address", replyAddress);
        writer.WriteString("sourceAddress", sourceAddress);
        writer.WriteNumber("failureCode", -1);
        writer.WriteString("failureType", "NO_HANDLERS");
        writer.WriteString("message", "No handlers for address " + sourceAddress);
        writer.WriteEndObject();
        return EndFrame(writer, buffer);
    }

    /// <summary>The answer to a ping frame, as a whole frame.</summary>
    public static byte[] PongFrame() => Frame("{\"type\":\"pong\"}"u8);

    /// <summary>A payload with its 4-byte big-endian length in front.</summary>
    public static byte[] Frame(ReadOnlySpan<byte> payload)
    {
        var frame = new byte[payload.Length + 4];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame.AsSpan(4));
        return frame;
    }

    // One buffer and writer per thread, reused: the length header's room first, then the JSON.
    private static Utf8JsonWriter StartFrame(out ArrayBufferWriter<byte> buffer)
    {
        buffer = t_buffer ??= new ArrayBufferWriter<byte>(256);
        buffer.ResetWrittenCount();
        buffer.GetSpan(4);
        buffer.Advance(4);
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        return writer;
    }

    private static byte[] EndFrame(Utf8JsonWriter writer, ArrayBufferWriter<byte> buffer)
    {
        writer.Flush();
        var frame = buffer.WrittenSpan.ToArray();
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length - 4);
        if (buffer.Capacity > 64 * 1024)
            t_buffer = null;
        return frame;
    }
}
