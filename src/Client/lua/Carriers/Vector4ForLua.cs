/*
 * Copies four components into a mutable object and back; the parameterless factory starts them all
 * at 0, w included, and no values are clamped or scaled.
 */
using Engine;

namespace Client.Library;

/// <summary>Carries a 4D vector between the engine and scripts.</summary>
public class Vector4ForLua
{
    public float x;
    public float y;
    public float z;
    public float w;

    public static Vector4ForLua CreateVector4ForLua() => new();

    public static Vector4ForLua CreateVector4ForLua(float x, float y, float z, float w) => new() { x = x, y = y, z = z, w = w };

    public static Vector4ForLua CreateVector4ForLua(Vector4 v) => new() { x = v.x, y = v.y, z = v.z, w = v.w };

    public Vector4 ToVector4() => new(x, y, z, w);
}
