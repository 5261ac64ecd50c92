using System.Text;
using Engine;

namespace Client.Library;

public static partial class Utils
{
    /// <summary>The first enabled camera on an active object whose culling mask takes the layer (mod 32); none when no camera does.</summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        foreach (var cam in EngineObject.FindObjectsOfType<Camera>())
            if (cam.Enabled && cam.SeesLayer(layer)) return cam;
        return null;
    }

    /// <summary>Hands the object's subtree to static batching: its meshes are combined, one per material.</summary>
    public static void Combine(SceneObject scene) => StaticBatching.Combine(Required(scene));

    public static void SetScale(Transform trans, float scaleX, float scaleY, float scaleZ)
    {
        Required(trans).LocalScale = new Vector3(scaleX, scaleY, scaleZ);
    }

    /// <summary>World position zero and world rotation identity.</summary>
    public static void Zero(Transform trans)
    {
        Required(trans);
        trans.Position = Vector3.zero;
        trans.Rotation = Quaternion.identity;
    }

    /// <summary>Re-parents keeping the world placement, then writes the world values into the local ones.</summary>
    public static void MakeRelation(Transform son, Transform parent, bool withScale = true)
    {
        Required(son);
        son.SetParent(parent, true);
        son.LocalPosition = son.Position;
        son.LocalRotation = son.Rotation;
        if (withScale) son.LocalScale = son.LossyScale;
    }

    public static void MakeParent(SceneObject son, SceneObject parent, bool withScale = true) =>
        MakeRelation(Required(son).Transform, Required(parent).Transform, withScale);

    /// <summary>Re-parents with local position zero, rotation identity and scale one.</summary>
    public static void MakeDirectRelation(Transform son, Transform parent)
    {
        Required(son);
        son.SetParent(parent, false);
        son.LocalPosition = Vector3.zero;
        son.LocalRotation = Quaternion.identity;
        son.LocalScale = Vector3.one;
    }

    /// <summary>Moves son and its subtree to parent's layer, then re-parents it (keeping the world placement when useTrans).</summary>
    public static void MakeRelation(SceneObject son, SceneObject parent, bool useTrans = true)
    {
        Required(son);
        Required(parent);
        SetLayer(son, parent.Layer);
        if (useTrans)
        {
            MakeRelation(son.Transform, parent.Transform, true);
            return;
        }
        son.Transform.SetParent(parent.Transform, false);
        son.Transform.LocalPosition = Vector3.zero;
        son.Transform.LocalEulerAngles = Vector3.zero;
        son.Transform.LocalScale = Vector3.one;
    }

    /// <summary>Sets the layer of the object and of every descendant.</summary>
    public static void SetLayer(SceneObject go, int layer)
    {
        Required(go).Layer = layer;
        SetChildLayer(go, layer);
    }

    /// <summary>Sets the layer of every descendant, not of the object itself.</summary>
    public static void SetChildLayer(SceneObject go, int layer)
    {
        var t = Required(go).Transform;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i).SceneObject, layer);
    }

    public static Transform? FindRoot(Transform? child) => child is null ? null : child.Root;

    /// <summary>The first transform named childName in depth-first pre-order, the root itself first.</summary>
    public static Transform? Find(Transform root, string childName) =>
        Find(root, name => string.Equals(name, childName, StringComparison.Ordinal));

    public static Transform? Find(Transform root, Func<string, bool> match)
    {
        Required(root);
        Transform? hit = null;
        Traverse(root, t =>
        {
            if (!match(t.SceneObject.Name)) return false;
            hit = t;
            return true;
        });
        return hit;
    }

    /// <summary>Visits in depth-first pre-order and stops at the first transform the predicate accepts.</summary>
    public static bool Traverse(Transform? root, Func<Transform, bool> onTraverse)
    {
        if (root is null) return false;
        if (onTraverse(root)) return true;
        for (int i = 0; i < root.ChildCount; i++)
            if (Traverse(root.GetChild(i), onTraverse)) return true;
        return false;
    }

    /// <summary>Calls the action on every transform of the tree in depth-first pre-order.</summary>
    public static void Traverse(Transform root, Action<Transform> onTraverse)
    {
        Required(root);
        onTraverse(root);
        for (int i = 0; i < root.ChildCount; i++) Traverse(root.GetChild(i), onTraverse);
    }

    /// <summary>Logs the tree as one message, two spaces of indent per depth.</summary>
    public static void PrintTransform(Transform root)
    {
        var sb = new StringBuilder();
        AppendTree(sb, Required(root), 0);
        EngineLog.Info(sb.ToString());
    }

    private static void AppendTree(StringBuilder sb, Transform t, int depth)
    {
        sb.Append(' ', 2 * depth).Append(t.SceneObject.Name).Append('\n');
        for (int i = 0; i < t.ChildCount; i++) AppendTree(sb, t.GetChild(i), depth + 1);
    }

    private static T Required<T>(T? o) where T : EngineObject
    {
        if (!EngineObject.IsAlive(o)) throw new ArgumentNullException(typeof(T).Name, $"{typeof(T).Name} is absent");
        return o!;
    }
}
