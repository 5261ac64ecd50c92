/*
 * Reads the two indexes that bundle loading rests on, the dependency manifest and the asset
 * mapping. Init runs ReadManifest first, because ReadMapping goes through LoadBundle, which looks
 * up dependencies in the manifest. ParseMapping then fills one dictionary from asset to bundle and
 * one from bundle to assets.
 */
using Engine;

namespace Client.Library;

public partial class ResManager
{
    private async Task ReadManifest()
    {
        var platform = ResourceSettings.Platform ?? throw new PlatformNotSupportedException("no platform folder for " + Application.Platform);
        // Opened directly, since LoadBundle would ask for dependencies that only this manifest can
        // give.
        var bundle = await AssetBundle.LoadFromFileAsync(ResourceSettings.FindBundlePath(platform)) ?? await FetchBundle(platform);
        if (bundle is null) throw new InvalidDataException($"manifest bundle {platform} could not be opened");
        try
        {
            _manifest = await bundle.LoadAssetAsync(ManifestAssetName, typeof(BundleManifest)) as BundleManifest;
        }
        finally
        {
            bundle.Unload(false);
        }
        m_bundleDependencyInfoCaches.Clear();
    }

    private async Task ReadMapping()
    {
        // The callback keeps its failure here and it is thrown after the load, so Init stops
        // before it sets Initialized.
        Exception? failure = null;
        await LoadBundle(GlobalConfigBundle, GlobalResModule, true, bundle =>
        {
            try
            {
                if (bundle is null) throw new InvalidDataException($"bundle {GlobalConfigBundle} could not be opened");
                var text = bundle.LoadAsset<TextAsset>(MappingAssetName) ?? throw new InvalidDataException($"{MappingAssetName} is missing from {GlobalConfigBundle}");
                ParseMapping(text.Text);
            }
            catch (Exception e) { failure = e; }
        });
        if (failure is not null) throw failure;
    }

    /// <summary>Reads "asset_mapping.txt": CR LF lines of bundle,asset,asset...; the first line naming an asset wins.</summary>
    internal void ParseMapping(string text)
    {
        _bundleMappingDict.Clear();
        _bundleIncludeAssetNameDict.Clear();
        foreach (var line in text.Split("\r\n"))
        {
            if (line.Length == 0) continue;
            var fields = line.Split(',');
            if (fields.Length < 2) continue;
            var bundle = fields[0];
            if (!IsSafeBundleName(bundle))
            {
                EngineLog.Error("{0}: refused bundle name {1}", MappingAssetName, bundle);
                continue;
            }
            // A repeated bundle ends the parsing, while a refused name or a line without assets is
            // only skipped.
            if (_bundleIncludeAssetNameDict.ContainsKey(bundle))
                throw new InvalidDataException($"{MappingAssetName}: bundle {bundle} has more than one line");
            var names = fields.Skip(1).ToList();
            _bundleIncludeAssetNameDict[bundle] = names;
            // After "a.uab,x" and "b.uab,x,z", x maps to a.uab, though the list of b.uab still
            // names it.
            foreach (var n in names) _bundleMappingDict.TryAdd(n, bundle);
        }
    }
}
