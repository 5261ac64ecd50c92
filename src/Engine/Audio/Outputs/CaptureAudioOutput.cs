namespace Engine;

/// <summary>Keeps everything the mixer renders in memory, for tests to read (the headless host's output).</summary>
public sealed class CaptureAudioOutput : ClockedAudioOutput
{
    private float[] _samples = new float[48000 * 2];
    private int _count;
    private bool _warned;

    public CaptureAudioOutput(int sampleRate = 48000, double maxSeconds = 600) : base(sampleRate) =>
        MaxFrames = (int)Math.Min(int.MaxValue / 2, maxSeconds * sampleRate);

    /// <summary>Frames kept at most; later blocks are dropped (with a warning once).</summary>
    public int MaxFrames { get; }

    /// <summary>Frames captured since the start or the last <see cref="Clear"/>.</summary>
    public int Frames => _count / 2;

    /// <summary>Seconds captured.</summary>
    public double Seconds => (double)Frames / SampleRate;

    public float Left(int frame) => _samples[2 * frame];

    public float Right(int frame) => _samples[2 * frame + 1];

    /// <summary>Captured interleaved stereo samples.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, _count);

    /// <summary>The left channel between two times in seconds.</summary>
    public float[] LeftChannel(double fromSeconds, double toSeconds)
    {
        var a = Math.Clamp((int)Math.Round(fromSeconds * SampleRate), 0, Frames);
        var b = Math.Clamp((int)Math.Round(toSeconds * SampleRate), a, Frames);
        var r = new float[b - a];
        for (int i = 0; i < r.Length; i++) r[i] = _samples[2 * (a + i)];
        return r;
    }

    public void Clear() => _count = 0;

    protected override void Write(ReadOnlySpan<float> stereo)
    {
        var room = MaxFrames * 2 - _count;
        if (stereo.Length > room)
        {
            if (!_warned) { _warned = true; EngineLog.Warning("audio capture is full after {0} s; later sound is not kept", MaxFrames / SampleRate); }
            stereo = stereo[..Math.Max(0, room)];
        }
        if (_count + stereo.Length > _samples.Length)
            Array.Resize(ref _samples, (int)Math.Min((long)MaxFrames * 2, Math.Max(_samples.Length * 2L, _count + stereo.Length)));
        stereo.CopyTo(_samples.AsSpan(_count));
        _count += stereo.Length;
    }
}
