/*
 * Turns a live object tree into template nodes in two passes. MakeNodes first creates a node for
 * each object and records the pair in a dictionary; Capture then reads the components' stored
 * members. CaptureValue uses that dictionary to tell references inside the tree, which become
 * LocalRef, from those outside, which keep pointing at the same live object.
 */
using System.Collections;

namespace Engine;

/// <summary>Takes a live object tree apart into a template tree: components, stored members, and references inside it.</summary>
public static class TemplateCapture
{
    public static TemplateNode Capture(SceneObject root)
    {
        var nodes = new Dictionary<SceneObject, TemplateNode>(ReferenceEqualityComparer.Instance);
        // The whole dictionary must be filled before values are read. Otherwise a reference to an
        // object later in the tree would be taken for an outside one, and a clone would point at
        // the original.
        var rootNode = MakeNodes(root, nodes);
        foreach (var (so, node) in nodes)
            foreach (var c in so.Components)
            {
                if (c.IsDestroyed) continue;
                var tc = new TemplateComponent(c.GetType());
                foreach (var m in SerializedMembers.For(c.GetType()))
                {
                    if (!m.Written) continue;
                    object? value;
                    // A getter that throws costs just this member: it is left out of the fields,
                    // so instantiation does not set it.
                    try { value = m.Get(c); }
                    catch (Exception e) { EngineLog.Warning("Cloning {0}: {1}.{2} could not be read: {3}", root.Name, c.GetType().Name, m.Name, e.Message); continue; }
                    tc.Fields.Add(new(m.Name, CaptureValue(value, m.Type, nodes)));
                }
                node.Components.Add(tc);
            }
        return rootNode;
    }

    private static TemplateNode MakeNodes(SceneObject so, Dictionary<SceneObject, TemplateNode> nodes)
    {
        var n = new TemplateNode { Name = so.Name, Active = so.ActiveSelf, Layer = so.Layer, Tag = so.Tag };
        nodes[so] = n;
        // Skipping a destroyed child skips its whole subtree, and references into it are then not
        // found in the dictionary.
        foreach (var c in so.Transform.Children)
            if (!c.SceneObject.IsDestroyed) n.Children.Add(MakeNodes(c.SceneObject, nodes));
        return n;
    }

    private static object? CaptureValue(object? v, Type t, Dictionary<SceneObject, TemplateNode> nodes)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject o:
                if (!o) return null;
                if (o is SceneObject so) return nodes.TryGetValue(so, out var n) ? new LocalRef(n, null, null) : new ObjectRef(o);
                if (o is Component c && nodes.TryGetValue(c.SceneObject, out var cn))
                {
                    // The index counts live components of exactly this type on the object, so the
                    // second of two gets 1 and can be told from the first.
                    var same = c.SceneObject.Components.Where(x => x.GetType() == c.GetType() && !x.IsDestroyed).ToList();
                    return new LocalRef(cn, null, c.GetType(), Math.Max(0, same.IndexOf(c)));
                }
                return new ObjectRef(o);
            case string: return v;
        }
        // Arrays implement IList as well, so both forms end up as a TemplateList; the instantiator
        // picks the form from the member's type.
        if (SerializedMembers.ListElement(t) is { } elem && v is IList list)
        {
            var items = new List<object?>(list.Count);
            foreach (var i in list) items.Add(CaptureValue(i, elem, nodes));
            return new TemplateList(elem, items);
        }
        // The runtime type is used rather than the declared one, so it is recorded with the fields
        // and the same type is created again.
        if (SerializedMembers.IsPlainStruct(v.GetType()))
        {
            var fields = new List<KeyValuePair<string, object?>>();
            foreach (var m in SerializedMembers.For(v.GetType())) fields.Add(new(m.Name, CaptureValue(m.Get(v), m.Type, nodes)));
            return new TemplateStruct(v.GetType(), fields);
        }
        // What remains, such as numbers, enums and engine values like Vector3, is stored as it is.
        return v;
    }
}
