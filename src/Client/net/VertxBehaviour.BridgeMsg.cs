using System.Globalization;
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
            var sb = new StringBuilder(64 + (body?.msg?.Length ?? 0));
            sb.Append("{\"type\":");
            WriteString(sb, type);
            sb.Append(",\"address\":");
            WriteString(sb, address);
            sb.Append(",\"replyAddress\":");
            WriteString(sb, replyAddress);
            sb.Append(",\"body\":");
            if (body == null)
                sb.Append("null");
            else
            {
                sb.Append("{\"msg\":");
                WriteString(sb, body.msg);
                sb.Append('}');
            }
            sb.Append(",\"headers\":");
            if (headers == null)
                sb.Append("null");
            else
            {
                sb.Append('{');
                bool first = true;
                foreach (var pair in headers)
                {
                    if (!first)
                        sb.Append(',');
                    first = false;
                    WriteString(sb, pair.Key);
                    sb.Append(':');
                    WriteString(sb, pair.Value);
                }
                sb.Append('}');
            }
            sb.Append('}');
            return sb.ToString();
        }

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

        private static void WriteString(StringBuilder sb, string? text)
        {
            if (text == null)
            {
                sb.Append("null");
                return;
            }
            sb.Append('"');
            foreach (char c in text)
            {
                if (c == '"' || c == '\\')
                    sb.Append('\\').Append(c);
                else if (c < 0x20 || c > 0x7e || c == '<')
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                else
                    sb.Append(c);
            }
            sb.Append('"');
        }
    }
}
