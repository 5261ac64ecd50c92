/*
 * Turns a count and a maximum into a rate and shows it on a fill image, either by sliding the
 * image or by setting its fill amount. Setting MaxValue or Value stores the number and runs Sync
 * at once, which rewrites the caption and the image's placement. The two tail properties recompute
 * the rate when read and derive the fill's end from it. Sync clamps Rate to 0..1 and the tail
 * properties do not, so the field holds whatever the last of them computed.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>A count against a maximum (64-bit), optionally captioned "{0}/{1}": its image slides inside a clipping frame or fills.</summary>
public class FillBar : Behaviour
{
    public enum FillBarFillType { Move = 0, Fill = 1 }
    public enum FillBarFillDiretcion { LeftToRight = 1, RightToLeft = 2, TopToBottom = 3, BottomToTop = 4 }

    public RectMask2D? Background;
    public RectTransform? FillImage;
    public Text? ProgressText;
    public FillBarFillType FillType = FillBarFillType.Move;
    public FillBarFillDiretcion FillDirection = FillBarFillDiretcion.LeftToRight;
    /// <summary>
    /// Margins used by Move only, in size and position. Changing one shows nothing until MaxValue
    /// or Value is set again.
    /// </summary>
    public float Top, Bottom, Left, Right;
    private long _maxValue;
    private long _value;
    public float Rate;

    public long MaxValue
    {
        get => _maxValue;
        // Redraws at once with the other number as it stands: going from 5/10 to 50/100 by setting
        // the maximum first passes through 5/100.
        set { _maxValue = value; Sync(_maxValue, _value); }
    }

    public long Value
    {
        get => _value;
        set { _value = value; Sync(_maxValue, _value); }
    }

    /// <summary>The world point at the fill's end (unclamped rate); zero without a fill image.</summary>
    public Vector3 TailPos
    {
        get
        {
            Rate = _maxValue >= 1 ? (float)_value / _maxValue : 0;
            if (FillImage is not { IsDestroyed: false } f) return Vector3.zero;
            // The offset is measured from the middle of the fill: with a width of 200, a rate of
            // 0.75 gives 200 * 0.25 / 100 = 0.5 to the right of Position, and a rate of 0.5 gives
            // Position itself.
            return f.Position + new Vector3(f.SizeDelta.x * (Rate - 0.5f) / 100, 0, 0);
        }
    }

    public Vector2 TailPosV2
    {
        get
        {
            Rate = _maxValue >= 1 ? (float)_value / _maxValue : 0;
            return FillImage is { IsDestroyed: false } f ? new Vector2(f.SizeDelta.x * Rate, 0) : Vector2.zero;
        }
    }

    private void Sync(long max, long v)
    {
        // Without a live image neither the rate nor the caption is updated; the numbers themselves
        // are already stored by the setters.
        if (FillImage is not { IsDestroyed: false } f) return;
        Rate = Mathf.Clamp01(max >= 1 ? (float)v / max : 0);
        // The caption shows the raw numbers: 15 of 10 reads "15/10" while the rate stays at 1.
        if (ProgressText is { IsDestroyed: false } caption) caption.text = string.Format("{0}/{1}", v, max);
        if (FillType == FillBarFillType.Fill)
        {
            f.Pivot = new Vector2(0, 0.5f);
            f.AnchorMin = f.AnchorMax = new Vector2(0, 0.5f);
            f.AnchoredPosition = Vector2.zero;
            if (f.SceneObject.GetComponent<Image>() is { } img)
            {
                img.Type = Image.ImageType.Filled;
                // Fill from the side the direction names: vertically for the vertical directions.
                switch (FillDirection)
                {
                    case FillBarFillDiretcion.LeftToRight: img.Method = Image.FillMethod.Horizontal; img.FillOrigin = (int)Image.OriginHorizontal.Left; break;
                    case FillBarFillDiretcion.RightToLeft: img.Method = Image.FillMethod.Horizontal; img.FillOrigin = (int)Image.OriginHorizontal.Right; break;
                    case FillBarFillDiretcion.TopToBottom: img.Method = Image.FillMethod.Vertical; img.FillOrigin = (int)Image.OriginVertical.Top; break;
                    default: img.Method = Image.FillMethod.Vertical; img.FillOrigin = (int)Image.OriginVertical.Bottom; break;
                }
                img.FillAmount = Rate;
            }
            return;
        }
        float w = f.Rect.width, h = f.Rect.height;
        f.AnchorMin = f.AnchorMax = Vector2.zero;
        // Both anchors are on one point, so SizeDelta is the actual size: a 200 by 20 frame with
        // margins of 5 gives a 190 by 10 image.
        if (Background is { IsDestroyed: false } bg && bg.Transform is RectTransform b) f.SizeDelta = b.SizeDelta - new Vector2(Left + Right, Top + Bottom);
        f.AnchoredPosition = FillDirection switch
        {
            FillBarFillDiretcion.LeftToRight => new Vector2(w * Rate - w - Left, Bottom),
            FillBarFillDiretcion.RightToLeft => new Vector2(w * Rate - Left, Bottom),
            FillBarFillDiretcion.TopToBottom => new Vector2(Left, h * Rate - Top + Bottom),
            _ => new Vector2(Left, h * Rate - h - Top + Bottom),
        };
    }
}
