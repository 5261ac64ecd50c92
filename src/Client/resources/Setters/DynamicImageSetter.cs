using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Loads a sprite by name through the object cache into the first image on its object (hidden while loading); a newer request cancels an older one.</summary>
public class DynamicImageSetter : Behaviour
{
    /// <summary>The group the default sprite loads into when the component wakes.</summary>
    public string GroupName = "public";

    /// <summary>The sprite loaded when the component wakes; emptied by every request for a new name.</summary>
    public string DefaultSpriteName = "";

    protected int m_taskId = -1;
    private Image? _image;
    protected string? _spriteName;

    protected Image? TargetImage => _image != null ? _image : _image = SceneObject.GetComponentInChildren<Image>();

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(DefaultSpriteName)) Set(DefaultSpriteName, GroupName, null, false);
    }

    /// <summary>Shows the sprite of that name, loading it into the group first; the callback runs once it shows.</summary>
    public void Set(string spriteName, string groupName, Action? onLoadCallback, bool setNativeSize)
    {
        var image = TargetImage;
        if (image == null) return;
        if (spriteName != _spriteName)
        {
            ObjectCache.instance.CancelCacheAssets(m_taskId);
            DefaultSpriteName = "";
            var color = image.Color;
            if (image.Sprite == null || image.Sprite.Name != spriteName)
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

    private void Finish(string requested, Color color, Action? onLoadCallback, bool setNativeSize)
    {
        m_taskId = -1;
        if (this == null || _spriteName != requested || _image == null) return;
        _image.Sprite = ObjectCache.instance.SharedSprite(_spriteName);
        _image.Color = new Color(color.r, color.g, color.b, 1);
        EngineHelper.SafeSetActive(_image.SceneObject, true);
        if (setNativeSize) _image.SetNativeSize();
        onLoadCallback?.Invoke();
    }
}
