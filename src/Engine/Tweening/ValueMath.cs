/*
 * Supplies the arithmetic a generic tween needs for its value type. ValueMath picks the
 * implementation from ValueMathTable once per type and keeps it in a static field, so later uses
 * need no lookup. Tweener uses Add for relative ends, Sub and Times to shift incremental loops,
 * and Lerp for each rendered value.
 */
namespace Engine;

/// <summary>Interpolation and offsets of one kind of tweened value.</summary>
internal interface IValueMath<T>
{
    /// <summary>
    /// Implementations leave t unclamped so that overshooting eases work: from 0 to 10, t = 1.1
    /// gives 11.
    /// </summary>
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
    T Sub(T a, T b);
    /// <summary>a multiplied by a whole number of loops (incremental loops).</summary>
    T Times(T a, int n);
}

/// <summary>The math of each tweenable value type.</summary>
internal static class ValueMath<T>
{
    /// <summary>
    /// The cast holds only if the table pairs each type with the math of that same type. An
    /// unsupported type throws during static initialisation, so callers see a
    /// TypeInitializationException around the NotSupportedException.
    /// </summary>
    public static readonly IValueMath<T> Math = (IValueMath<T>)ValueMathTable.For(typeof(T));
}

internal static class ValueMathTable
{
    /// <summary>
    /// Types are matched exactly; a new tweenable type needs both a class below and a branch here.
    /// </summary>
    public static object For(Type t) =>
        t == typeof(float) ? new FloatMath() :
        t == typeof(int) ? new IntMath() :
        t == typeof(long) ? new LongMath() :
        t == typeof(Vector2) ? new Vector2Math() :
        t == typeof(Vector3) ? new Vector3Math() :
        t == typeof(Color) ? new ColorMath() :
        throw new NotSupportedException($"no tween math for {t.Name}");

    private sealed class FloatMath : IValueMath<float>
    {
        public float Lerp(float a, float b, float t) => a + (b - a) * t;
        public float Add(float a, float b) => a + b;
        public float Sub(float a, float b) => a - b;
        /// <summary>
        /// For an incremental tween from 0 to 10, loop 2 gives an offset of 20, so that loop runs
        /// from 20 to 30.
        /// </summary>
        public float Times(float a, int n) => a * n;
    }

    private sealed class IntMath : IValueMath<int>
    {
        /// <summary>
        /// Subtracting as double avoids int overflow on wide ranges. Round sends halves to the even
        /// number: 0 to 5 at t = 0.5 is 2.5 and gives 2.
        /// </summary>
        public int Lerp(int a, int b, float t) => (int)System.Math.Round(a + ((double)b - a) * t);
        public int Add(int a, int b) => a + b;
        public int Sub(int a, int b) => a - b;
        public int Times(int a, int n) => a * n;
    }

    private sealed class LongMath : IValueMath<long>
    {
        public long Lerp(long a, long b, float t) => (long)System.Math.Round(a + ((double)b - a) * t);
        public long Add(long a, long b) => a + b;
        public long Sub(long a, long b) => a - b;
        public long Times(long a, int n) => a * n;
    }

    private sealed class Vector2Math : IValueMath<Vector2>
    {
        public Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.LerpUnclamped(a, b, t);
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public Vector2 Sub(Vector2 a, Vector2 b) => a - b;
        public Vector2 Times(Vector2 a, int n) => a * n;
    }

    private sealed class Vector3Math : IValueMath<Vector3>
    {
        public Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.LerpUnclamped(a, b, t);
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public Vector3 Sub(Vector3 a, Vector3 b) => a - b;
        public Vector3 Times(Vector3 a, int n) => a * n;
    }

    private sealed class ColorMath : IValueMath<Color>
    {
        /// <summary>
        /// Alpha is interpolated like the other channels, and t is not clamped here either.
        /// </summary>
        public Color Lerp(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
        public Color Add(Color a, Color b) => a + b;
        public Color Sub(Color a, Color b) => a - b;
        public Color Times(Color a, int n) => a * n;
    }
}
