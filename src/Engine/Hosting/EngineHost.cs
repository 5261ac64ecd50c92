namespace Engine;

/// <summary>Options shared by both hosts.</summary>
public sealed class HostOptions
{
    /// <summary>The packaged-files folder; null uses the default next to the executable.</summary>
    public string? PackagedPath { get; init; }
    /// <summary>The persistent folder; null uses a fresh temporary folder deleted on dispose, so a host made by a test
    /// never writes into the user's data (the desktop executable passes <see cref="StoragePaths.DefaultPersistentPath"/>).</summary>
    public string? PersistentPath { get; init; }
    /// <summary>Mirror the engine log to "client.log" in the persistent folder.</summary>
    public bool MirrorLog { get; init; } = true;
    /// <summary>The scene to load at start, when registered.</summary>
    public string? FirstScene { get; init; }
    /// <summary>Process memory in bytes above which the low-memory event is raised; 0 for no watch.</summary>
    public long MemoryLimitBytes { get; init; }
    /// <summary>Reads the process's memory in bytes for the watch; null for the resident set.</summary>
    public Func<long>? MemoryReader { get; init; }
    /// <summary>When set, the mixed sound is written to this WAVE file instead of a device or the capture.</summary>
    public string? AudioOutputPath { get; init; }
}

/// <summary>What both hosts share: the reset of engine state, the clock, the main-thread context and the quit path.</summary>
public abstract class EngineHost : IDisposable
{
    private SynchronizationContext? _previousContext;
    private bool _quitDone;
    private readonly string? _tempFolder;

    protected EngineHost(IClock clock, HostOptions options)
    {
        Clock = clock;
        options = WithTempFolder(options, out _tempFolder);
        Options = options;
        Current = this;
        StoragePaths.Configure(options.PackagedPath, options.PersistentPath);
        if (options.MirrorLog) EngineLog.MirrorTo(Path.Combine(StoragePaths.PersistentPath, "client.log"));
        ResetEngineState(clock);
        if (StoragePaths.PersistentProblem is { } problem) ReportUnwritableFolder(problem);
        if (options.MemoryLimitBytes > 0)
        {
            var watch = new MemoryWatch(options.MemoryLimitBytes, options.MemoryReader);
            EngineLoop.AddHandler(FramePhase.EndOfFrame, () => watch.Tick(Time.RealtimeSinceStartupDouble));
        }
        StoredPrefs.Load();
        _previousContext = SynchronizationContext.Current;
        MainThreadContext.Instance.Bind();
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        Application.QuitRequested += OnQuitRequested;
        Application.IsPlaying = true;
    }

    private static void ReportUnwritableFolder(string problem)
    {
        var text = $"The data folder {StoragePaths.PersistentPath} cannot be written ({problem}): preferences, downloads and client.log are not kept";
        if (!EngineLog.EchoToConsole) Console.Error.WriteLine(text); // an echoed log says it there already
        EngineLog.Error("{0}", text);
    }

    /// <summary>The host running now.</summary>
    public static EngineHost? Current { get; private set; }

    public IClock Clock { get; }
    public HostOptions Options { get; }

    // Set from any thread (a signal handler asks for the quit off the main thread).
    private volatile bool _quitRequested;

    /// <summary>True once a quit was requested or the window closed.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Loads the first scene named in the options.</summary>
    protected void LoadFirstScene()
    {
        if (Options.FirstScene is { } s) SceneManager.LoadScene(s);
    }

    private static HostOptions WithTempFolder(HostOptions o, out string? temp)
    {
        temp = null;
        if (o.PersistentPath is not null) return o;
        temp = Path.Combine(Path.GetTempPath(), "client-tests", Guid.NewGuid().ToString("N"));
        return new HostOptions
        {
            PackagedPath = o.PackagedPath, PersistentPath = temp, MirrorLog = o.MirrorLog, FirstScene = o.FirstScene,
            MemoryLimitBytes = o.MemoryLimitBytes, MemoryReader = o.MemoryReader, AudioOutputPath = o.AudioOutputPath,
        };
    }

    private static void ResetEngineState(IClock clock)
    {
        World.Reset();
        Routines.Reset();
        Frames.Reset();
        MainThreadContext.Instance.Clear();
        EngineFrameProvider.Instance.Reset();
        // An exception escaping an event-stream subscriber is an error of the frame, in the engine log.
        R3.ObservableSystem.RegisterUnhandledExceptionHandler(e => EngineLog.Exception(e, "event stream"));
        SceneManager.Reset();
        EngineRuntime.Reset();
        AssetBundle.ResetForNewHost();
        BuiltinResources.ResetForNewHost();
        AndroidBridge.Reset();
        LocalNotifications.Reset();
        Application.TakeQuitBlockers();
        EngineLoop.ClearHandlers();
        EngineLoop.Reset(clock);
        Tween.ResetLibrary();
        DirectorManager.Reset();
        AudioSystem.Reset();
        Application.IsQuitting = false;
        Application.IsFocused = true;
    }

    private void OnQuitRequested() => _quitRequested = true;

    /// <summary>Runs one frame at the clock's reading.</summary>
    public void RunFrame() => EngineLoop.RunFrame();

    /// <summary>Sends focus changes to every active behaviour.</summary>
    public void SetFocus(bool focus)
    {
        Application.IsFocused = focus;
        World.BroadcastFocus(focus);
        World.BroadcastPause(!focus);
        AudioSystem.SetApplicationPaused(!focus);
    }

    /// <summary>Runs the quit callbacks once and saves the preferences.</summary>
    public void RunQuit()
    {
        if (_quitDone) return;
        _quitDone = true;
        EngineLog.Info("quit: running the quit callbacks");
        Application.IsQuitting = true;
        World.BroadcastQuit();
        MainThreadContext.Instance.Drain();
        // Work started by the quit callbacks (a last request) gets frames until it is done, within its limit.
        var blockers = Application.TakeQuitBlockers();
        if (blockers.Count > 0)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            var max = blockers.Max(b => b.max);
            while (blockers.Any(b => !b.done() && sw.Elapsed < b.max) && sw.Elapsed < max)
            {
                AdvanceClockForQuit();
                RunFrame();
                Thread.Sleep(1);
            }
        }
        StoredPrefs.Save();
        AudioSystem.Flush();
    }

    /// <summary>Moves a manual clock on while the quit waits for its last work; real clocks move by themselves.</summary>
    protected virtual void AdvanceClockForQuit() { }

    public virtual void Dispose()
    {
        Application.QuitRequested -= OnQuitRequested;
        World.Reset();
        StoredPrefs.FlushIfDirty();
        AudioSystem.Shutdown();
        Application.IsPlaying = false;
        EngineLog.MirrorTo(null);
        if (SynchronizationContext.Current == MainThreadContext.Instance)
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (Current == this) Current = null;
        if (_tempFolder is not null)
        {
            try { Directory.Delete(_tempFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
