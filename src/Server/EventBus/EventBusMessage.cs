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

    /// <summary>Encodes a message for a client: type, address, replyAddress, headers, body.</summary>
    public static byte[] Write(string type, string? address, string? replyAddress, JsonElement? headers, JsonElement? body)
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
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Encodes an error answer, which the client ignores.</summary>
    public static byte[] WriteError(string? address, string failureType, string message)
    {
        var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            writer.WriteString("type", "err");
            writer.WriteString("address", address);
            writer.WriteNumber("failureCode", -1);
            writer.WriteString("failureType", failureType);
            writer.WriteString("message", message);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static JsonElement? ObjectOrNull(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Object ? value.Clone() : null;
}
