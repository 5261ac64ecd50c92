using Client.Library;
using Engine;
using Engine.UI;

namespace FrameWork;

/// <summary>A raw image and the texture it shows, as set in a template.</summary>
public sealed class RawImageSetParam
{
    public RawImage? rawImage;
    public string textureName = "";
}

/// <summary>Sets textures from a list made in the template, by index, into a group of its own that it releases when destroyed.</summary>
public sealed class SpecDynamicRawImageSetter : Behaviour
{
    public List<RawImageSetParam> SavedParams = new();

    private string Group => InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Shows the entry's texture in its raw image; an index outside the list does nothing.</summary>
    public void SetRawImage(int index)
    {
        if (index < 0 || index >= SavedParams.Count) return;
        var p = SavedParams[index];
        if (p.rawImage == null || (p.rawImage.Texture != null && p.rawImage.Texture.Name == p.textureName)) return;
        var raw = p.rawImage;
        var name = p.textureName;
        ObjectCache.instance.CacheAssets(false, Group, null, () =>
        {
            if (raw != null) raw.Texture = ObjectCache.instance.SharedTexture2D(name);
        }, name);
    }

    protected override void OnDestroy()
    {
        if (Launcher.isPlaying)
        {
            if (ObjectCache.IsAlive) ObjectCache.instance.ClearGroup(Group);
            return;
        }
        foreach (var p in SavedParams) if (p.rawImage != null) p.rawImage.Texture = null;
    }
}

/// <summary>Keeps a list of assets loaded while it lives (in a group of its own), once start-up has finished.</summary>
public sealed class DynamicPreLoader : Behaviour
{
    public List<string> PreloadAssets = new();

    private int _taskId = -1;

    private string Group => InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        if (Launcher.isPlaying) _taskId = ObjectCache.instance.CacheAssets(false, Group, null, null, PreloadAssets.ToArray());
    }

    protected override void OnDestroy()
    {
        if (!ObjectCache.IsAlive || !Launcher.isPlaying) return;
        ObjectCache.instance.CancelCacheAssets(_taskId);
        ObjectCache.instance.ClearGroup(Group);
    }
}
