/*
 * Turns colour text into a Color with float channels in 0..1. Trimmed text that starts with "#" is
 * parsed as one hexadecimal number and cut into channels by digit count; other text is looked up
 * in a fixed name table. Failure is reported by the return value, not by an exception.
 */
using System.Globalization;

namespace Engine;

/// <summary>HTML colour notation: "#" with 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA), or a colour name.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Lookup ignores case. "green" is half-bright (128/255); full green is "lime".
    /// </summary>
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1), ["darkblue"] = new(0, 0, 160 / 255f),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f), ["purple"] = new(128 / 255f, 0, 128 / 255f),
        ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["magenta"] = new(1, 0, 1),
        ["white"] = new(1, 1, 1), ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f), ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f), ["black"] = new(0, 0, 0), ["orange"] = new(1, 165 / 255f, 0),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f), ["maroon"] = new(128 / 255f, 0, 0), ["green"] = new(0, 128 / 255f, 0),
        ["olive"] = new(128 / 255f, 128 / 255f, 0), ["navy"] = new(0, 0, 128 / 255f), ["teal"] = new(0, 128 / 255f, 128 / 255f),
        ["aqua"] = new(0, 1, 1),
    };

    public static bool TryParseHtmlString(string? text, out Color color)
    {
        // Blank text and malformed hex leave this white in place; a name lookup overwrites it.
        color = Color.white;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text[0] != '#') return s_names.TryGetValue(text, out color);
        var hex = text[1..];
        // The length check caps the number at 32 bits, so it fits a uint. The hex style admits no
        // sign, inner space or "0x".
        if (hex.Length is not (3 or 4 or 6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Alpha stays 1 for the forms without alpha digits.
        float r, g, b, a = 1;
        switch (hex.Length)
        {
            // Multiplying by 17 doubles a digit, as F becomes FF: "#f80" gives 255, 136 and 0
            // before the division.
            case 3: r = ((v >> 8) & 0xF) * 17 / 255f; g = ((v >> 4) & 0xF) * 17 / 255f; b = (v & 0xF) * 17 / 255f; break;
            case 4: r = ((v >> 12) & 0xF) * 17 / 255f; g = ((v >> 8) & 0xF) * 17 / 255f; b = ((v >> 4) & 0xF) * 17 / 255f; a = (v & 0xF) * 17 / 255f; break;
            case 6: r = ((v >> 16) & 0xFF) / 255f; g = ((v >> 8) & 0xFF) / 255f; b = (v & 0xFF) / 255f; break;
            default: r = (v >> 24) / 255f; g = ((v >> 16) & 0xFF) / 255f; b = ((v >> 8) & 0xFF) / 255f; a = (v & 0xFF) / 255f; break;
        }
        color = new Color(r, g, b, a);
        return true;
    }
}
