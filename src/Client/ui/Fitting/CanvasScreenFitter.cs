using Engine;
using Engine.UI;

namespace FrameWork;

/// <summary>Fits a canvas to the 640 x 1136 reference: matches the width on screens taller than 1.775, the height otherwise; again after a resize.</summary>
[RequireComponent(typeof(CanvasScaler))]
public class CanvasScreenFitter : Behaviour
{
    public const float ReferenceAspect = 1.775f;
    private CanvasScaler? _scaler;

    public CanvasScaler? Scaler => _scaler is not null && !_scaler.IsDestroyed ? _scaler : (_scaler = GetComponent<CanvasScaler>());

    protected override void OnEnable()
    {
        Fit();
        Screen.Resized += Fit;
    }

    protected override void OnDisable() => Screen.Resized -= Fit;

    private void Fit()
    {
        var s = Scaler;
        if (s is null) return;
        s.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        s.MatchMode = CanvasScaler.ScreenMatchMode.MatchWidthOrHeight;
        s.ReferenceResolution = new Vector2(640, 1136);
        s.MatchWidthOrHeight = Aspect > ReferenceAspect ? 0 : 1;
    }

    /// <summary>Screen height over width.</summary>
    internal static float Aspect => (float)Screen.Height / Math.Max(1, Screen.Width);
}

/// <summary>A background that grows with tall screens (aspect above 1.795) so it still covers them.</summary>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public class FullScreenBackground : Behaviour
{
    public Vector2 SetResolution = new(640, 1280);
    private RectTransform? _rect;

    protected override void OnEnable()
    {
        _rect ??= Transform as RectTransform;
        float aspect = CanvasScreenFitter.Aspect;
        if (aspect > 1.795f && _rect is not null) _rect.SizeDelta = SetResolution * (aspect * 0.5f);
    }
}

/// <summary>A scroll area that widens on screens wider than the reference (aspect below 1.775).</summary>
public class ScrollScreenFitter : Behaviour
{
    private RectTransform? _rect;
    private Vector2? _originalSize;

    protected override void OnEnable()
    {
        _rect ??= Transform as RectTransform;
        if (_rect is null) return;
        _originalSize ??= _rect.SizeDelta;
        float aspect = CanvasScreenFitter.Aspect;
        if (aspect < CanvasScreenFitter.ReferenceAspect)
            _rect.SizeDelta = new Vector2(_originalSize.Value.x + (1136 / aspect - 640) * 0.5f, _originalSize.Value.y);
    }
}
