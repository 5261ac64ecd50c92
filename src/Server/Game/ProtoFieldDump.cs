using System.Text;
using System.Text.Json.Serialization;

namespace StandIn.Server.Game;

/// <summary>One field of a protobuf record as read off the wire, without a schema.</summary>
public sealed class ProtoField
{
    [JsonPropertyName("field")] public int Field { get; init; }
    [JsonPropertyName("wire")] public string Wire { get; init; } = "";
    /// <summary>The number of a varint or fixed field.</summary>
    [JsonPropertyName("value")] public long? Value { get; init; }
    /// <summary>The bytes of a length-delimited field.</summary>
    [JsonPropertyName("hex")] public string? Hex { get; init; }
    /// <summary>The bytes of a length-delimited field as text, when they are printable UTF-8.</summary>
    [JsonPropertyName("text")] public string? Text { get; init; }
}

/// <summary>Reads a protobuf record's top-level fields in wire order.</summary>
public static class ProtoFieldDump
{
    private static readonly UTF8Encoding s_strictUtf8 = new(false, true);

    /// <summary>The fields in order; null when the bytes are not a well-formed record.</summary>
    public static List<ProtoField>? Read(ReadOnlySpan<byte> data)
    {
        var fields = new List<ProtoField>();
        int pos = 0;
        while (pos < data.Length)
        {
            if (!TryVarint(data, ref pos, out ulong tag)) return null;
            int field = (int)(tag >> 3);
            if (field <= 0) return null;
            switch ((int)(tag & 7))
            {
                case 0:
                    if (!TryVarint(data, ref pos, out ulong v)) return null;
                    fields.Add(new ProtoField { Field = field, Wire = "varint", Value = (long)v });
                    break;
                case 1:
                    if (pos + 8 > data.Length) return null;
                    fields.Add(new ProtoField { Field = field, Wire = "fixed64", Value = BitConverter.ToInt64(data.Slice(pos, 8)) });
                    pos += 8;
                    break;
                case 2:
                    if (!TryVarint(data, ref pos, out ulong len) || len > (ulong)(data.Length - pos)) return null;
                    var bytes = data.Slice(pos, (int)len);
                    pos += (int)len;
                    fields.Add(new ProtoField { Field = field, Wire = "bytes", Hex = Convert.ToHexString(bytes), Text = AsText(bytes) });
                    break;
                case 5:
                    if (pos + 4 > data.Length) return null;
                    fields.Add(new ProtoField { Field = field, Wire = "fixed32", Value = BitConverter.ToInt32(data.Slice(pos, 4)) });
                    pos += 4;
                    break;
                default:
                    return null;
            }
        }
        return fields;
    }

    private static bool TryVarint(ReadOnlySpan<byte> data, ref int pos, out ulong value)
    {
        value = 0;
        for (int shift = 0; shift < 64 && pos < data.Length; shift += 7)
        {
            byte b = data[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return true;
        }
        return false;
    }

    private static string? AsText(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var s = s_strictUtf8.GetString(bytes);
            foreach (var c in s) if (char.IsControl(c)) return null;
            return s;
        }
        catch (DecoderFallbackException) { return null; }
    }
}
