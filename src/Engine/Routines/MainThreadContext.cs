using System.Collections.Concurrent;

namespace Engine;

/// <summary>The synchronization context of the main thread: continuations queue here and run inside the frame.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback cb, object? state)> _queue = new();

    public static MainThreadContext Instance { get; } = new();

    public int MainThreadId { get; private set; } = -1;

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    internal void Bind() => MainThreadId = Environment.CurrentManagedThreadId;

    // Set by every post; a frame loop with time to spare waits on it rather than sleeping blind.
    private readonly ManualResetEventSlim _posted = new(false, 0);

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _posted.Set();
    }

    /// <summary>Waits until something is posted or the timeout passes.</summary>
    /// <returns>True when a posted callback is waiting for the next drain.</returns>
    public bool WaitForPost(TimeSpan timeout)
    {
        if (!_queue.IsEmpty) return true;
        _posted.Reset();
        // A post between the first look and the reset is seen here; a later one sets the event.
        if (!_queue.IsEmpty) return true;
        return _posted.Wait(timeout);
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before and during this call; later posts wait for the next drain.</summary>
    internal void Drain()
    {
        int budget = _queue.Count + 10000;
        while (budget-- > 0 && _queue.TryDequeue(out var item))
        {
            try { item.cb(item.state); }
            catch (Exception e) { EngineLog.Exception(e, "task continuation"); }
        }
    }

    internal void Clear() { while (_queue.TryDequeue(out _)) { } }
}

/// <summary>Logs the failure of a task nobody awaits.</summary>
public static class TaskObserver
{
    // A continuation rather than an async void method: an async void call counts as pending work for the caller's
    // synchronization context, so a task that never ends (a wait on a loop that is never left) would hold it forever.
    public static void Observe(Task t, string what)
    {
        t.ContinueWith(static (done, state) =>
        {
            var e = done.Exception?.InnerExceptions.Count == 1 ? done.Exception.InnerException! : done.Exception!;
            EngineLog.Exception(e, (string)state!);
        }, what, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
