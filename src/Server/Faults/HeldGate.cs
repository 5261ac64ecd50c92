namespace StandIn.Server.Faults;

/// <summary>Where held requests wait; each release lets every one waiting so far go on.</summary>
internal sealed class HeldGate
{
    private readonly object _gate = new();
    private TaskCompletionSource _held = NewHeld();

    /// <summary>Completes at the next <see cref="Release"/>.</summary>
    public Task WhenReleased { get { lock (_gate) return _held.Task; } }

    public void Release()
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
