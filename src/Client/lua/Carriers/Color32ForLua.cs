/*
 * Copies the four colour bytes into a mutable object and back, so edits to the carrier reach the
 * engine only through a new ToColor32 result.
 */
using Engine;

namespace Client.Library;

/// <summary>Carries a 32-bit colour (components 0..255) between the engine and scripts.</summary>
public class Color32ForLua
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public static Color32ForLua CreateColor32ForLua() => new();

    public static Color32ForLua CreateColor32ForLua(byte r, byte g, byte b, byte a) => new() { r = r, g = g, b = b, a = a };

    /// <summary>
    /// Alpha left out means 255, while the overload without arguments leaves it at 0.
    /// </summary>
    public static Color32ForLua CreateColor32ForLua(byte r, byte g, byte b) => new() { r = r, g = g, b = b, a = 255 };

    public static Color32ForLua CreateColor32ForLua(Color32 c32) => new() { r = c32.r, g = c32.g, b = c32.b, a = c32.a };

    public Color32 ToColor32() => new(r, g, b, a);
}
