using Raylib_cs;

namespace Engine;

/// <summary>The sound device through a Raylib audio stream: the mixer fills each sub-buffer the device has played.</summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per stream sub-buffer (about 43 ms at 48 kHz); the device holds two.</summary>
    public const int BufferFrames = 2048;

    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private bool _disposed;

    private RaylibAudioOutput(AudioStream stream, int rate)
    {
        _stream = stream;
        SampleRate = rate;
    }

    public int SampleRate { get; }

    /// <summary>Opens the default device; null when there is none (no sound card, no driver).</summary>
    public static RaylibAudioOutput? TryOpen(int sampleRate = 48000)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Raylib.LoadAudioStream((uint)sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return null;
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioOutput(stream, sampleRate);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            EngineLog.Warning("audio device: {0}", e.Message);
            return null;
        }
    }

    public void Advance(AudioMixer mixer, double realSeconds)
    {
        if (_disposed) return;
        // Each processed sub-buffer is refilled; the device plays the other meanwhile.
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(_stream) && guard++ < 4)
        {
            mixer.Render(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
