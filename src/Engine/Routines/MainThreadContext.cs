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

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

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
    public static async void Observe(Task t, string what)
    {
        try { await t; }
        catch (OperationCanceledException) { }
        catch (Exception e) { EngineLog.Exception(e, what); }
    }
}
