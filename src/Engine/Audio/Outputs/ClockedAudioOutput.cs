namespace Engine;

/// <summary>An output paced by the host's clock: each frame renders exactly the frames that the real time passed stands for.</summary>
public abstract class ClockedAudioOutput : IAudioOutput
{
    /// <summary>Real seconds one frame renders at most: past a longer stall (or a clock jump) the rest is skipped, as a device would.</summary>
    public const double MaxFrameSeconds = 1.0;

    private const int Block = 4096;
    private readonly float[] _buffer = new float[Block * 2];
    private double _seconds;
    private long _frames;

    protected ClockedAudioOutput(int sampleRate = 48000)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public void Advance(AudioMixer mixer, double realSeconds)
    {
        if (realSeconds > MaxFrameSeconds)
        {
            // Skip the excess on both counters so the frames rendered stay in step with the clock.
            var skipped = (long)Math.Floor((realSeconds - MaxFrameSeconds) * SampleRate);
            _frames += skipped;
            _seconds += realSeconds - MaxFrameSeconds;
            realSeconds = MaxFrameSeconds;
        }
        if (realSeconds > 0) _seconds += realSeconds;
        var due = (long)Math.Floor(_seconds * SampleRate + 1e-6) - _frames;
        while (due > 0)
        {
            var n = (int)Math.Min(due, Block);
            var span = _buffer.AsSpan(0, n * 2);
            mixer.Render(span);
            Write(span);
            _frames += n;
            due -= n;
        }
    }

    /// <summary>Takes one rendered block of interleaved stereo samples.</summary>
    protected abstract void Write(ReadOnlySpan<float> stereo);

    public virtual void Flush() { }

    public virtual void Dispose() { }
}

/// <summary>No sound leaves the process; sources still play and advance with time.</summary>
public sealed class NullAudioOutput : ClockedAudioOutput
{
    public NullAudioOutput(int sampleRate = 48000) : base(sampleRate) { }

    protected override void Write(ReadOnlySpan<float> stereo) { }
}
