using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>What the sprite setters share: the group and default name, the first sprite graphic on the object, the finish step.</summary>
public abstract class DynamicSpriteSetter : Behaviour
{
    /// <summary>The group the default sprite loads into when the component wakes.</summary>
    public string GroupName = "public";

    /// <summary>The sprite loaded when the component wakes.</summary>
    public string DefaultSpriteName = "";

    protected int m_taskId = -1;
    protected string? _spriteName;
    private MaskableGraphic? _image;

    /// <summary>The first graphic of the setter's kind on its object or its active children.</summary>
    protected MaskableGraphic? TargetImage => _image != null ? _image : _image = FindImage();

    protected abstract MaskableGraphic? FindImage();

    protected abstract Sprite? GetSprite(MaskableGraphic image);

    protected abstract void SetSprite(MaskableGraphic image, Sprite? sprite);

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(DefaultSpriteName)) Set(DefaultSpriteName, GroupName, null, false);
    }

    public abstract void Set(string spriteName, string groupName, Action? onLoadCallback, bool setNativeSize);

    /// <summary>Shows the image's object once its sprite is set.</summary>
    protected abstract void Show(SceneObject imageObject);

    /// <summary>Sets the loaded sprite when the setter, its image and the request are still current; colour back to opaque.</summary>
    protected void Finish(string requested, Color color, Action? onLoadCallback, bool setNativeSize)
    {
        m_taskId = -1;
        if (this == null || _spriteName != requested || _image == null) return;
        SetSprite(_image, ObjectCache.instance.SharedSprite(_spriteName));
        _image.Color = new Color(color.r, color.g, color.b, 1);
        Show(_image.SceneObject);
        if (setNativeSize) _image.SetNativeSize();
        onLoadCallback?.Invoke();
    }
}
