using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

/// <summary>
/// The wire form without intermediate objects: outgoing messages written as ASCII JSON straight into a pooled buffer,
/// incoming deliveries read with a forward-only reader for the few members the client uses.
/// </summary>
public partial class VertxBehaviour
{
    /// <summary>Writes compact JSON in wire order, pure ASCII (other characters and "&lt;" as \u escapes), into a buffer rented from the shared pool.</summary>
    internal struct WireWriter
    {
        private byte[] buffer;
        private int length;

        public static WireWriter Start(int sizeHint) => new() { buffer = ArrayPool<byte>.Shared.Rent(Math.Max(128, sizeHint)) };

        public readonly byte[] Buffer => buffer;
        public readonly int Length => length;

        /// <summary>The written bytes in a new array of their own; the rented buffer goes back to the pool.</summary>
        public byte[] ToArrayAndReturn()
        {
            var bytes = buffer.AsSpan(0, length).ToArray();
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null!;
            return bytes;
        }

        /// <summary>Gives the rented buffer back to the pool.</summary>
        public void Return()
        {
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = null!;
        }

        public void Raw(ReadOnlySpan<byte> ascii)
        {
            Ensure(ascii.Length);
            ascii.CopyTo(buffer.AsSpan(length));
            length += ascii.Length;
        }

        public void String(string? text)
        {
            if (text == null)
            {
                Raw("null"u8);
                return;
            }
            // At most six bytes a character (\uXXXX) and the quotes.
            Ensure(text.Length * 6 + 2);
            var b = buffer;
            int n = length;
            b[n++] = (byte)'"';
            foreach (char c in text)
            {
                if (c == '"' || c == '\\')
                {
                    b[n++] = (byte)'\\';
                    b[n++] = (byte)c;
                }
                else if (c < 0x20 || c > 0x7e || c == '<')
                {
                    b[n++] = (byte)'\\';
                    b[n++] = (byte)'u';
                    b[n++] = Hex(c >> 12);
                    b[n++] = Hex(c >> 8);
                    b[n++] = Hex(c >> 4);
                    b[n++] = Hex(c);
                }
                else
                    b[n++] = (byte)c;
            }
            b[n++] = (byte)'"';
            length = n;
        }

        private static byte Hex(int v) => (byte)"0123456789abcdef"[v & 0xf];

        private void Ensure(int more)
        {
            if (length + more <= buffer.Length)
                return;
            var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(buffer.Length * 2, length + more));
            buffer.AsSpan(0, length).CopyTo(bigger);
            ArrayPool<byte>.Shared.Return(buffer);
            buffer = bigger;
        }
    }

    /// <summary>One message's JSON; <paramref name="hasBody"/> false writes "body":null, else {"msg":bodyText}.</summary>
    private static void WriteMessage(ref WireWriter w, string? type, string? address, string? replyAddress, bool hasBody,
        string? bodyText, Dictionary<string, string>? headers, bool dropNullHeaders)
    {
        w.Raw("{\"type\":"u8);
        w.String(type);
        w.Raw(",\"address\":"u8);
        w.String(address);
        w.Raw(",\"replyAddress\":"u8);
        w.String(replyAddress);
        w.Raw(",\"body\":"u8);
        if (!hasBody)
            w.Raw("null"u8);
        else
        {
            w.Raw("{\"msg\":"u8);
            w.String(bodyText);
            w.Raw("}"u8);
        }
        w.Raw(",\"headers\":"u8);
        if (headers == null)
            w.Raw("null"u8);
        else
        {
            w.Raw("{"u8);
            bool first = true;
            foreach (var pair in headers)
            {
                if (dropNullHeaders && pair.Value == null)
                    continue;
                if (!first)
                    w.Raw(","u8);
                first = false;
                w.String(pair.Key);
                w.Raw(":"u8);
                w.String(pair.Value);
            }
            w.Raw("}"u8);
        }
        w.Raw("}"u8);
    }

    /// <summary>What the client reads of an incoming frame.</summary>
    internal ref struct Delivery
    {
        public bool IsMessage;
        /// <summary>The address's characters (empty for none); they live until the next frame is read.</summary>
        public ReadOnlySpan<char> Address;
        public bool IsPingAnswer;
        public string? Text;
    }

    // The last read address's characters, so that looking it up allocates nothing (main thread only).
    private static char[] s_addressChars = new char[64];

    /// <summary>
    /// Reads a delivery the way <see cref="BridgeMsg.FromJson"/> reads a message (last member of a name wins, values
    /// that are not texts as their raw JSON, null headers left out); false when the frame needs the full reader
    /// (it is not valid UTF-8 or not a JSON object), which then reports it.
    /// </summary>
    internal static bool TryReadDelivery(ReadOnlySpan<byte> utf8, out Delivery d)
    {
        d = default;
        if (!Utf8.IsValid(utf8))
            return false;
        try
        {
            return ReadDelivery(utf8, ref d);
        }
        catch (JsonException)
        {
            d = default;
            return false;
        }
    }

    private static bool ReadDelivery(ReadOnlySpan<byte> utf8, ref Delivery d)
    {
        var reader = new Utf8JsonReader(utf8);
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            return false;
        bool typeIsMessage = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("type"u8))
            {
                reader.Read();
                typeIsMessage = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals("message"u8);
                reader.Skip();
            }
            else if (reader.ValueTextEquals("address"u8))
            {
                reader.Read();
                d.Address = AddressChars(ref reader, utf8);
            }
            else if (reader.ValueTextEquals("headers"u8))
            {
                reader.Read();
                d.IsPingAnswer = false;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    bool url = reader.ValueTextEquals("url"u8);
                    reader.Read();
                    // A null value is left out, so an earlier "url" stands.
                    if (url && reader.TokenType != JsonTokenType.Null)
                        d.IsPingAnswer = reader.TokenType == JsonTokenType.String && reader.ValueTextEquals(PingAddress);
                    reader.Skip();
                }
            }
            else if (reader.ValueTextEquals("body"u8))
            {
                reader.Read();
                d.Text = null;
                if (reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    bool msg = reader.ValueTextEquals("msg"u8);
                    reader.Read();
                    if (msg)
                        d.Text = AsText(ref reader, utf8);
                    else
                        reader.Skip();
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        d.IsMessage = typeIsMessage;
        return true;
    }

    private static ReadOnlySpan<char> AddressChars(scoped ref Utf8JsonReader reader, scoped ReadOnlySpan<byte> utf8)
    {
        if (reader.TokenType != JsonTokenType.String)
            return AsText(ref reader, utf8).AsSpan();
        int most = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
        if (s_addressChars.Length < most)
            s_addressChars = new char[Math.Max(most, s_addressChars.Length * 2)];
        int n = reader.CopyString(s_addressChars);
        return s_addressChars.AsSpan(0, n);
    }

    /// <summary>A text value as its text, null as null, any other value as its raw JSON; leaves the reader on the value's end.</summary>
    private static string? AsText(scoped ref Utf8JsonReader reader, scoped ReadOnlySpan<byte> utf8)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Null:
                return null;
            default:
                int start = (int)reader.TokenStartIndex;
                reader.Skip();
                return Encoding.UTF8.GetString(utf8[start..(int)reader.BytesConsumed]);
        }
    }
}
