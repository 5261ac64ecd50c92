/*
 * Computes a scale from the screen and writes it to the canvas on the same object. Handle does
 * this when the scaler is enabled and again for each active scaler in UpdateAll, so property
 * changes take effect at the next of these calls.
 */
namespace Engine.UI;

/// <summary>Sets its canvas's scale factor from the screen: constant pixels, or scaled to a reference resolution.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class CanvasScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    private static readonly List<CanvasScaler> s_enabled = new();
    private Canvas? _canvas;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    public Vector2 ReferenceResolution { get; set; } = new(800, 600);
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 matches the width, 1 the height, between them a blend (in log space).</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>The scale of the constant-pixel mode.</summary>
    public float ScaleFactor { get; set; } = 1;
    public float ReferencePixelsPerUnit { get; set; } = 100;
    /// <summary>Dots per inch the physical mode assumes.</summary>
    public float DefaultSpriteDPI { get; set; } = 96;

    protected override void OnEnable() { if (!s_enabled.Contains(this)) s_enabled.Add(this); Handle(); }
    /// <summary>
    /// The canvas goes back to a scale of 1, so the last computed scale does not outlive the
    /// scaler.
    /// </summary>
    protected override void OnDisable() { s_enabled.Remove(this); if (_canvas is not null && IsAlive(_canvas)) _canvas.ScaleFactor = 1; }
    protected override void OnDestroy() => s_enabled.Remove(this);

    /// <summary>
    /// Loops over a copy, because setting a scale dirties graphics and the enabled list could
    /// change meanwhile.
    /// </summary>
    internal static void UpdateAll() { foreach (var s in s_enabled.ToArray()) if (s.IsActiveAndEnabled) s.Handle(); }
    internal static void ResetAll() => s_enabled.Clear();

    /// <summary>The scale the current screen gives.</summary>
    public float ComputeScale()
    {
        // At least one pixel, so a zero-sized screen cannot put zero into the logarithms below.
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        switch (UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                var rw = Math.Max(1e-3f, ReferenceResolution.x); var rh = Math.Max(1e-3f, ReferenceResolution.y);
                // A 1600 x 600 screen against 800 x 600 has ratios 2 and 1: expand gives 1, shrink
                // gives 2, and a match of 0.5 gives 2 to the power 0.5, about 1.41.
                return MatchMode switch
                {
                    ScreenMatchMode.Expand => Math.Min(w / rw, h / rh),
                    ScreenMatchMode.Shrink => Math.Max(w / rw, h / rh),
                    _ => MathF.Pow(2, Mathf.Lerp(MathF.Log2(w / rw), MathF.Log2(h / rh), MatchWidthOrHeight)),
                };
            case ScaleMode.ConstantPhysicalSize:
                return Screen.Dpi / Math.Max(1, DefaultSpriteDPI);
            default:
                // A value of zero or less is turned into 1 by the canvas's setter.
                return ScaleFactor;
        }
    }

    private void Handle()
    {
        _canvas ??= GetComponent<Canvas>();
        // Nested canvases take their scale from the root, and world-space ones are sized by their
        // transform, so both are left alone.
        if (_canvas is null || !_canvas.IsRootCanvas || _canvas.RenderMode == RenderMode.WorldSpace) return;
        _canvas.ScaleFactor = ComputeScale();
        _canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
