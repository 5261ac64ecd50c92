using System.Globalization;
using Engine;

namespace Client.Library;

public static partial class Utils
{
    public static bool Equals(Vector3 a, Vector3 b, float eps = EPS) =>
        MathF.Abs(a.x - b.x) < eps && MathF.Abs(a.y - b.y) < eps && MathF.Abs(a.z - b.z) < eps;

    public static bool Equals(Vector2 a, Vector2 b, float eps = EPS) =>
        MathF.Abs(a.x - b.x) < eps && MathF.Abs(a.y - b.y) < eps;

    /// <summary>True when the two differ by strictly less than the tolerance.</summary>
    public static bool Equals(float a, float b, float eps = EPS) => MathF.Abs(a - b) < eps;

    public static bool IsZero(float a, float eps = EPS) => MathF.Abs(a) < eps;

    /// <summary>True when both are absent or empty, or both present and ordinally equal.</summary>
    public static bool IsStrEqual(string? str1, string? str2)
    {
        if (string.IsNullOrEmpty(str1) && string.IsNullOrEmpty(str2)) return true;
        if (str1 is not null && str2 is not null) return string.Equals(str1, str2, StringComparison.Ordinal);
        return false;
    }

    public static float TryParseFloat(string? s, float defaultVal = -1) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultVal;

    public static int TryParseInt(string? s, int defaultVal = -1) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultVal;

    /// <summary>The frame's blend factor for a damping rate, 0..1.</summary>
    public static float AlphaBydeltaTime(float damp) => Mathf.Clamp01(InternalTime.deltaTime * damp);

    /// <summary>Points v along newDir, keeping its length.</summary>
    public static void ChangeDir(ref Vector2 v, Vector2 newDir) => v = newDir * v.magnitude;

    public static Vector2 ToVec2(Vector3 vec3) => new(vec3.x, vec3.z);

    public static Vector3 ToVec3(Vector2 vec2) => new(vec2.x, 0, vec2.y);

    /// <summary>Runs winAction with the given probability, else loseAction; an unset action is skipped.</summary>
    public static void DoWith(float possibility, ActionDelegate? winAction, ActionDelegate? loseAction = null)
    {
        var r = Random.Shared.NextSingle();
        if (r <= possibility) winAction?.Invoke();
        else loseAction?.Invoke();
    }
}
