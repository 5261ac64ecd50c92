namespace Engine;

/// <summary>
/// Raises <see cref="Application.LowMemory"/> when the process's memory passes a limit, as a phone's system does:
/// once when it crosses the limit, then at most every <see cref="RepeatSeconds"/> while it stays above. Memory is
/// read once per <see cref="CheckSeconds"/> of real time.
/// </summary>
public sealed class MemoryWatch
{
    public const double CheckSeconds = 1;
    public const double RepeatSeconds = 30;

    private readonly long _limit;
    private readonly Func<long> _read;
    private double _nextCheck;
    private double _nextRaise = double.NegativeInfinity;

    /// <param name="limitBytes">The limit; above it memory counts as low.</param>
    /// <param name="read">The process's memory in bytes; the resident set when null.</param>
    public MemoryWatch(long limitBytes, Func<long>? read = null)
    {
        _limit = limitBytes;
        _read = read ?? (() => Environment.WorkingSet);
    }

    /// <summary>Checks the memory when a check is due at real time <paramref name="now"/> (seconds).</summary>
    public void Tick(double now)
    {
        if (now < _nextCheck) return;
        _nextCheck = now + CheckSeconds;
        long used = _read();
        if (used <= _limit)
        {
            _nextRaise = double.NegativeInfinity;
            return;
        }
        if (now < _nextRaise) return;
        _nextRaise = now + RepeatSeconds;
        EngineLog.Warning("Process memory {0} MB is above the limit of {1} MB", used / (1024 * 1024), _limit / (1024 * 1024));
        Application.RaiseLowMemory();
    }
}
