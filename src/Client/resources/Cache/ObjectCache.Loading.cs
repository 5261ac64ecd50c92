/*
 * Turns the names a queued task still lacks into records in m_cachedAssets. ServeTask awaits
 * LoadAssets, which sorts the names by bundle, has ResManager open those bundles for the group,
 * and runs LoadFromBundle on the opened ones. Pick then chooses which loaded object a record
 * keeps. m_loadingAssets marks names while they load, so an overlapping request waits instead of
 * making a second record.
 */
using Engine;

namespace Client.Library;

public partial class ObjectCache
{
    private readonly HashSet<string> m_loadingAssets = new(StringComparer.Ordinal);

    /// <summary>Groups the names by bundle, opens the bundles (and dependencies) for the group, then loads each bundle's names.</summary>
    private async Task LoadAssets(bool permanent, string group, List<string> names)
    {
        var byBundle = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var name in names)
        {
            if (string.IsNullOrEmpty(name)) continue;
            if (m_cachedAssets.TryGetValue(name, out var rec)) { Refresh(rec, name, group, permanent); continue; }
            var bundle = ResManager.instance.BundlePathByAssetName(name);
            // A name without a known bundle is skipped silently; the task still finishes and its
            // callback runs without that asset.
            if (bundle is null) continue;
            if (!byBundle.TryGetValue(bundle, out var list)) { byBundle[bundle] = list = new(); order.Add(bundle); }
            if (!list.Contains(name)) list.Add(name);
        }
        if (order.Count == 0) return;
        var outputs = new List<AssetBundle>();
        await ResManager.instance.LoadBundles(group, order, outputs, null, permanent);
        var steps = new List<Task>();
        // Distinct stops a bundle listed twice from being loaded twice. An opened bundle is used
        // when its Name equals a path collected above.
        foreach (var b in outputs.Distinct())
            if (byBundle.TryGetValue(b.Name, out var list)) steps.Add(LoadFromBundle(permanent, group, b, list));
        await Task.WhenAll(steps);
    }

    private async Task LoadFromBundle(bool permanent, string group, AssetBundle bundle, List<string> names)
    {
        Debuger.AssertFormat(ResManager.instance.GetAssetNamesInBundle(bundle).Count > 0, "bundle {0} 中没有assets!", bundle.Name);
        foreach (var name in names)
        {
            // The wait ends with a record, which is joined below, or with the mark gone, in which
            // case this call loads the name itself.
            if (!m_cachedAssets.ContainsKey(name) && m_loadingAssets.Contains(name))
                await Frames.Until(() => m_cachedAssets.ContainsKey(name) || !m_loadingAssets.Contains(name));
            if (m_cachedAssets.TryGetValue(name, out var rec))
            {
                rec.AddModuleName(group);
                if (permanent) rec.IsPermanent = true;
                continue;
            }
            m_loadingAssets.Add(name);
            try
            {
                var picked = Pick(bundle.LoadAssetWithSubAssets(name));
                // Nothing usable was loaded, so no record is made; the finally still removes the
                // mark, and a later request can try again.
                if (picked is null) continue;
                var made = new ObjectCacheRec(picked);
                made.AddModuleName(group);
                made.IsPermanent = permanent;
                m_cachedAssets[name] = made;
            }
            finally { m_loadingAssets.Remove(name); }
        }
    }

    /// <summary>The first loaded object, except that a sprite replaces a texture (an image cut into sprites yields its first sprite).</summary>
    internal static EngineObject? Pick(EngineObject[] loaded)
    {
        // For texture, sprite A, sprite B the pick goes from the texture to A and stays there,
        // since A is no longer a texture.
        EngineObject? pick = null;
        foreach (var o in loaded)
        {
            if (!o) continue;
            if (pick is null) pick = o;
            else if (AssetKinds.IsTexture(pick) && AssetKinds.IsSprite(o)) pick = o;
        }
        return pick;
    }
}
