/*
 * Opens bundles on behalf of a module, dependencies first, and unloads them when nothing holds
 * them any more. LoadBundles gathers the dependencies and runs OpenBundle on them, then on the
 * requested names. OpenBundle reuses a loaded bundle, waits for a load already under way, or opens
 * the file and falls back to FetchBundle. Success is recorded through Hold, and
 * UnloadBundleInModule takes that record back. The dictionary of loaded bundles and the set of
 * names being loaded are the state these steps share.
 */
using Engine;

namespace Client.Library;

public partial class ResManager
{
    /// <summary>Loads one bundle (after its dependencies) and calls back with it, or with none when it could not be opened.</summary>
    public async Task LoadBundle(string bundleName, string moduleName, bool keepPermanet, Action<AssetBundle?>? onComplete)
    {
        var outputs = new List<AssetBundle>();
        await LoadBundles(moduleName, new List<string> { bundleName }, outputs, null, keepPermanet);
        onComplete?.Invoke(outputs.Count > 0 ? outputs[0] : null);
    }

    /// <summary>Opens every dependency of the requested bundles, then the bundles; the opened requested bundles are appended to the outputs.</summary>
    public async Task LoadBundles(string _moduleName, List<string> _bundleNames, List<AssetBundle> _outputs, Action<float>? onBundleLoading, bool _isPermanent)
    {
        // A shared dependency is listed once: if a needs c and d, and b needs d, the list is c, d.
        var deps = new List<string>();
        foreach (var b in _bundleNames)
            foreach (var d in GetDependencies(b))
                if (!deps.Contains(d)) deps.Add(d);
        await Task.WhenAll(deps.Select(d => OpenBundle(_moduleName, d, _isPermanent, _bundleNames, _outputs)).ToArray());
        // Starts only when the dependencies have finished. Bundles are appended as they complete
        // and failed ones add nothing, so a position in the outputs need not match one in the
        // request.
        await Task.WhenAll(_bundleNames.Select(b => OpenBundle(_moduleName, b, _isPermanent, _bundleNames, _outputs)).ToArray());
    }

    /// <summary>Releases the module from every bundle and unloads, with their objects, the bundles left without holders.</summary>
    public void UnloadBundleInModule(string moduleName)
    {
        var freed = new List<string>();
        foreach (var (name, info) in m_haveLoadedBundleDict)
        {
            if (!info.belongModule(moduleName)) continue;
            info.removeModule(moduleName);
            // A bundle held by A and B survives the release of A and goes with B; a permanent one
            // stays even without holders.
            if (info.canClear) freed.Add(name);
        }
        foreach (var name in freed)
        {
            var info = m_haveLoadedBundleDict[name];
            info.bundle?.Unload(true);
            info.bundle = null;
            m_haveLoadedBundleDict.Remove(name);
        }
    }

    /// <summary>Adds a holder to a loaded bundle and its loaded dependencies.</summary>
    public void refreshBundleModule(string _bundleName, string _moduleName, bool _isPermanet)
    {
        if (string.IsNullOrEmpty(_bundleName)) return;
        // The dictionary compares names by exact case, so the entry is found only if it was loaded
        // under its lower-case name.
        var name = _bundleName.ToLowerInvariant();
        if (!m_haveLoadedBundleDict.TryGetValue(name, out var info)) return;
        Hold(info, _moduleName, _isPermanet);
        foreach (var d in GetDependencies(name))
            if (m_haveLoadedBundleDict.TryGetValue(d, out var dep)) Hold(dep, _moduleName, _isPermanet);
    }

    private static void Hold(CachedBundleInfo info, string module, bool permanent)
    {
        info.addModule(module);
        if (permanent) info.IsPermanet = true;
    }

    private List<string> GetDependencies(string bundleName)
    {
        // This is the cached list itself, so callers must not change it.
        if (m_bundleDependencyInfoCaches.TryGetValue(bundleName, out var deps)) return deps;
        deps = new List<string>();
        // Without a manifest the list is empty and is cached as such; ReadManifest clears the
        // cache after reading one.
        foreach (var d in _manifest?.GetAllDependencies(bundleName) ?? Array.Empty<string>())
        {
            if (IsSafeBundleName(d)) deps.Add(d);
            else EngineLog.Error("Bundle {0} lists a dependency with a refused name: {1}", bundleName, d);
        }
        m_bundleDependencyInfoCaches[bundleName] = deps;
        return deps;
    }

    private async Task OpenBundle(string moduleName, string bundleName, bool permanent, List<string> requested, List<AssetBundle> outputs)
    {
        if (!m_haveLoadedBundleDict.TryGetValue(bundleName, out var info))
        {
            if (m_loadingBundles.Contains(bundleName))
            {
                // Another load opens it; a failed opening ends the wait with nothing.
                await Frames.Until(() => m_haveLoadedBundleDict.ContainsKey(bundleName) || !m_loadingBundles.Contains(bundleName));
                if (!m_haveLoadedBundleDict.TryGetValue(bundleName, out info)) return;
            }
            else
            {
                if (!IsSafeBundleName(bundleName))
                {
                    EngineLog.Error("Refused to open bundle {0}: the name must be a relative path inside the resource folder", bundleName);
                    return;
                }
                // No await lies between the lookup above and this mark, so on one thread a second
                // caller finds either the entry or the mark and does not open the file again.
                m_loadingBundles.Add(bundleName);
                try
                {
                    var path = ResourceSettings.FindBundlePath(bundleName);
                    var bundle = await AssetBundle.LoadFromFileAsync(path);
                    // A file that is there but does not open is damaged, not missing.
                    bundle ??= await FetchBundle(bundleName, File.Exists(path) ? path : null);
                    info = new CachedBundleInfo(bundle);
                    // Stored even when the fetched bytes gave no bundle; later calls then find the
                    // entry and stop at the null check below, without another try, until Clear
                    // empties the dictionary.
                    m_haveLoadedBundleDict[bundleName] = info;
                }
                catch (Exception e)
                {
                    EngineLog.Error("Bundle {0} could not be loaded: {1}", bundleName, e.Message);
                    // The error ends here, so one failed bundle does not fault the WhenAll in
                    // LoadBundles.
                    return;
                }
                finally
                {
                    // Runs after the entry is stored, so a waiting load that sees the mark gone
                    // finds the bundle's entry, or after an exception finds none and gives up.
                    m_loadingBundles.Remove(bundleName);
                }
            }
        }
        if (info.bundle is null) return;
        if (requested.Contains(bundleName)) outputs.Add(info.bundle);
        Hold(info, moduleName, permanent);
    }

    /// <summary>A bundle name must stay inside the resource folders: relative, without "..".</summary>
    internal static bool IsSafeBundleName(string? name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name) || name.StartsWith('/') || name.StartsWith('\\')) return false;
        // Path.IsPathRooted follows the platform: "C:/x" is rooted on Windows but not on Unix, so
        // a colon is refused separately.
        if (name.Contains(':')) return false;
        // Whole segments are compared, so "a..b.uab" passes and "a/../b.uab" is refused.
        foreach (var part in name.Split('/', '\\'))
            if (part == "..") return false;
        return true;
    }
}
