using StandIn.Server.Faults;

namespace StandIn.Server.Game;

/// <summary>The faults per request name, set from a scenario file or by tests while the server runs.</summary>
public sealed class FaultSwitches
{
    private readonly CountedFaults<RequestFault> _faults = new();
    private readonly HeldGate _held = new();

    public void Set(string requestName, RequestFault fault) => _faults.Set(requestName, fault);

    public void Clear(string requestName) => _faults.Clear(requestName);

    public void ClearAll() => _faults.ClearAll();

    /// <summary>The fault for one request of this name, counting it against <see cref="RequestFault.Times"/>.</summary>
    public RequestFault? Take(string requestName) => _faults.Take(requestName);

    /// <summary>Completes when <see cref="ReleaseHeld"/> runs.</summary>
    internal Task WhenReleased => _held.WhenReleased;

    /// <summary>Lets every held request answer.</summary>
    public void ReleaseHeld() => _held.Release();
}
