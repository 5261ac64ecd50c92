using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Loads a sprite by name through the object cache into the first image on its object (hidden while loading); a newer request cancels an older one.</summary>
public class DynamicImageSetter : DynamicSpriteSetter
{
    /// <summary>Shows the sprite of that name, loading it into the group first; the callback runs once it shows.</summary>
    public override void Set(string spriteName, string groupName, Action? onLoadCallback, bool setNativeSize)
    {
        var image = TargetImage;
        if (image == null) return;
        if (spriteName != _spriteName)
        {
            ObjectCache.instance.CancelCacheAssets(m_taskId);
            DefaultSpriteName = "";
            var color = image.Color;
            if (GetSprite(image) is not { } shown || shown.Name != spriteName)
            {
                image.Color = new Color(color.r, color.g, color.b, 0);
                _spriteName = spriteName;
                var requested = spriteName;
                m_taskId = ObjectCache.instance.CacheAssets(false, groupName, null, () => Finish(requested, color, onLoadCallback, setNativeSize), spriteName);
                return;
            }
        }
        EngineHelper.SafeSetActive(image.SceneObject, true);
        onLoadCallback?.Invoke();
    }

    protected override MaskableGraphic? FindImage() => SceneObject.GetComponentInChildren<Image>();

    protected override Sprite? GetSprite(MaskableGraphic image) => ((Image)image).Sprite;

    protected override void SetSprite(MaskableGraphic image, Sprite? sprite) => ((Image)image).Sprite = sprite;

    protected override void Show(SceneObject imageObject) => EngineHelper.SafeSetActive(imageObject, true);
}
