/*
 * Runs enumerator bodies as routines that pause at each yielded value. Routines.Start advances a
 * new routine to its first wait at once; after that the two run methods step those whose wait is
 * over, one serving end-of-frame waits and the other the rest. Stopping only sets a flag, and
 * flagged routines leave the list at the end of a run. The list has no lock.
 */
using System.Collections;

namespace Engine;

/// <summary>A running frame routine; it ends with its owner's object or when stopped.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost running body is on top; the ones below resume when it ends.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();
    internal readonly Behaviour Owner;
    internal object? Waiting;
    internal int WaitFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    internal bool WaitsForEndOfFrame => Waiting is WaitForEndOfFrame;

    /// <summary>True when the current wait allows the routine to continue this frame.</summary>
    internal bool Ready()
    {
        switch (Waiting)
        {
            // A null yielded in frame 10 is ready from frame 11; values of unknown kinds wait the
            // same way.
            case null: return Time.FrameCount > WaitFrame;
            case RoutineWait w: return w.IsDone();
            case Routine r: return r.IsDone;
            // Faulted and cancelled tasks count as completed too, and their failure is not
            // rethrown into the routine.
            case Task t: return t.IsCompleted;
            default: return Time.FrameCount > WaitFrame;
        }
    }

    /// <summary>Advances until the next wait, running nested routines inline.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            // Checked before every advance, since the body itself may destroy or deactivate its
            // owner. Deactivation ends the routine for good; it does not pause it.
            if (!EngineObject.IsAlive(Owner) || !Owner.SceneObject.ActiveInHierarchy) { IsDone = true; return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"routine of {Owner.GetType().Name}");
                // Ends the whole stack: an outer body gets no chance to catch a nested one's
                // exception.
                IsDone = true;
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) { IsDone = true; return; }
                // The outer body continues in the same frame, without an extra wait.
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested) { _stack.Push(nested); continue; }
            Waiting = y;
            WaitFrame = Time.FrameCount;
            if (y is RoutineWait w) w.Begin();
            return;
        }
    }
}

/// <summary>The engine's scheduler of frame routines.</summary>
internal static class Routines
{
    private static readonly List<Routine> s_running = new();

    public static Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        r.Step();
        // A body that finishes without waiting never enters the list.
        if (!r.IsDone) s_running.Add(r);
        return r;
    }

    public static void StopOwnedBy(Behaviour owner)
    {
        foreach (var r in s_running)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    public static void RunFrameStep() => Run(endOfFrame: false);

    public static void RunEndOfFrame() => Run(endOfFrame: true);

    private static void Run(bool endOfFrame)
    {
        if (s_running.Count == 0) return;
        // The copy allows a step to start routines, which join the list but wait for a later run.
        foreach (var r in s_running.ToArray())
        {
            // IsDone is tested again here because a routine stepped earlier in this loop may have
            // stopped this one.
            if (r.IsDone || r.WaitsForEndOfFrame != endOfFrame) continue;
            if (r.Ready()) r.Step();
        }
        s_running.RemoveAll(r => r.IsDone);
    }

    public static void Reset() => s_running.Clear();
}
