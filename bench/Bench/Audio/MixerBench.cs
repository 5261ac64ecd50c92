/*
 * Measures what the engine's mixer costs for one second of sound against the bare arithmetic.
 * Setup starts 32 looping sine sources on a headless host; MixOneSecond has the shared
 * AudioSystem.Mixer render them block by block, while PlainSumLoop scales and adds the same sample
 * arrays itself. Setup must run first, since it fills the buffers and starts the sources.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Audio;

/// <summary>One second of 48 kHz stereo from 32 playing sources, in device-sized blocks, beside a plain loop that sums the same
/// 32 buffers into a stereo buffer at fixed gains. With <see cref="Resample"/> the clips are at 44.1 kHz and the mixer interpolates.</summary>
[MemoryDiagnoser]
public class MixerBench
{
    private const int Sources = 32;
    private const int Rate = 48000;
    private const int Block = 2048;

    [Params(false, true)]
    public bool Resample;

    private HeadlessHost _host = null!;
    private float[][] _buffers = null!;
    private readonly float[] _out = new float[Block * 2];
    private readonly float[] _second = new float[Rate * 2];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var clipRate = Resample ? 44100 : Rate;
        _buffers = new float[Sources][];
        for (int i = 0; i < Sources; i++)
        {
            // Three seconds of mono samples: even at 44,100 Hz the 132,300 samples cover the
            // 48,000 that PlainSumLoop reads.
            var s = new float[clipRate * 3];
            for (int k = 0; k < s.Length; k++) s[k] = 0.02f * MathF.Sin(2 * MathF.PI * (110 + 20 * i) * k / clipRate);
            _buffers[i] = s;
            var src = new SceneObject("s" + i).AddComponent<AudioSource>();
            src.Clip = AudioClip.Create("c" + i, s, 1, clipRate);
            src.Loop = true;
            src.Volume = 0.5f + i / 100f;
            src.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public float PlainSumLoop()
    {
        var o = _second;
        Array.Clear(o);
        for (int i = 0; i < Sources; i++)
        {
            var s = _buffers[i];
            // Same gain as the source's Volume in Setup: source 10 gets 0.5 + 0.1 = 0.6 in both
            // benchmarks.
            var g = 0.5f + i / 100f;
            for (int k = 0; k < Rate; k++)
            {
                var v = s[k] * g;
                o[2 * k] += v;
                o[2 * k + 1] += v;
            }
        }
        return o[100];
    }

    [Benchmark]
    public float MixOneSecond()
    {
        var mixer = AudioSystem.Mixer;
        for (int done = 0; done < Rate; done += Block)
        {
            // 48,000 frames make 23 full blocks of 2,048 and a last one of 896; a frame takes two
            // floats of the span.
            var n = Math.Min(Block, Rate - done);
            mixer.Render(_out.AsSpan(0, n * 2));
        }
        return _out[100];
    }
}
