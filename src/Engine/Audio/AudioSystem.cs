namespace Engine;

/// <summary>The engine's sound: one mixer and the output it feeds, advanced at the start of every frame by real (unscaled) time.</summary>
/// <remarks>Each frame renders the time since the previous one before the frame's logic runs, so a sound started in a frame
/// begins exactly at that frame's time. The time scale never stretches audio; an application pause holds it.</remarks>
public static class AudioSystem
{
    private static IAudioOutput s_output = new NullAudioOutput();
    private static bool s_appPaused;

    public static AudioMixer Mixer { get; } = new();

    public static IAudioOutput Output => s_output;

    /// <summary>Replaces the output (the old one is closed); the mixer takes its rate.</summary>
    public static void SetOutput(IAudioOutput output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReferenceEquals(output, s_output)) return;
        var old = s_output;
        s_output = output;
        Mixer.SampleRate = output.SampleRate;
        try { old.Dispose(); }
        catch (Exception e) { EngineLog.Exception(e, "closing the audio output"); }
    }

    /// <summary>Uses the null output and says so once per host: the game goes on without sound.</summary>
    public static void UseNullOutput(string reason)
    {
        EngineLog.Info("audio: {0}; sound is mixed but not played", reason);
        SetOutput(new NullAudioOutput());
    }

    /// <summary>Writes the sound to a WAVE file; a file that cannot be made is logged and the sound goes nowhere.</summary>
    public static void UseFileOutput(string path)
    {
        try { SetOutput(new WavFileAudioOutput(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("audio: cannot write {0}: {1}", path, e.Message);
            UseNullOutput("no sound file");
        }
    }

    /// <summary>The application lost focus (paused) or got it back.</summary>
    internal static void SetApplicationPaused(bool paused)
    {
        s_appPaused = paused;
        Mixer.Paused = paused;
    }

    public static bool ApplicationPaused => s_appPaused;

    internal static void Advance(double realSeconds)
    {
        try { s_output.Advance(Mixer, realSeconds); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "audio output");
            UseNullOutput("the output failed");
        }
    }

    /// <summary>Writes out what the output holds (at quit).</summary>
    internal static void Flush()
    {
        try { s_output.Flush(); }
        catch (Exception e) { EngineLog.Exception(e, "flushing the audio output"); }
    }

    /// <summary>A new host: no sources, a silent output until the host chooses one.</summary>
    internal static void Reset()
    {
        Mixer.Reset();
        AudioListener.Reset();
        s_appPaused = false;
        SetOutput(new NullAudioOutput());
    }

    /// <summary>Closes the output when a host ends.</summary>
    internal static void Shutdown() => SetOutput(new NullAudioOutput());
}
