using System.Text;
using System.Text.Json;

namespace StandIn.Server.Game;

/// <summary>
/// Writes a protobuf record from JSON keyed by field number: texts are length-delimited, whole numbers and booleans
/// varints (negative numbers as 64-bit two's complement, as int32 and int64 fields expect), arrays repeated fields
/// (not packed), objects nested records. Fields go in number order.
/// </summary>
public static class FixtureRecord
{
    public static byte[] Encode(IReadOnlyDictionary<string, JsonElement> fields)
    {
        using var ms = new MemoryStream();
        foreach (var (number, value) in Ordered(fields)) WriteField(ms, number, value);
        return ms.ToArray();
    }

    private static IEnumerable<(int number, JsonElement value)> Ordered(IEnumerable<KeyValuePair<string, JsonElement>> fields) =>
        fields.Select(f => (int.TryParse(f.Key, out var n) && n is > 0 and < 536870912
                ? n : throw new InvalidDataException($"fixture field \"{f.Key}\" is not a field number"), f.Value))
            .OrderBy(f => f.Item1);

    private static void WriteField(Stream s, int number, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray()) WriteField(s, number, item);
                break;
            case JsonValueKind.String:
                WriteBytes(s, number, Encoding.UTF8.GetBytes(value.GetString()!));
                break;
            case JsonValueKind.True or JsonValueKind.False:
                WriteVarint(s, (ulong)number << 3);
                WriteVarint(s, value.GetBoolean() ? 1UL : 0UL);
                break;
            case JsonValueKind.Number:
                if (!value.TryGetInt64(out var n)) throw new InvalidDataException($"fixture field {number}: {value} is not a whole number");
                WriteVarint(s, (ulong)number << 3);
                WriteVarint(s, unchecked((ulong)n));
                break;
            case JsonValueKind.Object:
                var nested = value.EnumerateObject().ToDictionary(p => p.Name, p => p.Value);
                WriteBytes(s, number, Encode(nested));
                break;
            default:
                throw new InvalidDataException($"fixture field {number}: {value.ValueKind} cannot be written");
        }
    }

    private static void WriteBytes(Stream s, int number, byte[] bytes)
    {
        WriteVarint(s, ((ulong)number << 3) | 2);
        WriteVarint(s, (ulong)bytes.Length);
        s.Write(bytes);
    }

    private static void WriteVarint(Stream s, ulong v)
    {
        while (v >= 0x80) { s.WriteByte((byte)(v | 0x80)); v >>= 7; }
        s.WriteByte((byte)v);
    }
}
