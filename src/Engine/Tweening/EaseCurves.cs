namespace Engine;

/// <summary>The easing equations: progress 0..1 in, eased progress out (overshooting for elastic and back).</summary>
public static class EaseCurves
{
    /// <summary>The overshoot of the back eases and the default amplitude parameter.</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>Eased progress of <paramref name="t"/> (clamped to 0..1); Unset uses <see cref="Tween.DefaultEase"/>.</summary>
    /// <param name="overshoot">Back overshoot, elastic amplitude, or flash count.</param>
    /// <param name="period">Elastic period (0 uses 0.3; 0.45 for in-out), or flash decay (0: none).</param>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        if (ease == Ease.Unset) ease = Tween.DefaultEase == Ease.Unset ? Ease.OutQuad : Tween.DefaultEase;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * Cube(1f - t);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { var u = 1f - t; return 1f - u * u * u * u; }
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - 8f * Pow4(1f - t);
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { var u = 1f - t; return 1f - u * u * u * u * u; }
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow4(t) * t : 1f - 16f * Pow4(1f - t) * (1f - t);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { var u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t)) : 0.5f * (MathF.Sqrt(1f - Sq(2f * t - 2f)) + 1f);
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshoot, period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period);
            case Ease.InOutElastic:
            {
                var p = period == 0f ? 0.45f : period;
                return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t, overshoot, p)) : 0.5f * (1f + OutElastic(2f * t - 1f, overshoot, p));
            }
            case Ease.InBack: return t * t * ((overshoot + 1f) * t - overshoot);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((overshoot + 1f) * u + overshoot) + 1f; }
            case Ease.InOutBack:
            {
                var s = overshoot * 1.525f;
                if (t < 0.5f) { var u = 2f * t; return 0.5f * (u * u * ((s + 1f) * u - s)); }
                var v = 2f * t - 2f;
                return 0.5f * (v * v * ((s + 1f) * v + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * (1f + OutBounce(2f * t - 1f));
            case Ease.Flash: return FlashCurve(t, overshoot, period);
            case Ease.InFlash: return FlashCurve(t * t, overshoot, period);
            case Ease.OutFlash: return FlashCurve(t * (2f - t), overshoot, period);
            case Ease.InOutFlash: return FlashCurve(t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t), overshoot, period);
            default: return t;
        }
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at eased progress of <paramref name="t"/>.</summary>
    public static float EasedValue(float from, float to, float t, Ease ease) => from + (to - from) * Evaluate(ease, t);

    private static float Sq(float v) => v * v;
    private static float Cube(float v) => v * v * v;
    private static float Pow4(float v) { var s = v * v; return s * s; }

    private static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var p = period == 0f ? 0.3f : period;
        float a = amplitude, s;
        if (a < 1f) { a = 1f; s = p / 4f; }
        else s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * (2f * MathF.PI) / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // Flashes: the value runs to the end and back an odd number of legs, so it ends at 1.
    // The leg count is 2n - 1 for n = round(overshoot) flashes (at least one); a positive period makes each
    // return leg stop short by that fraction of the previous one, so the flashes settle toward the end.
    private static float FlashCurve(float t, float overshoot, float period)
    {
        var flashes = Math.Max(1, (int)MathF.Round(overshoot));
        var legs = 2 * flashes - 1;
        var pos = t * legs;
        var leg = Math.Min(legs - 1, (int)pos);
        var u = pos - leg;
        if ((leg & 1) == 0)
        {
            var low = leg == 0 ? 0f : 1f - FlashDepth(leg - 1, period);
            return low + (1f - low) * u;
        }
        return 1f - u * FlashDepth(leg, period);
    }

    private static float FlashDepth(int returnLeg, float period) =>
        period > 0f ? MathF.Pow(1f - Math.Clamp(period, 0f, 1f), (returnLeg + 1) / 2) : 1f;
}
