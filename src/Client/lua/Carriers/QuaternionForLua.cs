/*
 * Copies a quaternion's components into a mutable object and back, with no normalising step.
 */
using Engine;

namespace Client.Library;

/// <summary>Carries a rotation quaternion between the engine and scripts.</summary>
public class QuaternionForLua
{
    public float x;
    public float y;
    public float z;
    public float w;

    /// <summary>
    /// Leaves all four components at 0, which is not the identity rotation; that needs w = 1.
    /// </summary>
    public static QuaternionForLua CreateQuaternionForLua() => new();

    public static QuaternionForLua CreateQuaternionForLua(float x, float y, float z, float w) => new() { x = x, y = y, z = z, w = w };

    public static QuaternionForLua CreateQuaternionForLua(Quaternion qua) => new() { x = qua.x, y = qua.y, z = qua.z, w = qua.w };

    public Quaternion ToQuaternion() => new(x, y, z, w);
}
