/*
 * Turns a template tree back into live objects, in an order that lets references resolve. The
 * objects are created under an inactive top, then the components of every node are added, and then
 * Materialize converts the stored values and the members are set. A map from node to object,
 * carried in Ctx, lets ResolveLocal find targets inside the new tree. Parenting and activation
 * come last, and failures on single components or members are logged and skipped.
 */
using System.Collections;

namespace Engine;

/// <summary>Builds live scene objects from a template tree: objects first, then components, then member values, then activation.</summary>
public static class TemplateInstantiator
{
    /// <summary>
    /// Creates the tree; with a parent it becomes the parent's child, keeping the template's local placement unless
    /// <paramref name="worldPositionStays"/> keeps its world placement. Behaviours wake once every member is set.
    /// </summary>
    public static SceneObject Instantiate(TemplateNode root, Transform? parent = null, bool worldPositionStays = false)
    {
        // Nodes are compared by identity, so two nodes with the same content still get separate
        // objects.
        var map = new Dictionary<TemplateNode, SceneObject>(ReferenceEqualityComparer.Instance);
        var top = new SceneObject(root.Name);
        top.SetActive(false); // nothing wakes before its members are set
        map[root] = top;
        BuildChildren(root, top, map);

        // Components are collected for the whole tree before a value is set, because a member may
        // refer to a component on a node that comes later.
        var comps = new List<(TemplateComponent Tc, Component C)>();
        foreach (var (node, so) in map)
            foreach (var tc in node.Components)
            {
                try { comps.Add((tc, so.AddComponent(tc.Type))); }
                catch (Exception e) { EngineLog.Warning("Instantiating {0}: {1} could not be added to {2}: {3}", root.Name, tc.Type.Name, node.Name, e.Message); }
            }

        var ctx = new Ctx(map, top);
        foreach (var (tc, c) in comps)
            foreach (var (name, value) in tc.Fields)
            {
                var m = SerializedMembers.Find(tc.Type, name);
                // A stored name the type does not have is ignored without a warning.
                if (m is null) continue;
                try { m.Set(c, Materialize(value, m.Type, ctx)); }
                catch (Exception e) { EngineLog.Warning("Instantiating {0}: {1}.{2} could not be set: {3}", root.Name, tc.Type.Name, name, e.Message); }
            }

        foreach (var (node, so) in map) { so.Layer = node.Layer; so.Tag = node.Tag; }
        // Until now the top had no parent, so its local placement was also its world placement.
        // With a stored position of (1, 0, 0), worldPositionStays keeps that point in the world;
        // without it, the value becomes an offset from the parent.
        if (parent is not null) top.Transform.SetParent(parent, worldPositionStays);
        // Children got their own active flags while under the inactive top, so this one call
        // activates the tree; a root stored as inactive stays so.
        top.SetActive(root.Active);
        return top;
    }

    private static void BuildChildren(TemplateNode node, SceneObject so, Dictionary<TemplateNode, SceneObject> map)
    {
        foreach (var child in node.Children)
        {
            var c = new SceneObject(child.Name);
            // The child joins the inactive tree here, before it receives components, so they
            // cannot wake early.
            c.Transform.SetParent(so.Transform, false);
            c.SetActive(child.Active);
            map[child] = c;
            BuildChildren(child, c, map);
        }
    }

    private sealed record Ctx(Dictionary<TemplateNode, SceneObject> Map, SceneObject Root);

    private static object? Materialize(object? v, Type t, Ctx ctx)
    {
        switch (v)
        {
            // Value types cannot hold null, so an int member gets 0 and a struct its default
            // instance.
            case null: return t.IsValueType ? Activator.CreateInstance(t) : null;
            // An asset that is unresolved or of the wrong type for the member becomes null instead
            // of throwing.
            case AssetRef a: return a.Resolved is { } r && t.IsInstanceOfType(r) ? r : null;
            case ObjectRef o: return t.IsInstanceOfType(o.Target) ? o.Target : null;
            case LocalRef l: return ResolveLocal(l, t, ctx);
            case TemplateList l:
                {
                    // Items are converted against the list's own element type, so nested
                    // references and structs are resolved before the container is made.
                    var items = l.Items.Select(i => Materialize(i, l.ElementType, ctx)).ToList();
                    if (t.IsArray)
                    {
                        var arr = Array.CreateInstance(l.ElementType, items.Count);
                        for (int i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
                        return arr;
                    }
                    var list = (IList)Activator.CreateInstance(t)!;
                    foreach (var i in items) list.Add(i);
                    return list;
                }
            case TemplateStruct s:
                {
                    // The instance is held as an object, so for a struct the setters change this
                    // one box and not a copy. Fields missing from the template keep their initial
                    // values.
                    var o = Activator.CreateInstance(s.Type)!;
                    foreach (var (name, value) in s.Fields)
                        if (SerializedMembers.Find(s.Type, name) is { } m) m.Set(o, Materialize(value, m.Type, ctx));
                    return o;
                }
            default: return v;
        }
    }

    private static object? ResolveLocal(LocalRef l, Type t, Ctx ctx)
    {
        SceneObject? so = null;
        // A node reference wins over a path, and a path is looked up from the top of the new tree.
        if (l.Node is not null) ctx.Map.TryGetValue(l.Node, out so);
        else if (l.Path is not null) so = ctx.Root.Transform.Find(l.Path)?.SceneObject;
        if (so is null) return null;
        // The && binds first: a SceneObject member gets the object itself in any case, an
        // EngineObject member only when no component type was stored.
        if (t == typeof(SceneObject) || t == typeof(EngineObject) && l.ComponentType is null) return so;
        var ct = l.ComponentType ?? t;
        var matches = so.Components.Where(c => ct.IsInstanceOfType(c) && !c.IsDestroyed).ToList();
        // Index 1 with two matches gives the second; an index past the end gives null, not an
        // exception.
        var hit = l.ComponentIndex < matches.Count ? matches[l.ComponentIndex] : null;
        return hit is not null && t.IsInstanceOfType(hit) ? hit : null;
    }
}
