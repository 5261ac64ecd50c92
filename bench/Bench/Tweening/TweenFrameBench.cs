using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Tweening;

/// <summary>One frame of 10,000 running tweens beside a plain loop that eases and writes the same 10,000 values.</summary>
[MemoryDiagnoser]
public class TweenFrameBench
{
    private const int Count = 10_000;

    private sealed class Box { public float V; }

    private HeadlessHost _host = null!;
    private Box[] _boxes = null!;
    private Action<float>[] _setters = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        _boxes = new Box[Count];
        _setters = new Action<float>[Count];
        for (int i = 0; i < Count; i++)
        {
            var b = _boxes[i] = new Box();
            _setters[i] = v => b.V = v;
            // Endless yoyo loops: every tween stays alive and moves each frame.
            Tween.To(() => b.V, v => b.V = v, 100f, 1f + i % 7).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
        _host.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainEaseLoop()
    {
        _t = (_t + 1f / 60f) % 1f;
        var e = EaseCurves.Evaluate(Ease.InOutQuad, _t);
        for (int i = 0; i < Count; i++) _setters[i](100f * e);
    }

    [Benchmark]
    public void TweenFrame() => _host.Frame(1.0 / 60.0);
}
