using Engine;

namespace Client.Library;

public partial class ObjectCache
{
    private readonly Dictionary<int, CacheTask> m_cachedTasks = new();
    private readonly Queue<CacheTask> m_taskQueue = new();
    private int m_cacheTaskId;
    private bool m_isCachingTaskRuning;

    /// <summary>Caches assets into a group; the callback runs at once when all are cached, else when the queued task is served.</summary>
    public int CacheAssets(bool _isPermanent, string _moduleName, progressDelegate? _callbackOnCaching, ActionDelegate? _callbackOnFinished, params string[] _assetNames)
    {
        var id = m_cacheTaskId == -1 ? 0 : m_cacheTaskId;
        m_cacheTaskId = unchecked(id + 1);
        var names = (_assetNames ?? Array.Empty<string>()).ToList();
        if (CheckReady(names, _moduleName, _isPermanent) is not null)
        {
            var task = new CacheTask { Id = id, AssetNames = names, IsPermanent = _isPermanent, ModuleName = _moduleName, Callback = _callbackOnFinished };
            m_cachedTasks[id] = task;
            m_taskQueue.Enqueue(task);
        }
        else if (_callbackOnFinished is not null)
        {
            try { _callbackOnFinished(); }
            catch (Exception e) { EngineLog.Error("{0}\n{1}", e.Message, e.StackTrace); }
        }
        return id;
    }

    public void CacheAssets(string _moduleName, progressDelegate? _callbackOnCaching, ActionDelegate? _callbackOnFinished, params string[] _assetNames) =>
        CacheAssets(false, _moduleName, _callbackOnCaching, _callbackOnFinished, _assetNames);

    public void CacheAssets(string _moudleName, ActionDelegate? _callbackOnFinished, params string[] _assetNames) =>
        CacheAssets(false, _moudleName, null, _callbackOnFinished, _assetNames);

    /// <summary>Loads one asset into the group `_moduleName` (kept for the run when permanent), then calls `_callbackOnFinished`.</summary>
    public void CacheAsset(bool _isPermanent, string _moduleName, progressDelegate? _callbackOnCaching, ActionDelegate? _callbackOnFinished, string _assetName) =>
        CacheAssets(_isPermanent, _moduleName, _callbackOnCaching, _callbackOnFinished, new[] { _assetName });

    /// <summary>Loads one asset into the group `_moduleName` with progress callbacks, then calls `_callbackOnFinished`.</summary>
    public void CacheAsset(string _moduleName, progressDelegate? _callbackOnCaching, ActionDelegate? _callbackOnFinished, string _assetName) =>
        CacheAssets(false, _moduleName, _callbackOnCaching, _callbackOnFinished, new[] { _assetName });

    /// <summary>Loads one asset into the group `_moduleName`, then calls `_callbackOnFinished`.</summary>
    public void CacheAsset(string _moduleName, ActionDelegate? _callbackOnFinished, string _assetName) =>
        CacheAssets(false, _moduleName, null, _callbackOnFinished, new[] { _assetName });

    /// <summary>Drops a task's callback; the task still loads its assets into its group.</summary>
    public void CancelCacheAssets(int taskId) => m_cachedTasks.Remove(taskId);

    /// <summary>Adds the group to cached names (and their bundles); returns the names still to load, or none.</summary>
    private List<string>? CheckReady(List<string> names, string group, bool permanent)
    {
        List<string>? missing = null;
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (m_cachedAssets.TryGetValue(name, out var rec)) Refresh(rec, name, group, permanent);
            else if (missing is null || !missing.Contains(name)) (missing ??= new()).Add(name);
        }
        return missing;
    }

    private static void Refresh(ObjectCacheRec rec, string name, string group, bool permanent)
    {
        rec.AddModuleName(group);
        if (permanent) rec.IsPermanent = true;
        var bundle = ResManager.instance.BundlePathByAssetName(name);
        if (bundle is not null) ResManager.instance.refreshBundleModule(bundle, group, permanent);
    }

    /// <summary>Serves the queue one task at a time, with <see cref="MAX_ALLOC_TIME"/> of callback time per frame.</summary>
    private async Task RunTaskLoop()
    {
        try
        {
            while (m_isCachingTaskRuning)
            {
                double spent = 0;
                while (m_taskQueue.Count > 0 && spent < MAX_ALLOC_TIME && m_isCachingTaskRuning)
                    spent += await ServeTask(m_taskQueue.Dequeue());
                await Frames.Next();
            }
        }
        catch (Exception e)
        {
            EngineLog.Error("{0}\n{1}", e.Message, e.StackTrace);
        }
    }

    /// <summary>Loads a task's assets and runs its callback; a failing task is logged and the loop goes on.</summary>
    private async Task<double> ServeTask(CacheTask task)
    {
        try
        {
            var missing = CheckReady(task.AssetNames, task.ModuleName, task.IsPermanent);
            if (missing is not null)
            {
                SysDelegate.showLoadCollider?.Invoke();
                try { await LoadAssets(task.IsPermanent, task.ModuleName, missing); }
                finally { SysDelegate.hideLoadCollider?.Invoke(); }
            }
        }
        catch (Exception e)
        {
            EngineLog.Error("{0}\n{1}", e.Message, e.StackTrace);
        }
        try
        {
            if (m_cachedTasks.ContainsKey(task.Id)) return RunTaskCallback(task.Id);
            if (m_clearGroupWhenTaskCanceled.TryGetValue(task.Id, out var group)) ClearAssetsByGroup(task.AssetNames, group);
            return 0;
        }
        catch (Exception e)
        {
            EngineLog.Error("{0}\n{1}", e.Message, e.StackTrace);
            return 0;
        }
        finally
        {
            task.Callback = null;
        }
    }

    private double RunTaskCallback(int taskId)
    {
        var start = Time.RealtimeSinceStartupDouble;
        if (m_cachedTasks.TryGetValue(taskId, out var task))
        {
            try { task.Callback?.Invoke(); }
            catch (Exception e) { EngineLog.Error("{0}\n{1}", e.Message, e.StackTrace); }
            task.Callback = null;
            m_cachedTasks.Remove(taskId);
        }
        return Time.RealtimeSinceStartupDouble - start;
    }

    internal int QueuedTaskCount => m_taskQueue.Count;

    internal bool IsTaskPending(int taskId) => m_cachedTasks.ContainsKey(taskId);
}
