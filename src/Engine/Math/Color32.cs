/*
 * Holds a colour as four bytes, with value equality over the channels and a per-channel blend that
 * goes through float and rounds back to bytes.
 */
namespace Engine;

/// <summary>A byte RGBA colour with lowercase fields in 0..255.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>The blend from a to b at t (clamped to 0..1), per channel.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // With t in 0..1 the result stays between x and y, so the cast can't wrap. Ties round to
        // even: 0 to 255 at 0.5 is 127.5, giving 128, while 0 to 1 at 0.5 gives 0.
        static byte L(byte x, byte y, float t) => (byte)MathF.Round(x + (y - x) * t);
        return new Color32(L(a.r, b.r, t), L(a.g, b.g, t), L(a.b, b.b, t), L(a.a, b.a, t));
    }

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);
    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
