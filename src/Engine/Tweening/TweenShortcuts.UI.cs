using Engine.UI;

namespace Engine;

public static partial class TweenShortcuts
{
    /// <summary>Canvas-group alpha.</summary>
    public static Tweener<float> TweenFade(this CanvasGroup g, float end, float duration) =>
        Tween.To(() => g.Alpha, v => g.Alpha = v, end, duration).SetTarget(g);

    /// <summary>Graphic colour (alpha included).</summary>
    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tween.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    /// <summary>Graphic alpha, leaving the colour's other channels alone.</summary>
    public static Tweener<float> TweenFade(this Graphic g, float end, float duration) =>
        Tween.To(() => g.Color.a, v => { var c = g.Color; c.a = v; g.Color = c; }, end, duration).SetTarget(g);

    /// <summary>Slider value (raising its change event); whole numbers only when asked.</summary>
    public static Tweener<float> TweenValue(this Slider s, float end, float duration, bool snapping = false) =>
        Tween.To(() => s.Value, v => s.Value = snapping ? MathF.Round(v) : v, end, duration).SetTarget(s);

    /// <summary>Reveals <paramref name="end"/> character by character; with rich text, markup tags appear whole and stay balanced.</summary>
    public static Tweener<float> TweenText(this Text t, string end, float duration, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(end);
        var reveal = new TextReveal(end, richText);
        float progress = 0;
        var tw = Tween.To(() => progress, (float p) => { progress = p; t.text = reveal.At(p); }, 1f, duration).SetTarget(t);
        tw.Ease = Ease.Linear;
        return tw;
    }
}
