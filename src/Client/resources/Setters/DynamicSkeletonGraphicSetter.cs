using Engine;
using Engine.Skeletal;

namespace Client.Library;

/// <summary>Loads skeleton data by name into the first skeletal graphic on its object, in a group of its own that it releases when it switches or goes.</summary>
public class DynamicSkeletonGraphicSetter : Behaviour
{
    /// <summary>Whether the graphic takes pointer hits, applied when the component wakes.</summary>
    public bool EnableRaycast;
    public string DefaultSkeletonGraphicName = "";
    public string DefaultStartAnimation = "";
    public bool DefaultStartAnimationLoop = true;

    private SkeletonGraphic? m_graphic;
    private string? m_dataName;
    private int m_taskId = -1;

    private SkeletonGraphic? Graphic => m_graphic != null ? m_graphic : m_graphic = SceneObject.GetComponentInChildren<SkeletonGraphic>();

    /// <summary>"{data name}_{transform instance id}".</summary>
    public string GetSingleGroupName() => string.Format("{0}_{1}", m_dataName, Transform.InstanceId);

    protected override void Awake()
    {
        if (Graphic is { } g) g.RaycastTarget = EnableRaycast;
        if (string.IsNullOrEmpty(m_dataName)) Set(DefaultSkeletonGraphicName, OnDefaultSet, false, false);
    }

    private void OnDefaultSet(SkeletonGraphic? g)
    {
        if (g == null || string.IsNullOrEmpty(DefaultStartAnimation)) return;
        g.PlayAnimation(DefaultStartAnimation, DefaultStartAnimationLoop, null, 0);
        g.StartingAnimation = DefaultStartAnimation;
        g.StartingLoop = DefaultStartAnimationLoop;
    }

    /// <summary>
    /// Shows the skeleton data of that name (an empty name hides the graphic); the same name again only shows it unless
    /// forceClear reloads. The callback gets the graphic once the data is in.
    /// </summary>
    public void Set(string _dataName, OnSkeletonGraphicAction? _callbackOnSet, bool keep, bool forceClear)
    {
        var g = Graphic;
        if (g == null) return;
        if (string.IsNullOrEmpty(_dataName)) { g.SceneObject.SetActive(false); return; }
        if (!forceClear && _dataName == m_dataName) { g.SceneObject.SetActive(true); return; }
        g.SceneObject.SetActive(false);
        g.Clear();
        ClearSelf();
        m_dataName = _dataName;
        var requested = _dataName;
        m_taskId = ObjectCache.instance.CacheAssets(keep, GetSingleGroupName(), null, () =>
        {
            if (this == null || SceneObject == null) return;
            m_taskId = -1;
            _ = Refresh(requested, _callbackOnSet);
        }, _dataName);
    }

    private async Task Refresh(string dataName, OnSkeletonGraphicAction? callback)
    {
        try
        {
            var g = Graphic;
            if (g == null) return;
            var data = ObjectCache.instance.SharedObjectByType(dataName, typeof(SkeletonDataAsset)) as SkeletonDataAsset;
            bool hadData = g.SkeletonDataAsset != null;
            g.SkeletonDataAsset = data;
            g.Initialize(true);
            if (hadData)
            {
                await Frames.Next();
                if (this == null || g == null) return;
            }
            g.SceneObject.SetActive(true);
            callback?.Invoke(g);
        }
        catch (Exception e) { EngineLog.Exception(e, "DynamicSkeletonGraphicSetter " + dataName); }
    }

    /// <summary>Releases the current group (once its load has finished, when it is still running).</summary>
    public void ClearSelf()
    {
        if (string.IsNullOrEmpty(m_dataName) || !ObjectCache.IsAlive) return;
        ObjectCache.instance.ClearGroupWithTaskId(GetSingleGroupName(), m_taskId);
        ObjectCache.instance.CancelCacheAssets(m_taskId);
    }

    protected override void OnDestroy() => ClearSelf();
}
