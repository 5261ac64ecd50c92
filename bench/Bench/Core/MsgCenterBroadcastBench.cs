/*
 * Compares MsgCenter.Broadcast with invoking one combined delegate. Setup resets the client's
 * statics, then hands each of 1,000 new handlers both to MsgCenter under one id and to the
 * multicast delegate, so both benchmarks reach the same listeners.
 */
using BenchmarkDotNet.Attributes;
using Client.Library;
using Engine;

namespace Bench.Core;

/// <summary>One broadcast to 1,000 listeners beside a plain multicast delegate of the same listeners.</summary>
[MemoryDiagnoser]
public class MsgCenterBroadcastBench
{
    private const int Id = 1000;
    private const int Listeners = 1000;

    private sealed class Listener
    {
        public int Hits;
        public void On(object? obj) => Hits++;
    }

    private HeadlessHost _host = null!;
    private MsgAction _multicast = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        ClientStatics.ResetAll();
        MsgAction? all = null;
        for (int i = 0; i < Listeners; i++)
        {
            // A new Listener per handler gives each delegate its own target, so no two
            // subscriptions compare equal.
            MsgAction a = new Listener().On;
            MsgCenter.Subscribe(Id, a);
            all += a;
        }
        _multicast = all!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void DelegateInvocationList() => _multicast(null);

    [Benchmark]
    public void Broadcast() => MsgCenter.Broadcast(Id, null);
}
