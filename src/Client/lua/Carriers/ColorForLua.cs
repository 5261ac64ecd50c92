/*
 * Copies four colour components into a mutable object and back, so later edits show only in a
 * Color built afterwards.
 */
using Engine;

namespace Client.Library;

/// <summary>Carries a colour (components 0..1) between the engine and scripts.</summary>
public class ColorForLua
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>
    /// Alpha starts at 0 here, while the three-component overload sets it to 1.
    /// </summary>
    public static ColorForLua CreateColorForLua() => new();

    public static ColorForLua CreateColorForLua(float r, float g, float b, float a) => new() { r = r, g = g, b = b, a = a };

    public static ColorForLua CreateColorForLua(float r, float g, float b) => new() { r = r, g = g, b = b, a = 1f };

    public static ColorForLua CreateColorForLua(Color c) => new() { r = c.r, g = c.g, b = c.b, a = c.a };

    public Color ToColor() => new(r, g, b, a);
}
