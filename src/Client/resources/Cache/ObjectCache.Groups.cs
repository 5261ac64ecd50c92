using Engine;

namespace Client.Library;

public partial class ObjectCache
{
    private readonly Dictionary<int, string> m_clearGroupWhenTaskCanceled = new();
    private float m_lastClearTime;

    /// <summary>Releases a group: its pooled clones go, and so do the assets and bundles no other group holds.</summary>
    public bool ClearGroup(string _moduleName)
    {
        if (string.IsNullOrEmpty(_moduleName)) return false;
        if (DebugSettings.DebugMode) EngineLog.Info("before " + _moduleName);
        var held = false;
        var freed = new List<string>();
        foreach (var (name, rec) in m_cachedAssets)
        {
            if (!rec.IsBelongedModule(_moduleName)) continue;
            held = true;
            if (ReleaseFromGroup(rec, name, _moduleName)) freed.Add(name);
        }
        foreach (var name in freed) m_cachedAssets.Remove(name);
        // a release while everything is torn down (a component destroyed after the bundle manager) must not make a new one
        if (ResManager.Instanced) ResManager.instance.UnloadBundleInModule(_moduleName);
        if (DebugSettings.DebugMode) EngineLog.Info("after " + _moduleName);
        return held;
    }

    /// <summary>Releases the group now, or, when it holds nothing yet, once the task of that id has finished.</summary>
    public void ClearGroupWithTaskId(string _moduleName, int _taskId)
    {
        if (!ClearGroup(_moduleName) && _taskId != -1) m_clearGroupWhenTaskCanceled[_taskId] = _moduleName;
    }

    private void ClearAssetsByGroup(List<string>? _assetNames, string _moduleName)
    {
        if (_assetNames is null || string.IsNullOrEmpty(_moduleName)) return;
        var freed = new List<string>();
        foreach (var name in _assetNames)
        {
            if (string.IsNullOrEmpty(name) || !m_cachedAssets.TryGetValue(name, out var rec) || !rec.IsBelongedModule(_moduleName)) continue;
            if (ReleaseFromGroup(rec, name, _moduleName)) freed.Add(name);
        }
        foreach (var name in freed) m_cachedAssets.Remove(name);
        if (ResManager.Instanced) ResManager.instance.UnloadBundleInModule(_moduleName);
    }

    /// <summary>Takes the group off the record and frees the asset's pool; true when the record can go.</summary>
    private bool ReleaseFromGroup(ObjectCacheRec rec, string name, string group)
    {
        rec.RemoveModule(group);
        if (m_clonedObjects.TryGetValue(name, out var pool))
        {
            foreach (var clone in pool) if (clone) Free(clone);
            m_clonedObjects.Remove(name);
        }
        return rec.CanClear;
    }

    /// <summary>The relaunch's reset: pooled clones destroyed at once, records emptied, the bundle manager cleared.</summary>
    private void ClearAll()
    {
        foreach (var pool in m_clonedObjects.Values)
            foreach (var clone in pool) DestroyImmediate(clone);
        m_clonedObjects.Clear();
        m_cachedAssets.Clear();
        if (ResManager.Instanced) ResManager.instance.Clear();
    }

    /// <summary>A full collection, at most once per 30 s of real time.</summary>
    public void ForceGC()
    {
        var now = Time.RealtimeSinceStartup;
        if (now - m_lastClearTime <= 30f) return;
        m_lastClearTime = now;
        EngineRuntime.RequestFullCollection();
    }

    /// <summary>Frees built-in resources nothing uses any more.</summary>
    public void UnloadUnusedAssets() => BuiltinResources.UnloadUnusedAssets();
}
