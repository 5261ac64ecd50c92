using Engine;

namespace Client.Library;

/// <summary>Carries a 2D vector between the engine and scripts.</summary>
public class Vector2ForLua
{
    public float x;
    public float y;

    public static Vector2ForLua CreateVector2ForLua() => new();

    public static Vector2ForLua CreateVector2ForLua(float x, float y) => new() { x = x, y = y };

    public static Vector2ForLua CreateVector2ForLua(Vector2 v) => new() { x = v.x, y = v.y };

    public Vector2 ToVector2() => new(x, y);
}
