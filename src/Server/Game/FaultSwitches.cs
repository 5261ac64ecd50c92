using System.Collections.Concurrent;

namespace StandIn.Server.Game;

/// <summary>The faults per request name, set from a scenario file or by tests while the server runs.</summary>
public sealed class FaultSwitches
{
    private readonly ConcurrentDictionary<string, RequestFault> _faults = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private TaskCompletionSource _held = NewHeld();

    public void Set(string requestName, RequestFault fault) => _faults[requestName] = fault;

    public void Clear(string requestName) => _faults.TryRemove(requestName, out _);

    public void ClearAll() => _faults.Clear();

    /// <summary>The fault for one request of this name, counting it against <see cref="RequestFault.Times"/>.</summary>
    public RequestFault? Take(string requestName)
    {
        lock (_gate)
        {
            if (!_faults.TryGetValue(requestName, out var fault)) return null;
            if (fault.Times is int left)
            {
                if (left <= 1) _faults.TryRemove(requestName, out _);
                else fault.Times = left - 1;
            }
            return fault;
        }
    }

    /// <summary>Completes when <see cref="ReleaseHeld"/> runs.</summary>
    internal Task WhenReleased { get { lock (_gate) return _held.Task; } }

    /// <summary>Lets every held request answer.</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource held;
        lock (_gate)
        {
            held = _held;
            _held = NewHeld();
        }
        held.TrySetResult();
    }

    private static TaskCompletionSource NewHeld() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
