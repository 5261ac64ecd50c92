using System.Text;
using System.Text.Json;

/// <summary>The event-bus message and its JSON wire form.</summary>
public partial class VertxBehaviour
{
    /// <summary>The body of a bridge message: one text.</summary>
    public class BridgeBody
    {
        public string? msg;

        public override string ToString() => "BridgeBody.msg = " + msg;
    }

    /// <summary>One event-bus message: kind, address, reply address, body and headers.</summary>
    public class BridgeMsg
    {
        public string? type;
        public string? address;
        public string? replyAddress;
        public BridgeBody? body;
        public Dictionary<string, string>? headers;

        public string toString() =>
            string.Format("type {0}, address {1}, replyAddress {2}, body {3}", type, address, replyAddress, body);

        public override string ToString() => toString();

        /// <summary>Compact JSON, members in wire order, pure ASCII (other characters and "&lt;" as \u escapes).</summary>
        public string toJson()
        {
            var w = WireWriter.Start(64 + (body?.msg?.Length ?? 0));
            WriteTo(ref w);
            var bytes = w.ToArrayAndReturn();
            return Encoding.ASCII.GetString(bytes);
        }

        internal void WriteTo(ref WireWriter w) =>
            WriteMessage(ref w, type, address, replyAddress, body != null, body?.msg, headers, dropNullHeaders: false);

        /// <summary>Reads a message; members that are missing stay null.</summary>
        /// <exception cref="JsonException">The text is not a JSON object, or a string in it is not UTF-8.</exception>
        public static BridgeMsg FromJson(ReadOnlySpan<byte> utf8)
        {
            try
            {
                return Read(utf8);
            }
            catch (InvalidOperationException e)
            {
                // The reader reports a string that cannot be decoded this way.
                throw new JsonException(e.Message, e);
            }
        }

        private static BridgeMsg Read(ReadOnlySpan<byte> utf8)
        {
            var reader = new Utf8JsonReader(utf8);
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new JsonException("a bridge message is a JSON object");
            var msg = new BridgeMsg
            {
                type = Text(root, "type"),
                address = Text(root, "address"),
                replyAddress = Text(root, "replyAddress"),
            };
            if (root.TryGetProperty("body", out var body) && body.ValueKind == JsonValueKind.Object)
                msg.body = new BridgeBody { msg = Text(body, "msg") };
            if (root.TryGetProperty("headers", out var headers) && headers.ValueKind == JsonValueKind.Object)
            {
                msg.headers = new Dictionary<string, string>();
                foreach (var member in headers.EnumerateObject())
                {
                    var value = AsText(member.Value);
                    if (value != null)
                        msg.headers[member.Name] = value;
                }
            }
            return msg;
        }

        private static string? Text(JsonElement obj, string name) =>
            obj.TryGetProperty(name, out var value) ? AsText(value) : null;

        private static string? AsText(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null or JsonValueKind.Undefined => null,
            _ => value.GetRawText(),
        };
    }
}
