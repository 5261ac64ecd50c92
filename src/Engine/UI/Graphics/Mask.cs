namespace Engine.UI;

/// <summary>Clips the graphics below it to the shape of the graphic on its own object (through the stencil buffer), beside the rectangle-only <see cref="RectMask2D"/>.</summary>
/// <remarks>Masks nest: a child mask clips to both shapes. Raycasts outside the mask's rectangle do not reach the graphics below.</remarks>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : UIBehaviour, ICanvasRaycastFilter
{
    private bool _show = true;

    /// <summary>Whether the mask's own graphic is drawn, or only cuts the shape.</summary>
    public bool ShowMaskGraphic
    {
        get => _show;
        set { if (_show == value) return; _show = value; Graphic?.SetMaterialDirty(); }
    }

    /// <summary>The graphic whose shape the mask cuts.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    public RectTransform RectTransform => EnsureRectTransform();

    /// <summary>True when the mask has a graphic to take its shape from.</summary>
    public bool MaskEnabled => IsActiveAndEnabled && Graphic is { IsActiveAndEnabled: true };

    protected override void Awake() => EnsureRectTransform();

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!MaskEnabled) return true;
        return RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
    }
}
