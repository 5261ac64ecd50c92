/*
 * Copies a vector's three components into a mutable object and back, so later edits to the carrier
 * don't reach a Vector3 already built from it.
 */
using Engine;

namespace Client.Library;

/// <summary>Carries a 3D vector between the engine and scripts.</summary>
public class Vector3ForLua
{
    public float x;
    public float y;
    public float z;

    public static Vector3ForLua CreateVector3ForLua() => new();

    public static Vector3ForLua CreateVector3ForLua(float x, float y, float z) => new() { x = x, y = y, z = z };

    public static Vector3ForLua CreateVector3ForLua(Vector3 v) => new() { x = v.x, y = v.y, z = v.z };

    public Vector3 ToVector3() => new(x, y, z);
}
