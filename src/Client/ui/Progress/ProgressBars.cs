/*
 * Turns a value into a ratio and shapes a bar's rectangle or image from it, along the axis its
 * type names. Place sets pivots, anchors and insets, which do not depend on the value; Resize or
 * Fill then shows a ratio, by the rectangle's length or by the image's fill amount. No state is
 * kept, so type and offset are passed in on each call. Resize counts on the stretched anchors that
 * Place sets when autoAnchor is on.
 */
using Engine;
using Engine.UI;
using Type = Client.Library.UIProgressBar.ProgressBarType;

namespace Client.Library;

/// <summary>The arithmetic both progress bars share: ratio, pivots and anchors, resize and fill.</summary>
internal static class ProgressBars
{
    /// <summary>
    /// Ratio does not limit its result, so a value outside the bounds must pass through here first
    /// to stay within 0..1.
    /// </summary>
    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>(v − min) / (max − min); 0 for equal bounds (nothing to divide by).</summary>
    public static float Ratio(float v, float min, float max) => max > min ? (v - min) / (max - min) : 0;

    public static bool Horizontal(Type t) => t is Type.LeftToRight or Type.RightToLeft;

    public static void Place(Type type, float offset, bool autoPivot, bool autoAnchor, bool fillBackground, SceneObject? background, params SceneObject?[] bars)
    {
        // The pivot goes to the edge the bar starts from, so a change of length moves only the
        // opposite end.
        var pivot = new Vector2(0.5f, 0.5f);
        switch (type)
        {
            case Type.LeftToRight: pivot.x = 0; break;
            case Type.RightToLeft: pivot.x = 1; break;
            case Type.TopToBottom: pivot.y = 1; break;
            case Type.BottomToTop: pivot.y = 0; break;
        }
        if (autoPivot && background?.Transform is RectTransform b) b.Pivot = pivot;
        foreach (var bar in bars)
        {
            if (bar?.Transform is not RectTransform rt) continue;
            if (autoPivot) rt.Pivot = pivot;
            if (autoAnchor)
            {
                rt.AnchorMin = Vector2.zero;
                rt.AnchorMax = Vector2.one;
                rt.AnchoredPosition = type switch
                {
                    Type.LeftToRight => new Vector2(offset, 0),
                    Type.RightToLeft => new Vector2(-offset, 0),
                    Type.TopToBottom => new Vector2(0, -offset),
                    _ => new Vector2(0, offset),
                };
            }
            if (fillBackground) rt.SizeDelta = Horizontal(type) ? new Vector2(2 * offset, -2 * offset) : new Vector2(-2 * offset, 2 * offset);
        }
    }

    public static void Resize(Type type, float offset, SceneObject background, SceneObject bar, float r)
    {
        if (background.Transform is not RectTransform b || bar.Transform is not RectTransform rt) return;
        bool h = Horizontal(type);
        float l = h ? b.Rect.width : b.Rect.height;
        // With stretched anchors SizeDelta is added to the parent's length. For l = 200, offset =
        // 5 and r = 0.5 this is -5 - 100 = -105, leaving 95, half of the 190 between the insets; r
        // = 0 gives -200, an empty bar.
        float along = -2 * r * offset - (1 - r) * l;
        var sd = rt.SizeDelta;
        rt.SizeDelta = h ? new Vector2(along, sd.y) : new Vector2(sd.x, along);
    }

    public static void Fill(Type type, Image img, float r)
    {
        // The fill amount only shows on an image of the Filled type, so the type is set on each
        // call.
        img.Type = Image.ImageType.Filled;
        if (Horizontal(type))
        {
            img.Method = Image.FillMethod.Horizontal;
            img.FillOrigin = type == Type.LeftToRight ? (int)Image.OriginHorizontal.Left : (int)Image.OriginHorizontal.Right;
        }
        else
        {
            img.Method = Image.FillMethod.Vertical;
            img.FillOrigin = type == Type.TopToBottom ? (int)Image.OriginVertical.Top : (int)Image.OriginVertical.Bottom;
        }
        img.FillAmount = r;
    }
}
