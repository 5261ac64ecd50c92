using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>
/// Loads a texture by name into the first raw image on its object, each texture in a group of its own; the old texture stays
/// visible until the new one replaces it, and only then is the old group released.
/// </summary>
public class DynamicRawImageSetter : Behaviour
{
    /// <summary>The texture loaded when the component wakes; emptied by every request for a new name.</summary>
    public string DefaultRawImageName = "";

    private RawImage? m_rawImage;
    private string? m_textureName;
    private int m_taskId = -1;

    /// <summary>Groups of textures replaced but not released yet (each with the task that was filling it).</summary>
    private readonly List<(string Group, int TaskId)> _pendingReleases = new();

    private RawImage? TargetImage => m_rawImage != null ? m_rawImage : m_rawImage = SceneObject.GetComponentInChildren<RawImage>();

    /// <summary>"{texture name}_{transform instance id}".</summary>
    public string GetSingleGroupName() => string.Format("{0}_{1}", m_textureName, Transform.InstanceId);

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(DefaultRawImageName)) Set(DefaultRawImageName, null, null);
    }

    /// <summary>Shows the texture of that name (the group argument is not used); the callback runs once it shows.</summary>
    public void Set(string _textureName, string? _ignoredGroup, Action? _callbackOnLoaded)
    {
        var raw = TargetImage;
        if (raw == null) return;
        if (!string.IsNullOrEmpty(_textureName) && _textureName != m_textureName)
        {
            DefaultRawImageName = "";
            var color = raw.Color;
            if (raw.Texture == null || raw.Texture.Name != _textureName)
            {
                if (raw.Texture == null) raw.Color = new Color(color.r, color.g, color.b, 0);
                if (!string.IsNullOrEmpty(m_textureName)) _pendingReleases.Add((GetSingleGroupName(), m_taskId));
                m_textureName = _textureName;
                ObjectCache.instance.CancelCacheAssets(m_taskId);
                var requested = _textureName;
                m_taskId = ObjectCache.instance.CacheAssets(false, GetSingleGroupName(), null, () => Finish(requested, color, _callbackOnLoaded), _textureName);
                return;
            }
        }
        EngineHelper.SafeSetActive(raw.SceneObject, true);
        _callbackOnLoaded?.Invoke();
    }

    private void Finish(string requested, Color color, Action? callback)
    {
        if (this == null || IsDestroyed) return;
        m_taskId = -1;
        if (m_textureName != requested || m_rawImage == null) return;
        m_rawImage.Texture = ObjectCache.instance.SharedTexture2D(m_textureName);
        ReleasePending();
        m_rawImage.Color = new Color(color.r, color.g, color.b, 1);
        EngineHelper.SafeSetActive(m_rawImage.SceneObject, true);
        callback?.Invoke();
    }

    private void ReleasePending()
    {
        foreach (var (group, taskId) in _pendingReleases) ObjectCache.instance.ClearGroupWithTaskId(group, taskId);
        _pendingReleases.Clear();
    }

    protected override void OnDestroy()
    {
        if (m_rawImage != null) m_rawImage.Texture = null;
        if (!Launcher.isPlaying || !ObjectCache.IsAlive) return;
        // groups replaced by a load that never got to show are released too
        ReleasePending();
        if (!string.IsNullOrEmpty(m_textureName))
        {
            ObjectCache.instance.ClearGroupWithTaskId(GetSingleGroupName(), m_taskId);
            ObjectCache.instance.CancelCacheAssets(m_taskId);
        }
    }
}
