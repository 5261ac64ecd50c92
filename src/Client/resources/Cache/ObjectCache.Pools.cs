/*
 * Hands out clones of cached scene-object templates and takes them back for reuse. CreateObject
 * draws on the asset's pool before it instantiates, Recycle puts a clone back, and
 * WarmupSceneObject fills a pool ahead of need. The asset must already be in m_cachedAssets,
 * because all three look the name up there. Idle clones sit inactive under WarmUpRoot.
 */
using Engine;

namespace Client.Library;

public partial class ObjectCache
{
    /// <summary>
    /// Keyed by asset name, which is also the Name of the clones inside; Recycle finds the pool
    /// through that name.
    /// </summary>
    private readonly Dictionary<string, List<SceneObject>> m_clonedObjects = new(StringComparer.Ordinal);
    private Transform? _warmUpRoot;

    /// <summary>The hidden root of the pooled clones, created again when it was destroyed.</summary>
    public Transform WarmUpRoot
    {
        get
        {
            if (_warmUpRoot == null)
            {
                var go = new SceneObject("WarmUpRoot");
                // Keeps the root, and the pooled clones under it, alive across scene changes.
                DontDestroyOnLoad(go);
                _warmUpRoot = go.Transform;
            }
            return _warmUpRoot!;
        }
    }

    /// <summary>A clone of a cached template: the one recycled last from its pool, else a new one named after the asset.</summary>
    public SceneObject? CreateObject(string _name, bool _activeWhenCreated, Transform? _parent)
    {
        if (string.IsNullOrEmpty(_name) || !m_cachedAssets.TryGetValue(_name, out var rec))
        {
            Debuger.LogFormat("没有找到资源{0},请查看资源是否存在或者是否对此资源做过DoCacheAssets", _name, LogLevel.Error);
            return null;
        }
        SceneObject? clone = null;
        if (m_clonedObjects.TryGetValue(_name, out var pool))
        {
            // Clones destroyed while pooled are dropped on the way to a live one.
            while (pool.Count > 0 && clone == null)
            {
                clone = pool[^1];
                pool.RemoveAt(pool.Count - 1);
            }
        }
        if (clone != null)
        {
            // Without a parent given, a reused clone stays under WarmUpRoot, where Recycle left
            // it.
            if (_parent is not null) clone.Transform.SetParent(_parent, false);
            // Recycle reparents with the world placement kept, which can alter the local scale, so
            // it is set back to one here. Position and rotation are not reset.
            clone.Transform.LocalScale = Vector3.one;
        }
        else
        {
            clone = Clone(rec.CachedObject, _name, _parent, worldPositionStays: false);
            // Recycle relies on this name: a clone renamed to something that is not a cached asset
            // is destroyed instead of pooled.
            clone.Name = _name;
        }
        if (clone.ActiveSelf != _activeWhenCreated) clone.SetActive(_activeWhenCreated);
        return clone;
    }

    /// <summary>Hands a clone back: pooled under its name when that names a cached asset, freed otherwise.</summary>
    public void Recycle(EngineObject _object, Component? _component)
    {
        // A null or already destroyed object ends the call here, and _component is then left
        // alone.
        if (!_object) return;
        if (_object is not SceneObject so)
        {
            Free(_object);
            return;
        }
        if (_component) Destroy(_component);
        if (m_cachedAssets.ContainsKey(so.Name))
        {
            if (!m_clonedObjects.TryGetValue(so.Name, out var pool)) m_clonedObjects[so.Name] = pool = new();
            if (so.ActiveSelf) so.SetActive(false);
            so.Transform.SetParent(WarmUpRoot, true);
            // A clone recycled twice must appear once in the pool, or two CreateObject calls could
            // hand out the same object.
            if (!pool.Contains(so)) pool.Add(so);
        }
        else
        {
            so.Transform.SetParent(WarmUpRoot, true);
            Free(so);
        }
    }

    /// <summary>Fills an asset's pool up to the count with inactive clones.</summary>
    public void WarmupSceneObject(string _name, int _count)
    {
        if (string.IsNullOrEmpty(_name)) return;
        if (!m_cachedAssets.TryGetValue(_name, out var rec))
        {
            EngineLog.Error("No asset named by " + _name);
            return;
        }
        DoWarmupSceneObject(_name, rec.CachedObject, _count);
    }

    private void DoWarmupSceneObject(string _name, EngineObject _refObject, int _count)
    {
        // Checked before the pool is touched, so a wrong kind of asset throws even for a count of
        // zero and leaves no empty pool behind.
        if (!(_refObject is SceneTemplate || _refObject is SceneObject))
            throw new InvalidCastException($"asset {_name} is not a scene-object template");
        // The count is a target, not an addition: asking for 5 with 2 pooled makes 3, and asking
        // for 2 with 5 pooled gives -3, so the loop does not run and nothing is removed.
        if (m_clonedObjects.TryGetValue(_name, out var pool)) _count -= pool.Count;
        else m_clonedObjects[_name] = pool = new();
        for (int i = 0; i < _count; i++)
        {
            var clone = Clone(_refObject, _name, WarmUpRoot, worldPositionStays: true);
            clone.Name = _name;
            clone.SetActive(false);
            pool.Add(clone);
        }
    }

    /// <summary>
    /// Both template kinds end up as a SceneObject; another asset kind, such as a texture, throws,
    /// and CreateObject passes that exception on to its caller.
    /// </summary>
    private static SceneObject Clone(EngineObject template, string name, Transform? parent, bool worldPositionStays) => template switch
    {
        SceneTemplate t => t.Instantiate(parent, worldPositionStays),
        SceneObject s => Instantiate(s, parent, worldPositionStays),
        _ => throw new InvalidCastException($"asset {name} is not a scene-object template"),
    };

    /// <summary>Deactivates, then destroys at the end of the frame.</summary>
    private static void Free(EngineObject o)
    {
        if (o is SceneObject s && s.ActiveSelf) s.SetActive(false);
        Destroy(o);
    }

    /// <summary>
    /// Clones destroyed while pooled still count until CreateObject drops them.
    /// </summary>
    internal int PoolSize(string name) => m_clonedObjects.TryGetValue(name, out var p) ? p.Count : 0;

    /// <summary>
    /// Stays true for a pool whose last clone was taken, so it can hold while PoolSize gives 0.
    /// </summary>
    internal bool HasPool(string name) => m_clonedObjects.ContainsKey(name);
}
