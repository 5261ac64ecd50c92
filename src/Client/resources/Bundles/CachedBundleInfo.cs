using Engine;

namespace Client.Library;

/// <summary>One loaded bundle: the open bundle (none when it could not be opened), its holders and its permanent mark.</summary>
public class CachedBundleInfo
{
    public AssetBundle? bundle;
    public bool KeepPermanet;
    public readonly HashSet<string> moduleNames = new(StringComparer.Ordinal);

    public CachedBundleInfo(AssetBundle? bundle) => this.bundle = bundle;

    public AssetBundle? CachedBundle => bundle;

    /// <summary>Once set true it stays true.</summary>
    public bool IsPermanet
    {
        get => KeepPermanet;
        set { if (value) KeepPermanet = true; }
    }

    public bool canClear => moduleNames.Count == 0 && !KeepPermanet;

    public void addModule(string moduleName) => moduleNames.Add(moduleName);

    public void removeModule(string moduleName) => moduleNames.Remove(moduleName);

    public bool belongModule(string moduleName) => moduleNames.Contains(moduleName);

    public string modules() => string.Join(",", moduleNames);
}
