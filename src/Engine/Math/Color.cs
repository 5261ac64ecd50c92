/*
 * Holds a colour as four floats, with per-channel arithmetic and implicit conversion to and from
 * the byte-based Color32. The constructor and operators do not clamp, so intermediate results may
 * leave 0..1; channels are limited only on conversion to bytes.
 */
namespace Engine;

/// <summary>A floating-point RGBA colour with lowercase fields in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);
    public static Color yellow => new(1, 0.92156863f, 0.015686275f, 1);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Alpha is scaled too: white times 0.5 is half transparent.
    /// </summary>
    public static Color operator *(Color x, float d) => new(x.r * d, x.g * d, x.b * d, x.a * d);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static implicit operator Color32(Color c) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    /// <summary>
    /// Clamping first keeps the product within a byte's range. Math.Round sends ties to the even
    /// number, so 0.5 gives 127.5 and then 128.
    /// </summary>
    private static byte To8(float v) => (byte)Math.Round(Mathf.Clamp01(v) * 255f);

    /// <summary>
    /// Only t is clamped, so t = 2 acts as 1 and gives y, while channels outside 0..1 pass through.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) { t = Mathf.Clamp01(t); return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t); }

    /// <summary>
    /// Equals on floats, unlike ==, treats NaN as equal to NaN, so a colour holding one still
    /// equals itself and can be found in hashed collections.
    /// </summary>
    public readonly bool Equals(Color o) => r.Equals(o.r) && g.Equals(o.g) && b.Equals(o.b) && a.Equals(o.a);
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})");
}
