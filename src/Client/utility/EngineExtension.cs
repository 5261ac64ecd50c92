using Engine;

namespace Client.Library;

/// <summary>Subtree helpers offered to scripts as methods of scene objects and transforms.</summary>
public static class EngineExtension
{
    /// <summary>How far out of view <see cref="MoveToFarAwayPos"/> moves an object along z.</summary>
    public const float FarAwayDistance = 90000f;

    public static void DestroyAllChildren(this SceneObject parent) => DestroyAllChildren(parent.Transform);

    /// <summary>Destroys (deferred) every child's object, from the last child to the first.</summary>
    public static void DestroyAllChildren(this Transform parentTrans)
    {
        for (int i = parentTrans.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(parentTrans.GetChild(i).SceneObject);
    }

    /// <summary>The named layer on the object and every active descendant.</summary>
    public static void ChangeAllChildrenLayer(this SceneObject parent, string layerName)
    {
        var layer = LayerMask.NameToLayer(layerName);
        if (layer < 0) throw new ArgumentException($"no layer named {layerName}", nameof(layerName));
        foreach (var t in ActiveSubtree(parent)) t.SceneObject.Layer = layer;
    }

    public static void ChangeAllChildrenSorting(this SceneObject parent, string layerName)
    {
        foreach (var r in Renderers(parent)) r.SortingLayerName = layerName;
    }

    public static void ChangeAllChildrenSorting(this SceneObject parent, int sortingOrder)
    {
        foreach (var r in Renderers(parent)) r.SortingOrder = sortingOrder;
    }

    public static void ChangeAllChildrenSorting(this SceneObject parent, string layerName, int sortingOrder)
    {
        foreach (var r in Renderers(parent))
        {
            r.SortingOrder = sortingOrder;
            r.SortingLayerName = layerName;
        }
    }

    public static void MoveToFarAwayPos(this SceneObject target) => target.Transform.Position += new Vector3(0, 0, -FarAwayDistance);

    public static void MoveBackFromFarAwayPos(this SceneObject target) => target.Transform.Position += new Vector3(0, 0, FarAwayDistance);

    /// <summary>Every T of the subtree (inactive ones included) by its object's name; a repeated name is an error.</summary>
    public static Dictionary<string, T> GetUIDiction<T>(this SceneObject root) where T : Component
    {
        var map = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var c in root.GetComponentsInChildren<T>(true))
            if (!map.TryAdd(c.SceneObject.Name, c)) throw new InvalidOperationException($"GetUIDiction: the name {c.SceneObject.Name} occurs twice under {root.Name}");
        return map;
    }

    private static IEnumerable<Transform> ActiveSubtree(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var stack = new Stack<Transform>();
        stack.Push(parent.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            for (int i = t.ChildCount - 1; i >= 0; i--)
                if (t.GetChild(i).SceneObject.ActiveSelf) stack.Push(t.GetChild(i));
        }
    }

    private static IEnumerable<Renderer> Renderers(SceneObject parent) =>
        ActiveSubtree(parent).SelectMany(t => t.SceneObject.GetComponents<Renderer>()).ToArray();
}
