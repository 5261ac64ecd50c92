using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class TweenUtils
{
    /// <summary>Fades the transform's canvas group; the object must carry one.</summary>
    public static Tweener FadeTo(Transform transform, float endValue, float duration, ActionDelegate? onFinish = null)
    {
        var cg = Need(transform, nameof(transform)).SceneObject.GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"FadeTo: {transform.SceneObject.Name} has no CanvasGroup");
        return FadeTo(cg, endValue, duration, onFinish);
    }

    public static Tweener FadeTo(CanvasGroup cg, float endValue, float duration, ActionDelegate? onFinish = null) =>
        Need(cg, nameof(cg)).TweenFade(endValue, duration).Finishing(onFinish);

    /// <summary>Sets the object's canvas-group alpha to 0, then fades it in to <paramref name="endValue"/>.</summary>
    public static Tweener ObjectFadeTo(SceneObject obj, float endValue, float duration)
    {
        var cg = Need(obj, nameof(obj)).GetComponent<CanvasGroup>()
            ?? throw new InvalidOperationException($"ObjectFadeTo: {obj.Name} has no CanvasGroup");
        cg.Alpha = 0;
        return cg.TweenFade(endValue, duration);
    }

    public static Tweener TextFadeTo(Text text, float endValue, float duratioin, ActionDelegate? onFinish = null) =>
        Need(text, nameof(text)).TweenFade(endValue, duratioin).Finishing(onFinish);

    /// <summary>Text alpha to 1 and back, endlessly.</summary>
    public static Tweener TextFadeInAndOut(Text text, float duratioin) =>
        Need(text, nameof(text)).TweenFade(1f, duratioin).SetLoops(-1, LoopType.Yoyo);

    /// <summary>Text colour to (r, g, b, 1) and back twice; the callback runs after the last loop.</summary>
    public static Tweener TextChangeColor(Text text, float r, float g, float b, float duration, ActionDelegate? onFinish = null) =>
        Need(text, nameof(text)).TweenColor(new Color(r, g, b, 1), duration).SetLoops(4, LoopType.Yoyo).Finishing(onFinish);

    /// <summary>Reveals <paramref name="text"/> character by character (rich text honoured), linearly.</summary>
    public static Tweener TextOccured(Text target, string text, float duration) =>
        Need(target, nameof(target)).TweenText(text ?? "", duration, richText: true).SetEase(Ease.Linear);

    /// <summary>The same reveal, then the whole text is set.</summary>
    public static Sequence TextOccurAction(Text target, string text, float duration)
    {
        var reveal = TextOccured(target, text, duration);
        var seq = Sequence.Create().SetTarget(target);
        seq.Append(reveal);
        seq.AppendCallback(() => { if (EngineObject.IsAlive(target)) target.text = text ?? ""; });
        return seq;
    }

    public static Tweener DOImageAlphaValue(Image image, float endValue, float duration, ActionDelegate? onFinish = null) =>
        Need(image, nameof(image)).TweenFade(endValue, duration).Finishing(onFinish);

    /// <summary>Image alpha from 0 to 1 and back, endlessly.</summary>
    public static Tweener DoImageFadeInAndOut(Image image, float duration)
    {
        EngineHelper.SetImageAlpha(Need(image, nameof(image)).SceneObject, 0);
        return image.TweenFade(1f, duration).SetLoops(-1, LoopType.Yoyo);
    }

    public static Tweener DoRawImageAlphaValue(SceneObject obj, float endValue, float duration, ActionDelegate? onFinish = null) =>
        RawImageOf(obj, nameof(DoRawImageAlphaValue)).TweenFade(endValue, duration).Finishing(onFinish);

    /// <summary>Raw-image colour to the grey (v, v, v, 1).</summary>
    public static Tweener DoRawImageColorValue(SceneObject obj, float endValue, float duration, ActionDelegate? onFinish = null) =>
        RawImageOf(obj, nameof(DoRawImageColorValue)).TweenColor(new Color(endValue, endValue, endValue, 1), duration).Finishing(onFinish);

    private static RawImage RawImageOf(SceneObject obj, string member) =>
        Need(obj, nameof(obj)).GetComponent<RawImage>() ?? throw new InvalidOperationException($"{member}: {obj.Name} has no RawImage");

    /// <summary>The alpha of a UI graphic's colour, as the skeleton graphic fades.</summary>
    public static Tweener SpineFadeTo(Graphic skeleton, float endValue, float duration) =>
        Need(skeleton, nameof(skeleton)).TweenFade(endValue, duration);

    /// <summary>Slider value, not snapped.</summary>
    public static Tweener DOSliderValue(Slider slider, float endValue, float duration, ActionDelegate? onFinish = null) =>
        Need(slider, nameof(slider)).TweenValue(endValue, duration).Finishing(onFinish);

    public static void TweenSliderTo(Slider target, float endValue, float duration, ActionDelegate? onFinished = null) =>
        DOSliderValue(target, endValue, duration, onFinished);

    /// <summary>An integer tween reporting each new value to <paramref name="onUpate"/>; <paramref name="onFinished"/> runs at the end.</summary>
    public static void IntValueChange(int start, int end, float duration, ActionIntDelegate? onUpate, ActionDelegate? onFinished = null)
    {
        int value = start;
        var tw = Tween.To(() => value, v => value = v, end, duration);
        if (onUpate is not null) tw.OnUpdate(() => onUpate(value));
        tw.Finishing(onFinished);
    }
}
