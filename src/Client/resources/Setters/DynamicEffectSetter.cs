using Engine;

namespace Client.Library;

/// <summary>Clones an effect template by name under its object, each effect in a group of its own released when it switches or goes.</summary>
public class DynamicEffectSetter : Behaviour
{
    public string needEffectName = "";
    public Vector3 PresetPosition = Vector3.zero;
    public Vector3 PresetScale = Vector3.one;

    private string m_effectName = "";
    private Action<SceneObject?>? m_callbackOnSet;
    private int m_taskId = -1;
    private SceneObject? m_clone;

    /// <summary>"{effect name}_DynamicEffectGroup_{transform instance id}".</summary>
    public string GetSingleGroupName(string _effectName) => string.Format("{0}_DynamicEffectGroup_{1}", _effectName, Transform.InstanceId);

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(needEffectName)) Set(needEffectName, null, false, true);
    }

    /// <summary>
    /// Shows the effect of that name (the current name, or an empty one, calls back with the first child without loading).
    /// forceClear destroys every child first; without it only the previous effect's own clone goes, with its group.
    /// </summary>
    public void Set(string _effectName, Action<SceneObject?>? _callbackOnSet, bool _keep, bool _forceClear)
    {
        if (string.IsNullOrEmpty(_effectName) || _effectName == m_effectName)
        {
            _callbackOnSet?.Invoke(Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null);
            return;
        }
        var previous = m_effectName;
        m_callbackOnSet = _callbackOnSet;
        if (_forceClear) DestroyChildren();
        else if (m_clone != null) Destroy(m_clone);
        m_clone = null;
        m_effectName = _effectName;
        ObjectCache.instance.CancelCacheAssets(m_taskId);
        ObjectCache.instance.ClearGroup(GetSingleGroupName(previous));
        m_taskId = ObjectCache.instance.CacheAssets(_keep, GetSingleGroupName(_effectName), null, Loaded, _effectName);
    }

    private void Loaded()
    {
        if (this == null || SceneObject == null) return;
        m_taskId = -1;
        var clone = ObjectCache.instance.CreateObject(m_effectName, true, null);
        if (clone == null) return;
        clone.Transform.SetParent(Transform, true);
        clone.Transform.LocalPosition = PresetPosition;
        clone.Transform.LocalScale = PresetScale;
        m_clone = clone;
        m_callbackOnSet?.Invoke(clone);
    }

    private void DestroyChildren()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Destroy(Transform.GetChild(i).SceneObject);
    }

    protected override void OnDestroy()
    {
        m_callbackOnSet = null;
        if (!ObjectCache.IsAlive) return;
        ObjectCache.instance.ClearGroupWithTaskId(GetSingleGroupName(m_effectName), m_taskId);
        ObjectCache.instance.CancelCacheAssets(m_taskId);
    }
}
