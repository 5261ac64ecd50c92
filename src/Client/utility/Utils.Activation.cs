using Engine;

namespace Client.Library;

public static partial class Utils
{
    /// <summary>Activating also activates every inactive child, recursively; deactivating affects the object only.</summary>
    public static void SetActive(SceneObject? gb, bool active)
    {
        if (!EngineObject.IsAlive(gb)) return;
        if (!active)
        {
            gb!.SetActive(false);
            return;
        }
        Activate(gb!);
    }

    private static void Activate(SceneObject go)
    {
        go.SetActive(true);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf) Activate(child);
        }
    }

    /// <summary>Sets the object's own active flag only when it differs.</summary>
    public static void SetActiveSelf(SceneObject? gb, bool active)
    {
        if (!EngineObject.IsAlive(gb)) return;
        if (gb!.ActiveSelf != active) gb.SetActive(active);
    }

    /// <summary>Applies <see cref="SetActive"/> to the topmost ancestor.</summary>
    public static void SetActiveHierarchy(SceneObject? gb, bool active)
    {
        if (!EngineObject.IsAlive(gb)) return;
        SetActive(gb!.Transform.Root.SceneObject, active);
    }

    /// <summary>Applies <see cref="SetActive"/> to each direct child in sibling order.</summary>
    public static void SetChildrenActive(SceneObject root, bool active)
    {
        var t = Required(root).Transform;
        foreach (var child in t.Children.ToArray()) SetActive(child.SceneObject, active);
    }

    /// <summary>Deactivates an active scene object, then destroys the object at the end of the frame.</summary>
    public static void Free(EngineObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (obj is SceneObject so && so.ActiveSelf) so.SetActive(false);
        EngineObject.Destroy(obj);
    }

    public static void FreeAndNull<T>(ref T? obj) where T : EngineObject
    {
        if (!EngineObject.IsAlive(obj)) return;
        Free(obj);
        obj = null;
    }

    /// <summary>Asks the runtime for a full garbage collection.</summary>
    public static void RequireGC() => GC.Collect();
}
