/*
 * Keeps the lists of root objects, behaviours and queued destroys that the frame loop works from.
 * EngineLoop calls the passes in a fixed order: fixed updates, starts, updates, late updates, then
 * deferred destroys. Those passes walk a snapshot in registration order and test each behaviour
 * when its turn comes, so callbacks may change the lists meanwhile.
 */
namespace Engine;

/// <summary>The engine's registry of live objects: roots, behaviours, deferred destroys.</summary>
public static class World
{
    private static readonly List<SceneObject> s_roots = new();
    private static readonly List<Behaviour> s_behaviours = new();
    private static readonly List<EngineObject> s_pendingDestroy = new();
    /// <summary>
    /// Shared by the frame passes and reused between them, so that a pass need not allocate an
    /// array.
    /// </summary>
    private static Behaviour[] s_scratch = new Behaviour[64];

    public static IReadOnlyList<SceneObject> Roots => s_roots;

    /// <summary>Every live scene object, depth first from the roots in order.</summary>
    public static IEnumerable<SceneObject> AllObjects()
    {
        // The iterators hand control back to the caller between objects, so roots and children are
        // copied before walking in case the caller changes them.
        foreach (var r in s_roots.ToArray())
            foreach (var o in Walk(r)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        // Checked when the walk arrives, so a destroyed object hides its whole subtree, even if it
        // was destroyed during the enumeration.
        if (o.IsDestroyed) yield break;
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var d in Walk(c.SceneObject)) yield return d;
    }

    internal static void AddRoot(SceneObject o) { if (!s_roots.Contains(o)) s_roots.Add(o); }
    internal static void RemoveRoot(SceneObject o) => s_roots.Remove(o);
    /// <summary>
    /// Gives -1 for an object that is not a root.
    /// </summary>
    internal static int RootIndex(SceneObject o) => s_roots.IndexOf(o);
    internal static void Forget(SceneObject o) => s_roots.Remove(o);

    internal static void Register(Behaviour b) => s_behaviours.Add(b);
    internal static void Unregister(Behaviour b) => s_behaviours.Remove(b);

    internal static void ScheduleDestroy(EngineObject o)
    {
        if (!s_pendingDestroy.Contains(o)) s_pendingDestroy.Add(o);
    }

    internal static void RunDeferredDestroys()
    {
        while (s_pendingDestroy.Count > 0)
        {
            var batch = s_pendingDestroy.ToArray();
            // Cleared before destroying, so that objects scheduled by these destroys form a new
            // batch, which the loop takes in the same call.
            s_pendingDestroy.Clear();
            foreach (var o in batch) EngineObject.DestroyImmediate(o);
        }
    }

    internal static T[] FindActive<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var r in s_roots.ToArray()) r.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Runs one callback of a component, logging an escaping exception so the frame goes on.</summary>
    internal static void Guard(Component c, string what, Action a)
    {
        try { a(); }
        catch (Exception e) { EngineLog.Exception(e, $"{c.GetType().Name}.{what} on {SafeName(c)}"); }
    }

    /// <summary>
    /// Runs inside Guard's catch block, where an exception from reading the name would escape and
    /// stop the frame.
    /// </summary>
    private static string SafeName(Component c) { try { return c.SceneObject.Name; } catch { return "?"; } }

    private static ReadOnlySpan<Behaviour> Snapshot()
    {
        var n = s_behaviours.Count;
        // Grows to twice the need: 65 behaviours replace the 64 slots with 130.
        if (s_scratch.Length < n) s_scratch = new Behaviour[n * 2];
        s_behaviours.CopyTo(s_scratch);
        // The span views the shared array, so it is valid only until the next Snapshot call; slots
        // past n may hold older entries.
        return s_scratch.AsSpan(0, n);
    }

    internal static void RunStarts()
    {
        // Behaviours created during this pass start next frame, as the snapshot excludes them.
        var snap = Snapshot();
        foreach (var b in snap)
            if (!b.Started && b.IsActiveAndEnabled) b.RunStart();
    }

    internal static void RunUpdates()
    {
        var snap = Snapshot();
        // RunStarts comes earlier in the frame, so a behaviour can start and update in the same
        // frame.
        foreach (var b in snap)
            if (b.Started && b.Callbacks.Update && b.IsActiveAndEnabled) b.RunUpdate();
    }

    internal static void RunFixedUpdates()
    {
        var snap = Snapshot();
        // Fixed steps precede RunStarts in a frame and may run several times or not at all.
        foreach (var b in snap)
            if (b.Started && b.Callbacks.FixedUpdate && b.IsActiveAndEnabled) b.RunFixedUpdate();
    }

    internal static void RunLateUpdates()
    {
        var snap = Snapshot();
        foreach (var b in snap)
            if (b.Started && b.Callbacks.LateUpdate && b.IsActiveAndEnabled) b.RunLateUpdate();
    }

    /// <summary>Runs the GUI callback of every started, enabled behaviour that has one, after <paramref name="before"/> for it.</summary>
    internal static void RunGuis(Action<Behaviour> before)
    {
        var snap = Snapshot();
        foreach (var b in snap)
        {
            if (!b.Started || !b.Callbacks.Gui || !b.IsActiveAndEnabled) continue;
            before(b);
            b.RunGui();
        }
    }

    internal static void BroadcastFocus(bool focus)
    {
        // Takes its own copy, leaving the scratch array of a running pass untouched; behaviours
        // not yet started are told too.
        foreach (var b in s_behaviours.ToArray()) if (b.IsActiveAndEnabled) b.RunFocus(focus);
    }

    internal static void BroadcastPause(bool pause)
    {
        foreach (var b in s_behaviours.ToArray()) if (b.IsActiveAndEnabled) b.RunPause(pause);
    }

    internal static void BroadcastQuit()
    {
        foreach (var b in s_behaviours.ToArray()) if (b.IsActiveAndEnabled) b.RunQuit();
    }

    /// <summary>Destroys every object, for a new host.</summary>
    internal static void Reset()
    {
        // Destroys come before the clearing, so whatever they leave or add in the lists is
        // dropped.
        foreach (var r in s_roots.ToArray()) EngineObject.DestroyImmediate(r);
        s_roots.Clear();
        s_behaviours.Clear();
        s_pendingDestroy.Clear();
    }
}
