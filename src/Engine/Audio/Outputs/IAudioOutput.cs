namespace Engine;

/// <summary>Where the mix goes: a device, nothing, a file or a test's capture. The frame loop calls <see cref="Advance"/> once a frame.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Frames per second the mixer renders at for this output.</summary>
    int SampleRate { get; }

    /// <summary>Pulls what the output needs from the mixer, given the real seconds since the last call.</summary>
    void Advance(AudioMixer mixer, double realSeconds);

    /// <summary>Writes out what is buffered (at quit).</summary>
    void Flush() { }
}
