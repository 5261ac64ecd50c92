/*
 * Gives out tasks backed by entries in a shared list, which RunFrameStep polls and completes when
 * due. Waits therefore end only while the frame loop keeps calling it, apart from cancellation,
 * which completes a task at once and leaves its entry for the next step to remove. The list is
 * locked, but conditions run outside the lock.
 */
namespace Engine;

/// <summary>Awaitable waits on the frame loop for tasks on the main thread.</summary>
public static class Frames
{
    private sealed class Wait
    {
        public required TaskCompletionSource Tcs;
        /// <summary>
        /// int.MinValue marks a wait that does not count frames; RunFrameStep then goes by
        /// Condition or, without one, by Until.
        /// </summary>
        public int Frame;
        public double Until;
        public bool Real;
        public Func<bool>? Condition;
        public CancellationTokenRegistration Reg;
    }

    private static readonly List<Wait> s_waits = new();

    /// <summary>Completes in the next frame.</summary>
    public static Task Next(CancellationToken ct = default) => Add(new Wait { Tcs = NewTcs(), Frame = Time.FrameCount }, ct);

    /// <summary>Completes after the given milliseconds of game time, or of real time when asked.</summary>
    public static Task Delay(int ms, bool realTime = false, CancellationToken ct = default)
    {
        var now = realTime ? Time.RealtimeSinceStartupDouble : Time.GameTimeDouble;
        // Delay(250) at time 10.0 is due from 10.25 and ends in the first step at or after that;
        // zero still waits for a step.
        return Add(new Wait { Tcs = NewTcs(), Frame = int.MinValue, Until = now + ms / 1000.0, Real = realTime }, ct);
    }

    /// <summary>Completes once the condition holds; checked now and once per frame.</summary>
    public static Task Until(Func<bool> condition, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        // An exception from this first check reaches the caller directly; one from a later check
        // faults the task.
        if (condition()) return Task.CompletedTask;
        return Add(new Wait { Tcs = NewTcs(), Frame = int.MinValue, Condition = condition }, ct);
    }

    /// <summary>
    /// Keeps awaiting code from running inline within RunFrameStep when a result is set.
    /// </summary>
    private static TaskCompletionSource NewTcs() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private static Task Add(Wait w, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        if (ct.CanBeCanceled)
            w.Reg = ct.Register(() => w.Tcs.TrySetCanceled(ct));
        lock (s_waits) s_waits.Add(w);
        return w.Tcs.Task;
    }

    internal static void RunFrameStep()
    {
        Wait[] snap;
        lock (s_waits)
        {
            if (s_waits.Count == 0) return;
            // Conditions may add waits while the loop runs; those are first tested in the next
            // step.
            snap = s_waits.ToArray();
        }
        foreach (var w in snap)
        {
            bool done;
            if (w.Tcs.Task.IsCompleted) done = true;
            else if (w.Condition is not null)
            {
                try { done = w.Condition(); }
                catch (Exception e) { w.Tcs.TrySetException(e); done = true; }
            }
            else if (w.Frame != int.MinValue) done = Time.FrameCount > w.Frame;
            else done = (w.Real ? Time.RealtimeSinceStartupDouble : Time.GameTimeDouble) >= w.Until;
            if (!done) continue;
            w.Reg.Dispose();
            // Does nothing when the task was already cancelled or faulted.
            w.Tcs.TrySetResult();
            lock (s_waits) s_waits.Remove(w);
        }
    }

    internal static void Reset()
    {
        // Dropped tasks are not completed, so code awaiting one stays suspended unless its token
        // is cancelled.
        lock (s_waits) s_waits.Clear();
    }
}
