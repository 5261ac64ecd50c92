namespace Engine;

/// <summary>A host with no window and a manual clock: tests step time exactly.</summary>
public sealed class HeadlessHost : EngineHost
{
    /// <summary>Creates a host; with no persistent folder given, a fresh temporary one is used and deleted on dispose.</summary>
    public HeadlessHost(HostOptions? options = null, int screenWidth = 640, int screenHeight = 1136)
        : this(options ?? new HostOptions(), new ManualClock(), screenWidth, screenHeight) { }

    private HeadlessHost(HostOptions options, ManualClock clock, int w, int h)
        : base(clock, options)
    {
        ManualClock = clock;
        Screen.SetSize(w, h);
        if (options.AudioOutputPath is { } wav) AudioSystem.UseFileOutput(wav);
        else AudioSystem.SetOutput(new CaptureAudioOutput());
        Engine.UI.UISystem.Install(Renderer, Input);
        LoadFirstScene();
    }

    public ManualClock ManualClock { get; }

    /// <summary>The recording backend: the last frame's draw list.</summary>
    public RecordingBackend Renderer { get; } = new();

    /// <summary>Injected pointer, touch and key events, applied at the start of the next frame.</summary>
    public InjectedInput Input { get; } = new();

    /// <summary>What the mixer rendered on the manual clock, its last two minutes kept (unless the sound goes to a file).</summary>
    public CaptureAudioOutput Audio => AudioSystem.Output as CaptureAudioOutput
        ?? throw new InvalidOperationException("this host's sound goes to " + AudioSystem.Output.GetType().Name);

    /// <summary>Changes the screen size (as a window resize does); canvases fit again in the next frame.</summary>
    public void Resize(int width, int height) => Screen.SetSize(width, height);

    /// <summary>Seconds each frame lasts when stepping by time.</summary>
    public double FrameInterval { get; set; } = 1.0 / 60.0;

    /// <summary>Runs frames of <see cref="FrameInterval"/> until the given seconds have passed; the last frame may be shorter.</summary>
    public void Step(double seconds)
    {
        var end = ManualClock.Now + seconds;
        while (ManualClock.Now < end - 1e-12)
        {
            ManualClock.Now = Math.Min(end, ManualClock.Now + FrameInterval);
            RunFrame();
        }
    }

    /// <summary>Runs one frame that lasts exactly the given seconds.</summary>
    public void Frame(double seconds)
    {
        ManualClock.Advance(seconds);
        RunFrame();
    }

    /// <summary>Runs n frames of <see cref="FrameInterval"/>.</summary>
    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Frame(FrameInterval);
    }

    /// <summary>Runs frames until the condition holds; false when maxSeconds of clock time passed first.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var end = ManualClock.Now + maxSeconds;
        while (!condition())
        {
            if (ManualClock.Now >= end) return false;
            Frame(FrameInterval);
        }
        return true;
    }

    /// <summary>Like <see cref="RunUntil"/>, but also lets real time pass between frames, for work on other threads (sockets, files).</summary>
    public bool RunUntilReal(Func<bool> condition, double maxRealSeconds = 10, double frameSeconds = 1.0 / 60.0)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > maxRealSeconds) return false;
            Frame(frameSeconds);
            Thread.Sleep(1);
        }
        return true;
    }

    protected override void AdvanceClockForQuit() => ManualClock.Advance(FrameInterval);
}
