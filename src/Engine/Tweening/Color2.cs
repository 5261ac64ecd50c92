namespace Engine;

/// <summary>The tween library's two-colour value: a start colour and an end colour.</summary>
public struct Color2 : IEquatable<Color2>
{
    public Color ca;
    public Color cb;

    public Color2(Color ca, Color cb) { this.ca = ca; this.cb = cb; }

    public readonly bool Equals(Color2 o) => ca.Equals(o.ca) && cb.Equals(o.cb);
    public override readonly bool Equals(object? obj) => obj is Color2 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(ca, cb);
    public static bool operator ==(Color2 a, Color2 b) => a.Equals(b);
    public static bool operator !=(Color2 a, Color2 b) => !a.Equals(b);
}
