/*
 * Turns JSON into a tree of boxed values and widens numbers on request. ParseObject builds the
 * tree through the recursive ToValue. ConfigUtil keeps that map and calls TryConvert only when a
 * stored value is not already of the requested type.
 */
using System.Text.Json;

namespace Client.Library;

/// <summary>Reads configuration JSON into plain values: int (whole numbers within 32 bits), long, double, bool, string, lists and maps.</summary>
internal static class ConfigJson
{
    public static Dictionary<string, object?> ParseObject(byte[] utf8)
    {
        using var doc = JsonDocument.Parse(utf8);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the configuration is not a JSON object");
        return (Dictionary<string, object?>)ToValue(doc.RootElement)!;
    }

    /// <summary>
    /// A repeated name keeps its last value. 5 becomes an int, 5000000000 a long and 1.5 a double;
    /// without the cast to object, the conditional would turn the long into a double.
    /// </summary>
    private static object? ToValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new Dictionary<string, object?>(), (d, p) => { d[p.Name] = ToValue(p.Value); return d; }),
        JsonValueKind.Array => e.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.TryGetInt32(out var i) ? i : e.TryGetInt64(out var l) ? (object)l : e.GetDouble(),
        _ => null,
    };

    /// <summary>Widening number conversions only: any number to float or double, int to long.</summary>
    public static bool TryConvert<T>(object v, out T result)
    {
        // A double asked for as a double gives null here, since loadValue tests the exact type
        // first; narrowing, such as long to int, is refused.
        object? r = typeof(T) == typeof(float) ? v switch { int i => (float)i, long l => (float)l, double d => (float)d, _ => null }
            : typeof(T) == typeof(double) ? v switch { int i => (double)i, long l => (double)l, _ => null }
            : typeof(T) == typeof(long) ? v switch { int i => (long)i, _ => null }
            : null;
        if (r is T t) { result = t; return true; }
        result = default!;
        return false;
    }
}
