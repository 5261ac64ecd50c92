using System.Globalization;

namespace Engine;

/// <summary>HTML colour notation: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
public static class ColorUtility
{
    private static readonly Dictionary<string, Color32> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0, 255), ["cyan"] = new(0, 255, 255, 255), ["blue"] = new(0, 0, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255), ["lightblue"] = new(173, 216, 230, 255), ["purple"] = new(128, 0, 128, 255),
        ["yellow"] = new(255, 255, 0, 255), ["lime"] = new(0, 255, 0, 255), ["fuchsia"] = new(255, 0, 255, 255),
        ["white"] = new(255, 255, 255, 255), ["silver"] = new(192, 192, 192, 255), ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255), ["black"] = new(0, 0, 0, 255), ["orange"] = new(255, 165, 0, 255),
        ["brown"] = new(165, 42, 42, 255), ["maroon"] = new(128, 0, 0, 255), ["green"] = new(0, 128, 0, 255),
        ["olive"] = new(128, 128, 0, 255), ["navy"] = new(0, 0, 128, 255), ["teal"] = new(0, 128, 128, 255),
        ["aqua"] = new(0, 255, 255, 255), ["magenta"] = new(255, 0, 255, 255),
    };

    
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(htmlString)) return false;
        if (htmlString[0] != '#')
        {
            if (!s_names.TryGetValue(htmlString, out var named)) return false;
            color = named;
            return true;
        }
        var hex = htmlString.AsSpan(1);
        foreach (var ch in hex)
            if (!Uri.IsHexDigit(ch)) return false;
        byte r, g, b, a = 255;
        switch (hex.Length)
        {
            case 3 or 4:
                r = Short(hex[0]); g = Short(hex[1]); b = Short(hex[2]);
                if (hex.Length == 4) a = Short(hex[3]);
                break;
            case 6 or 8:
                r = Byte(hex[..2]); g = Byte(hex[2..4]); b = Byte(hex[4..6]);
                if (hex.Length == 8) a = Byte(hex[6..8]);
                break;
            default:
                return false;
        }
        color = new Color32(r, g, b, a);
        return true;
    }

    /// <summary>"RRGGBB" of the colour (no "#").</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>"RRGGBBAA" of the colour (no "#").</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }

    private static byte Short(char c) { var v = Convert.ToByte(c.ToString(), 16); return (byte)(v * 17); }

    private static byte Byte(ReadOnlySpan<char> s) => byte.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
