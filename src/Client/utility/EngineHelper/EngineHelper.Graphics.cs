using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class EngineHelper
{
    /// <summary>The grey material of images, cached in the shared group.</summary>
    public const string GrayMaterialName = "SpriteGray";
    public const string PublicGroup = "public";

    public static void SetText(this Text target, string val)
    {
        if (Need(target, nameof(target)).text != val) target.text = val ?? "";
    }

    /// <summary>Sets the text when it differs, then sizes the rectangle to the text's preferred size.</summary>
    public static void SetTextWithSizeChange(Text text, string val)
    {
        SetText(text, val);
        text.RectTransform.SizeDelta = new Vector2(text.PreferredWidth, text.PreferredHeight);
    }

    /// <summary>Colour from 0..255 channels, alpha 1.</summary>
    public static void SetTextColor(Text obj, float x, float y, float z) => Need(obj, nameof(obj)).Color = new Color(x / 255f, y / 255f, z / 255f, 1);

    public static void SetFontColor(Text lab, int r, int g, int b) => SetTextColor(lab, r, g, b);

    /// <summary>Writes the value only when it lies more than 0.02 below the current one (a bar that only drains).</summary>
    public static void SetSliderValue(this Slider target, float val)
    {
        if (Need(target, nameof(target)).Value - val > 0.02f) target.Value = val;
    }

    private static void SetGraphicAlpha(Graphic g, float alpha)
    {
        var c = g.Color;
        if (c.a == alpha) return;
        c.a = alpha;
        g.Color = c;
    }

    public static void SetRawImageAlpha(this SceneObject obj, float a) => SetGraphicAlpha(Require<RawImage>(obj, nameof(SetRawImageAlpha)), a);

    public static void SetImageAlpha(this SceneObject obj, float alpha) => SetGraphicAlpha(Require<Image>(obj, nameof(SetImageAlpha)), alpha);

    public static void SetTextAlpha(this SceneObject obj, float alpha) => SetGraphicAlpha(Require<Text>(obj, nameof(SetTextAlpha)), alpha);

    /// <summary>The canvas group's alpha, when the object has a group and the value differs.</summary>
    public static void SetAlpha(this SceneObject obj, float alpha)
    {
        if (Need(obj, nameof(obj)).GetComponent<CanvasGroup>() is { } g && g.Alpha != alpha) g.Alpha = alpha;
    }

    /// <summary>The renderer's alpha, only when it differs.</summary>
    public static void SetAlpha(this CanvasRenderer renderer, float alpha)
    {
        if (Need(renderer, nameof(renderer)).GetAlpha() != alpha) renderer.SetAlpha(alpha);
    }

    /// <summary>Texture rectangle (x, y) with width and height 1.</summary>
    public static void SetRawImageUVRect(this RawImage image, float x, float y) => Need(image, nameof(image)).UvRect = new Rect(x, y, 1, 1);

    /// <summary>The grey material on every image of the active subtree, or the default material back.</summary>
    public static void SetSelfAndChildrenGray(this SceneObject obj, bool gray)
    {
        var images = Need(obj, nameof(obj)).GetComponentsInChildren<Image>(false);
        ChangeImageMaterial(images, gray ? GrayMaterialName : "");
    }

    /// <summary>Puts a material of the shared group on the images (cached first when needed); an empty name restores the default material.</summary>
    private static void ChangeImageMaterial(IReadOnlyList<Image> images, string materialName)
    {
        if (string.IsNullOrEmpty(materialName))
        {
            foreach (var i in images) i.Material = null!;
            return;
        }
        ObjectCache.instance.CacheAssets(PublicGroup, null, () =>
        {
            var m = ObjectCache.instance.SharedMaterial(materialName);
            if (m is null) { EngineLog.Warning("material {0} is not in the cache", materialName); return; }
            foreach (var i in images) if (EngineObject.IsAlive(i)) i.Material = m;
        }, materialName);
    }
}
