namespace Engine;

public abstract partial class Tween
{
    private const int MaxShakePoints = 100_000;

    /// <summary>Shakes a value around where it is when the tween starts, ending back there.</summary>
    /// <param name="vibrato">Shakes per second.</param>
    /// <param name="randomness">How far, in degrees, each shake's direction may stray from the opposite of the last.</param>
    /// <param name="ignoreZ">Shake only in x and y.</param>
    /// <param name="fadeOut">Shakes get weaker toward the end.</param>
    /// <param name="snapping">Offsets are whole numbers.</param>
    /// <returns>A linear tween of the progress 0..1; its callbacks and settings apply to the shake.</returns>
    public static Tweener<float> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength,
        int vibrato = 10, float randomness = 90, bool ignoreZ = false, bool fadeOut = true, bool snapping = false, int? seed = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var count = (int)Math.Clamp(Math.Round(Math.Max(1, vibrato) * (double)Math.Max(0f, duration)), 2, MaxShakePoints);
        var offsets = ShakeOffsets(count, strength, randomness, ignoreZ || strength.z == 0, fadeOut, snapping, seed ?? Random.Shared.Next());
        Vector3 origin = default;
        bool started = false;
        var progress = 0f;
        var tw = Tweener<float>.Create(() => progress, p =>
        {
            progress = p;
            if (!started) { origin = getter(); started = true; }
            var pos = p * count;
            var k = Math.Min(count - 1, (int)pos);
            setter(origin + Vector3.LerpUnclamped(offsets[k], offsets[k + 1], pos - k));
        }, 1f, duration);
        tw.Ease = Ease.Linear;
        return tw;
    }

    /// <summary>count + 1 offsets; the first and last are zero.</summary>
    private static Vector3[] ShakeOffsets(int count, Vector3 strength, float randomness, bool flat, bool fadeOut, bool snapping, int seed)
    {
        var rnd = new Random(seed);
        var pts = new Vector3[count + 1];
        float angle = (float)(rnd.NextDouble() * 360);
        var dir = Vector3.right;
        for (int k = 1; k < count; k++)
        {
            float stray = (float)(rnd.NextDouble() * 2 - 1) * randomness;
            if (flat)
            {
                angle += 180f + stray;
                var rad = angle * Mathf.Deg2Rad;
                dir = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
            }
            else
            {
                var turn = Quaternion.Euler((float)(rnd.NextDouble() * 2 - 1) * randomness, stray, (float)(rnd.NextDouble() * 2 - 1) * randomness);
                dir = (turn * -dir).normalized;
            }
            var fade = fadeOut ? 1f - (float)k / count : 1f;
            var o = Vector3.Scale(dir, strength) * fade;
            if (snapping) o = new Vector3(MathF.Round(o.x), MathF.Round(o.y), MathF.Round(o.z));
            pts[k] = o;
        }
        return pts;
    }
}
