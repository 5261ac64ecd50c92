using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>
/// Loads a sprite by name into the first circle image on its object, like <see cref="DynamicImageSetter"/>, but a newer request does
/// not cancel an older one (the older one's finish finds the name changed and does nothing), an unchanged name neither shows
/// nor calls back, and the object is shown through <see cref="StaticUtility.OptimizeSetSceneObjectActive"/>.
/// </summary>
public class DynamicCircleImageSetter : DynamicSpriteSetter
{
    public override void Set(string spriteName, string groupName, Action? onLoadCallback, bool setNativeSize)
    {
        var image = TargetImage;
        if (image == null || spriteName == _spriteName) return;
        var color = image.Color;
        if (GetSprite(image) is { } shown && shown.Name == spriteName) return;
        if (m_taskId > 0) ObjectCache.instance.CancelCacheAssets(m_taskId);
        image.Color = new Color(color.r, color.g, color.b, 0);
        _spriteName = spriteName;
        var requested = spriteName;
        ObjectCache.instance.CacheAssets(groupName, null, () => Finish(requested, color, onLoadCallback, setNativeSize), spriteName);
    }

    protected override MaskableGraphic? FindImage() => SceneObject.GetComponentInChildren<CircleImage>();

    protected override Sprite? GetSprite(MaskableGraphic image) => ((CircleImage)image).sprite;

    protected override void SetSprite(MaskableGraphic image, Sprite? sprite) => ((CircleImage)image).sprite = sprite;

    protected override void Show(SceneObject imageObject) => StaticUtility.OptimizeSetSceneObjectActive(imageObject, true);
}
