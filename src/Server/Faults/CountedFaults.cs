using System.Collections.Concurrent;

namespace StandIn.Server.Faults;

/// <summary>Faults by key, each taken once per request until its count runs out.</summary>
internal sealed class CountedFaults<TFault> where TFault : class, ICountedFault
{
    private readonly ConcurrentDictionary<string, TFault> _faults = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    public void Set(string key, TFault fault) => _faults[key] = fault;

    public void Clear(string key) => _faults.TryRemove(key, out _);

    public void ClearAll() => _faults.Clear();

    /// <summary>The fault for one request under this key, counting it against <see cref="ICountedFault.Times"/>.</summary>
    public TFault? Take(string key)
    {
        lock (_gate)
        {
            if (!_faults.TryGetValue(key, out var fault)) return null;
            if (fault.Times is int left)
            {
                if (left <= 1) _faults.TryRemove(key, out _);
                else fault.Times = left - 1;
            }
            return fault;
        }
    }
}
