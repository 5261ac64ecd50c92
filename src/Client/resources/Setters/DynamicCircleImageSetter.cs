using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>
/// Loads a sprite by name into the first image on its object, like <see cref="DynamicImageSetter"/>, but a newer request does
/// not cancel an older one (the older one's finish finds the name changed and does nothing), an unchanged name neither shows
/// nor calls back, and the object is shown through <see cref="StaticUtility.OptimizeSetSceneObjectActive"/>.
/// </summary>
public class DynamicCircleImageSetter : Behaviour
{
    public string GroupName = "public";
    public string DefaultSpriteName = "";

    private int m_taskId = -1;
    private Image? _image;
    private string? _spriteName;

    private Image? TargetImage => _image != null ? _image : _image = SceneObject.GetComponentInChildren<Image>();

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(DefaultSpriteName)) Set(DefaultSpriteName, GroupName, null, false);
    }

    public void Set(string spriteName, string groupName, Action? onLoadCallback, bool setNativeSize)
    {
        var image = TargetImage;
        if (image == null || spriteName == _spriteName) return;
        var color = image.Color;
        if (image.Sprite != null && image.Sprite.Name == spriteName) return;
        if (m_taskId > 0) ObjectCache.instance.CancelCacheAssets(m_taskId);
        image.Color = new Color(color.r, color.g, color.b, 0);
        _spriteName = spriteName;
        var requested = spriteName;
        ObjectCache.instance.CacheAssets(groupName, null, () => Finish(requested, color, onLoadCallback, setNativeSize), spriteName);
    }

    private void Finish(string requested, Color color, Action? onLoadCallback, bool setNativeSize)
    {
        m_taskId = -1;
        if (this == null || _spriteName != requested || _image == null) return;
        _image.Sprite = ObjectCache.instance.SharedSprite(_spriteName);
        _image.Color = new Color(color.r, color.g, color.b, 1);
        StaticUtility.OptimizeSetSceneObjectActive(_image.SceneObject, true);
        if (setNativeSize) _image.SetNativeSize();
        onLoadCallback?.Invoke();
    }
}
