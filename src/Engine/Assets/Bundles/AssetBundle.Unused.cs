using System.Runtime.CompilerServices;

namespace Engine;

public sealed partial class AssetBundle
{
    /// <summary>
    /// Frees the decoded assets of every open bundle that nothing else holds: no scene object, script, cache record or
    /// other kept asset. The bundles let go of their decoded objects, a full collection runs, and what is still alive
    /// afterwards (someone holds it) is taken back, so a later load finds the same object; the rest is gone and decodes
    /// anew when loaded again. GPU copies of the textures let go are released (one in use is uploaded again when drawn).
    /// </summary>
    /// <returns>How many decoded assets (main objects with their sub-assets) were freed.</returns>
    internal static int UnloadUnusedAssets()
    {
        var released = LetGo();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int freed = 0;
        foreach (var (bundle, name, objects) in released)
        {
            if (TryTakeBack(objects, out var alive) && !bundle.IsDestroyed && !bundle._loaded.ContainsKey(name)) bundle._loaded[name] = alive;
            else freed++;
        }
        return freed;
    }

    /// <summary>Drops every open bundle's strong hold on its decoded assets; kept apart so no local keeps them alive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(AssetBundle bundle, string name, WeakReference<EngineObject>[] objects)> LetGo()
    {
        var released = new List<(AssetBundle, string, WeakReference<EngineObject>[])>();
        foreach (var bundle in s_open.ToArray())
        {
            foreach (var (name, objs) in bundle._loaded)
            {
                foreach (var o in objs)
                    if (o is Texture2D t) RenderBackends.Release(t);
                released.Add((bundle, name, objs.Select(o => new WeakReference<EngineObject>(o)).ToArray()));
            }
            bundle._loaded.Clear();
        }
        return released;
    }

    private static bool TryTakeBack(WeakReference<EngineObject>[] objects, out EngineObject[] alive)
    {
        alive = new EngineObject[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            // A destroyed object is no longer the bundle's to hand out.
            if (!objects[i].TryGetTarget(out var o) || o.IsDestroyed) return false;
            alive[i] = o;
        }
        return true;
    }
}
