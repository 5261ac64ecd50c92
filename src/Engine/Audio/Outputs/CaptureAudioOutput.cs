namespace Engine;

/// <summary>Keeps what the mixer renders in memory for tests to read (the headless host's output): the last
/// <see cref="MaxSeconds"/> of it, addressed by frame number since the start or the last <see cref="Clear"/>.</summary>
public sealed class CaptureAudioOutput : ClockedAudioOutput
{
    private float[] _ring = new float[48000 * 2];
    private long _frames;

    public CaptureAudioOutput(int sampleRate = 48000, double maxSeconds = 120) : base(sampleRate)
    {
        MaxSeconds = maxSeconds;
        _capacity = (int)Math.Min(int.MaxValue / 4, Math.Max(1, maxSeconds * sampleRate));
    }

    private readonly int _capacity;

    /// <summary>Seconds kept; older sound is let go as new sound arrives.</summary>
    public double MaxSeconds { get; }

    /// <summary>Frames rendered since the start or the last <see cref="Clear"/>.</summary>
    public int Frames => (int)Math.Min(int.MaxValue, _frames);

    /// <summary>The first frame still kept.</summary>
    public long FirstKeptFrame => Math.Max(0, _frames - _capacity);

    /// <summary>Seconds rendered.</summary>
    public double Seconds => (double)_frames / SampleRate;

    public float Left(int frame) => _ring[Index(frame)];

    public float Right(int frame) => _ring[Index(frame) + 1];

    /// <summary>The left channel between two times in seconds (clamped to what is kept).</summary>
    public float[] LeftChannel(double fromSeconds, double toSeconds)
    {
        var a = Math.Clamp((long)Math.Round(fromSeconds * SampleRate), FirstKeptFrame, _frames);
        var b = Math.Clamp((long)Math.Round(toSeconds * SampleRate), a, _frames);
        var r = new float[b - a];
        for (int i = 0; i < r.Length; i++) r[i] = Left((int)(a + i));
        return r;
    }

    public void Clear() => _frames = 0;

    private int Index(int frame)
    {
        if (frame < FirstKeptFrame || frame >= _frames)
            throw new ArgumentOutOfRangeException(nameof(frame), $"frame {frame} is not kept (frames {FirstKeptFrame} to {_frames - 1})");
        return (int)(frame % _capacity) * 2;
    }

    protected override void Write(ReadOnlySpan<float> stereo)
    {
        var frames = stereo.Length / 2;
        var needed = (int)Math.Min(_capacity, _frames + frames);
        if (needed * 2 > _ring.Length && _ring.Length < _capacity * 2)
        {
            // Grow while the ring has not wrapped yet, so frame n stays at slot n.
            var grown = new float[(int)Math.Min(_capacity * 2L, Math.Max(_ring.Length * 2L, needed * 2L))];
            Array.Copy(_ring, grown, (int)Math.Min(_ring.Length, _frames * 2));
            _ring = grown;
        }
        for (int i = 0; i < frames; i++)
        {
            var slot = (int)((_frames + i) % _capacity) * 2;
            _ring[slot] = stereo[2 * i];
            _ring[slot + 1] = stereo[2 * i + 1];
        }
        _frames += frames;
    }
}
