namespace Engine;

/// <summary>A monotonic clock in seconds.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The real monotonic clock.</summary>
public sealed class StopwatchClock : IClock
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();
    public double Now => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>A clock that moves only when told; tests drive every time-based behaviour with it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; set; }
    public void Advance(double seconds) => Now += seconds;
}
