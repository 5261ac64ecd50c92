using System.Text.Json;

namespace StandIn.Server.EventBus;

/// <summary>One decoded bridge message: its kind, addresses, and the raw JSON of body and headers.</summary>
internal sealed record EventBusMessage(
    string? Type, string? Address, string? ReplyAddress, JsonElement? Body, JsonElement? Headers)
{
    /// <summary>Decodes a client frame; null when it is not a JSON object.</summary>
    public static EventBusMessage? Parse(ReadOnlySpan<byte> utf8)
    {
        try
        {
            using var doc = JsonDocument.Parse(utf8.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            return new EventBusMessage(
                Text(root, "type"), Text(root, "address"), Text(root, "replyAddress"),
                ObjectOrNull(root, "body"), ObjectOrNull(root, "headers"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>True when the headers object holds a member whose value is null.</summary>
    public bool HasNullHeader
    {
        get
        {
            if (Headers is not { } headers)
                return false;
            foreach (var member in headers.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.Null)
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Encodes a delivered message: type, address, replyAddress, headers, body, and "send" (true for a point-to-point
    /// send or a reply, false for a publish).
    /// </summary>
    public static byte[] Write(string type, string? address, string? replyAddress, JsonElement? headers, JsonElement? body,
        bool send)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("type", type);
            writer.WriteString("address", address);
            if (replyAddress != null)
                writer.WriteString("replyAddress", replyAddress);
            writer.WritePropertyName("headers");
            if (headers is { } h) h.WriteTo(writer); else writer.WriteNullValue();
            writer.WritePropertyName("body");
            if (body is { } b) b.WriteTo(writer); else writer.WriteNullValue();
            writer.WriteBoolean("send", send);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Encodes a protocol error: {"type":"err","message":code}.</summary>
    public static byte[] WriteError(string code)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("type", "err");
            writer.WriteString("message", code);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Encodes the failure of a request sent to an address nobody registered, on the request's reply address.</summary>
    public static byte[] WriteNoHandlers(string replyAddress, string sourceAddress)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("type", "err");
            writer.WriteString("address", replyAddress);
            writer.WriteString("sourceAddress", sourceAddress);
            writer.WriteNumber("failureCode", -1);
            writer.WriteString("failureType", "NO_HANDLERS");
            writer.WriteString("message", "No handlers for address " + sourceAddress);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>The answer to a ping frame.</summary>
    public static byte[] WritePong() => "{\"type\":\"pong\"}"u8.ToArray();

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static JsonElement? ObjectOrNull(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Object ? value.Clone() : null;
}
