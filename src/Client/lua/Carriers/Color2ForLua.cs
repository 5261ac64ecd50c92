using Engine;

namespace Client.Library;

/// <summary>Carries the tween library's two-colour value between the engine and scripts.</summary>
public class Color2ForLua
{
    public ColorForLua? ca;
    public ColorForLua? cb;

    /// <summary>Both colours empty; the script sets them before converting.</summary>
    public static Color2ForLua CreateColor2ForLua() => new();

    public static Color2ForLua CreateColor2ForLua(Color2 c2) =>
        new() { ca = ColorForLua.CreateColorForLua(c2.ca), cb = ColorForLua.CreateColorForLua(c2.cb) };

    /// <summary>Throws when a colour was never set, naming it.</summary>
    public Color2 ToColor2() => new(
        (ca ?? throw new InvalidOperationException("Color2ForLua.ca is not set")).ToColor(),
        (cb ?? throw new InvalidOperationException("Color2ForLua.cb is not set")).ToColor());
}
