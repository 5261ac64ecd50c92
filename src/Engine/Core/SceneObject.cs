/*
 * Joins one Transform and a list of components into a node of the scene graph, and carries
 * activity changes and destruction down its subtree. The hierarchy itself lives in the Transforms,
 * so the node reaches its parent and children through them, while World holds the roots. Effective
 * activity is cached, so SetActive and Transform.SetParent both go through RefreshActive, which
 * settles a parent before its children. Destruction disables the subtree in one pass, runs destroy
 * callbacks in a second, then unlinks the top node.
 */
namespace Engine;

/// <summary>A named object in the scene graph: a transform, components, an active flag and children.</summary>
public sealed class SceneObject : EngineObject
{
    /// <summary>
    /// Kept in the order of adding, with the Transform in the first slot; lookups return the first
    /// match in this order.
    /// </summary>
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag combined with the ancestors' flags; RefreshActive and the
    /// destroy path keep it current.
    /// </summary>
    private bool _activeInHierarchy;

    /// <summary>Creates an active root object with the given components added in order.</summary>
    public SceneObject(string name = "New Object", params Type[] components)
    {
        Name = name;
        // The transform kind is settled before anything is attached, so a RectTransform anywhere
        // in the arguments counts and the loop below skips transform types.
        var wantsRect = Array.Exists(components, t => typeof(RectTransform).IsAssignableFrom(t));
        Transform = wantsRect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        // Set before the components are added, so they attach to an object that already reads as
        // active.
        _activeInHierarchy = true;
        World.AddRoot(this);
        foreach (var t in components)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    /// <summary>
    /// Adding a RectTransform to an object with a plain transform replaces this instance, so a
    /// reference cached earlier then points to a destroyed one.
    /// </summary>
    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>
    /// EngineObject.DontDestroyOnLoad sets this on the root of the hierarchy, which may not be the
    /// object passed to it.
    /// </summary>
    public bool KeepAcrossSceneLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>
    /// A live view of the list, not a copy: adding or removing a component while enumerating it
    /// throws.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The component list itself, for engine loops that must not allocate an enumerator.</summary>
    internal List<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs enable/disable callbacks where it changed.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        // With the own flag on but the parent inactive this gives false, and the own flag stays
        // on, so reactivating the parent brings the object back.
        bool now = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            // The loop runs over a copy because a callback may add or remove components.
            foreach (var c in _components.ToArray()) c.OnActiveChanged();
        }
        // Children come last because each reads this object's updated ActiveInHierarchy.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.RefreshActive();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {type.Name} to destroyed object {Name}");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract) throw new ArgumentException($"{type.FullName} is not a component type");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // Only a request for RectTransform on a plain transform swaps it; any other transform
            // type returns the one in place, since an object has exactly one.
            if (type == typeof(RectTransform) && Transform is not Engine.RectTransform) return ReplaceTransform(new RectTransform());
            return Transform;
        }
        // GetComponent also matches derived types, so an instance of a subclass counts as the
        // existing one.
        if (type.IsDefined(typeof(DisallowMultipleComponentAttribute), false) && GetComponent(type) is { } existing) return existing;
        // Companions are added by recursion, so their own requirements come first and they are all
        // in place before this component is created.
        foreach (RequireComponentAttribute req in type.GetCustomAttributes(typeof(RequireComponentAttribute), true))
            foreach (var t in req.Types)
                if (GetComponent(t) is null) AddComponent(t);
        var c = (Component)Activator.CreateInstance(type)!;
        // Attached first so it knows its object, then listed, so that OnAttached can already find
        // it through GetComponent.
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
        return c;
    }

    /// <summary>Swaps a plain transform for a rect transform, keeping parent, children and local values.</summary>
    private RectTransform ReplaceTransform(RectTransform rt)
    {
        var old = Transform;
        rt.Attach(this);
        // CopyFrom takes over the old transform's slot in the parent's child list and points the
        // children at the new one, so sibling order survives and no reparenting callbacks run.
        rt.CopyFrom(old);
        // Reusing the index keeps the transform in its place in the component order.
        _components[_components.IndexOf(old)] = rt;
        Transform = rt;
        old.MarkDestroyed();
        return rt;
    }

    /// <summary>
    /// The ?? operator tests the plain reference, which is enough because GetComponent skips
    /// destroyed components.
    /// </summary>
    public T GetOrAddComponent<T>() where T : Component => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first component whose type's full or short name is <paramref name="typeName"/>; for scripts.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            if (c.IsDestroyed) continue;
            // Climbs the base types and stops before Component, so a base class name finds a
            // derived component but "Component" itself matches nothing.
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.FullName == typeName || t.Name == typeName) return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object has no active descendants, so the whole branch can be skipped.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the caller's list, parent before children, so one list serves the whole
    /// recursion.
    /// </summary>
    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name, or by a "a/b/c" path from a root; null when none.</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            // A leading slash limits the first name to roots; without it, any active object may
            // start the path. "/a/b/c" gives first "a" and rest "b/c", while "/a" looks for a root
            // named "a".
            var rooted = nameOrPath.StartsWith('/');
            var path = nameOrPath.TrimStart('/');
            var slash = path.IndexOf('/');
            if (slash < 0) return FindByName(path, rooted);
            var first = path[..slash];
            var rest = path[(slash + 1)..];
            foreach (var o in rooted ? World.Roots : World.AllObjects())
            {
                if (!o.ActiveInHierarchy || o.Name != first) continue;
                var hit = o.Transform.Find(rest);
                // Transform.Find also returns inactive objects, hence the check; on a miss the
                // search goes on with the next object of the same name.
                if (hit is not null && hit.SceneObject.ActiveInHierarchy) return hit.SceneObject;
            }
            return null;
        }
        return FindByName(nameOrPath, false);
    }

    private static SceneObject? FindByName(string name, bool rootsOnly)
    {
        foreach (var o in rootsOnly ? World.Roots : World.AllObjects())
            if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Calls the public method of that name, with no argument or one string argument, on every component.</summary>
    public void SendMessage(string methodName, string? arg = null)
    {
        bool found = false;
        foreach (var c in _components.ToArray())
        {
            // The overload taking a string wins over the parameterless one, which is called
            // without the argument.
            var m = c.GetType().GetMethod(methodName, [typeof(string)]) ?? c.GetType().GetMethod(methodName, Type.EmptyTypes);
            if (m is null) continue;
            found = true;
            // Reflection wraps what the method throws; the inner exception is logged and the
            // remaining components still get the message.
            try { m.Invoke(c, m.GetParameters().Length == 1 ? [arg] : null); }
            catch (System.Reflection.TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{methodName}"); }
        }
        if (!found) EngineLog.Warning("SendMessage {0} has no receiver on {1}", methodName, Name);
    }

    internal void RemoveComponent(Component c)
    {
        if (!_components.Contains(c)) return;
        // Callbacks run while the component is still listed, so they can look it up; only then is
        // it removed and marked.
        c.RunDestroyCallbacks();
        _components.Remove(c);
        c.MarkDestroyed();
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        // Disable the whole subtree first, then run destroy callbacks, children before their parent's siblings.
        var wasActive = _activeInHierarchy;
        // Cleared before the callbacks so they see the object as inactive. If it was already
        // inactive, so is everything below, and the disable pass is skipped.
        _activeInHierarchy = false;
        if (wasActive) DisableSubtree();
        DestroySubtree();
        Transform.DetachFromParent();
        World.RemoveRoot(this);
    }

    private void DisableSubtree()
    {
        foreach (var c in _components.ToArray()) c.OnActiveChanged();
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // An inactive child's subtree is inactive already, so its components must not be told
            // again.
            if (!child._activeInHierarchy) continue;
            child._activeInHierarchy = false;
            child.DisableSubtree();
        }
    }

    private void DestroySubtree()
    {
        foreach (var c in _components.ToArray())
        {
            // The transform is marked only after the children are done, so their callbacks can
            // still walk up through it.
            if (c is Transform) continue;
            c.RunDestroyCallbacks();
            c.MarkDestroyed();
        }
        // Only the top object is detached, in DestroyNow; descendants stay linked to their
        // destroyed parents.
        foreach (var child in Transform.Children.ToArray())
            child.SceneObject.DestroySubtree();
        Transform.MarkDestroyed();
        MarkDestroyed();
        World.Forget(this);
    }
}
