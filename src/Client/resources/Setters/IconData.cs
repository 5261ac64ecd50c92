using Engine;
using Engine.Skeletal;
using Engine.UI;

namespace Client.Library;

/// <summary>Sets a sprite, texture or material loaded by name on a given object's graphic.</summary>
public static class IconData
{
    /// <summary>The sprite of that name on the object's image; with showAfterCache the object is shown once it is set.</summary>
    public static void SetIconByName(string groupName, SceneObject obj, string iconName, bool showAfterCache)
    {
        if (obj == null || obj.GetComponent<Image>() is not { } image) return;
        if (image.Sprite != null && image.Sprite.Name == iconName) return;
        ObjectCache.instance.CacheAssets(false, groupName, null, () =>
        {
            if (image == null) return;
            image.Sprite = ObjectCache.instance.SharedSprite(iconName);
            if (showAfterCache) obj.SetSelfActive(true);
        }, iconName);
    }

    /// <summary>The texture of that name on the object's raw image; with showAfterCache the object is shown (while it exists).</summary>
    public static void SetRawImageByName(string groupName, SceneObject obj, string iconName, bool showAfterCache)
    {
        if (obj == null || obj.GetComponent<RawImage>() is not { } raw) return;
        if (raw.Texture != null && raw.Texture.Name == iconName) return;
        ObjectCache.instance.CacheAssets(false, groupName, null, () =>
        {
            if (raw != null) raw.Texture = ObjectCache.instance.SharedTexture2D(iconName);
            if (showAfterCache && obj != null) obj.SetSelfActive(true);
        }, iconName);
    }

    /// <summary>The material of that name on the object's image; an empty name sets the default material at once.</summary>
    public static void ChangeImageMaterial(string groupName, SceneObject obj, string name)
    {
        if (obj == null || obj.GetComponent<Image>() is not { } image) return;
        SetMaterial(image, groupName, name);
    }

    public static void ChangeRawImageMaterial(string groupName, SceneObject obj, string name)
    {
        if (obj == null || obj.GetComponent<RawImage>() is not { } raw) return;
        SetMaterial(raw, groupName, name);
    }

    /// <summary>The material of that name on the first skeletal graphic in the object or below (inactive ones included).</summary>
    public static void ChangeSpineMaterial(string groupName, SceneObject obj, string name)
    {
        if (obj == null) return;
        var g = obj.GetComponentInChildren<SkeletonGraphic>(true);
        if (g == null)
        {
            EngineLog.Error("未找到SkeletonGraphic组件");
            return;
        }
        SetMaterial(g, groupName, name);
    }

    private static void SetMaterial(Graphic graphic, string groupName, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            graphic.Material = null!;
            return;
        }
        if (graphic.Material.Name == name) return;
        ObjectCache.instance.CacheAssets(false, groupName, null, () =>
        {
            if (graphic != null) graphic.Material = ObjectCache.instance.SharedMaterial(name)!;
        }, name);
    }
}
