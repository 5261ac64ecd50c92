namespace Engine;

/// <summary>A sound as interleaved PCM samples in [-1, 1], with its frequency and channel count.</summary>
public sealed class AudioClip : DataObject
{
    public float[] Samples { get; private set; } = Array.Empty<float>();

    public int Frequency { get; private set; } = 44100;

    public int Channels { get; private set; } = 1;

    /// <summary>Frames (samples per channel).</summary>
    public int SampleCount => Channels > 0 ? Samples.Length / Channels : 0;

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)SampleCount / Frequency : 0f;

    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip { Name = name, Samples = samples ?? Array.Empty<float>(), Channels = channels, Frequency = frequency };
    }
}
