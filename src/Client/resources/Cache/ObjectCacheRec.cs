using Engine;

namespace Client.Library;

/// <summary>One cached asset: the object, the groups that hold it and its permanent mark.</summary>
public class ObjectCacheRec
{
    private bool m_isPermanent;

    public ObjectCacheRec(EngineObject cachedObject) => CachedObject = cachedObject;

    public EngineObject CachedObject { get; }

    public HashSet<string> ModuleNames { get; } = new(StringComparer.Ordinal);

    /// <summary>Once set true it stays true.</summary>
    public bool IsPermanent
    {
        get => m_isPermanent;
        set { if (value) m_isPermanent = true; }
    }

    public bool CanClear => ModuleNames.Count == 0 && !m_isPermanent;

    public void AddModuleName(string moduleName) => ModuleNames.Add(moduleName);

    public void RemoveModule(string moduleName) => ModuleNames.Remove(moduleName);

    public bool IsBelongedModule(string moduleName) => ModuleNames.Contains(moduleName);

    public string BelongedModules() => string.Join(",", ModuleNames);
}
