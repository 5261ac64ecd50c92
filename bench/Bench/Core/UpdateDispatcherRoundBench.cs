using Assets.Scripts.RxFramework;
using BenchmarkDotNet.Attributes;
using Client.Library;
using Engine;
using R3;

namespace Bench.Core;

/// <summary>One dispatcher round of 1,000 listeners beside a plain loop over the same actions.</summary>
[MemoryDiagnoser]
public class UpdateDispatcherRoundBench
{
    private const int Listeners = 1000;

    private HeadlessHost _host = null!;
    private Action[] _actions = null!;
    private int _hits;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        ClientStatics.ResetAll();
        // One frame, so the frame counter is not a multiple of 90 and no collection is requested.
        _host.RunFrames(1);
        _actions = new Action[Listeners];
        for (int i = 0; i < Listeners; i++)
        {
            var box = new int[1];
            _actions[i] = () => { box[0]++; _hits++; };
            UpdateDispatcher.AddListener(_actions[i], 1);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        foreach (var a in _actions) a();
    }

    [Benchmark]
    public void DispatcherRound() => UpdateDispatcher.UpdateObserver(Unit.Default);
}
