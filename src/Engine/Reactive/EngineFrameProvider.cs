/*
 * Keeps a locked list of R3 work items and, on each Run, advances them with the current frame
 * number, dropping those that report they are finished or that throw.
 */
using R3;

namespace Engine;

/// <summary>R3's frame provider on the engine's frame loop; work items run after behaviour updates.</summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly object _gate = new();

    public static EngineFrameProvider Instance { get; } = new();

    public override long GetFrameCount() => Time.FrameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (_gate) _items.Add(callback);
    }

    internal void Run()
    {
        IFrameRunnerWorkItem[] snap;
        lock (_gate)
        {
            if (_items.Count == 0) return;
            // The items run from a copy and outside the lock, so a work item may register another
            // one while it runs; the newcomer first runs on the next call.
            snap = _items.ToArray();
        }
        long frame = Time.FrameCount;
        List<IFrameRunnerWorkItem>? done = null;
        foreach (var item in snap)
        {
            bool keep;
            try { keep = item.MoveNext(frame); }
            catch (Exception e) { EngineLog.Exception(e, "frame work item"); keep = false; }
            if (!keep) (done ??= new()).Add(item);
        }
        if (done is null) return;
        lock (_gate) foreach (var d in done) _items.Remove(d);
    }

    internal void Reset()
    {
        lock (_gate) _items.Clear();
    }
}
