namespace Engine;

/// <summary>Options shared by both hosts.</summary>
public sealed class HostOptions
{
    /// <summary>The packaged-files folder; null uses the default next to the executable.</summary>
    public string? PackagedPath { get; init; }
    /// <summary>The persistent folder; null uses the desktop default (XDG data home).</summary>
    public string? PersistentPath { get; init; }
    /// <summary>Mirror the engine log to "client.log" in the persistent folder.</summary>
    public bool MirrorLog { get; init; } = true;
    /// <summary>The scene to load at start, when registered.</summary>
    public string? FirstScene { get; init; }
}

/// <summary>What both hosts share: the reset of engine state, the clock, the main-thread context and the quit path.</summary>
public abstract class EngineHost : IDisposable
{
    private SynchronizationContext? _previousContext;
    private bool _quitDone;

    protected EngineHost(IClock clock, HostOptions options)
    {
        Clock = clock;
        Options = options;
        Current = this;
        StoragePaths.Configure(options.PackagedPath, options.PersistentPath);
        if (options.MirrorLog) EngineLog.MirrorTo(Path.Combine(StoragePaths.PersistentPath, "client.log"));
        ResetEngineState(clock);
        StoredPrefs.Load();
        _previousContext = SynchronizationContext.Current;
        MainThreadContext.Instance.Bind();
        SynchronizationContext.SetSynchronizationContext(MainThreadContext.Instance);
        Application.QuitRequested += OnQuitRequested;
        Application.IsPlaying = true;
    }

    /// <summary>The host running now.</summary>
    public static EngineHost? Current { get; private set; }

    public IClock Clock { get; }
    public HostOptions Options { get; }

    /// <summary>True once a quit was requested or the window closed.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Loads the first scene named in the options.</summary>
    protected void LoadFirstScene()
    {
        if (Options.FirstScene is { } s) SceneManager.LoadScene(s);
    }

    private static void ResetEngineState(IClock clock)
    {
        World.Reset();
        Routines.Reset();
        Frames.Reset();
        MainThreadContext.Instance.Clear();
        EngineFrameProvider.Instance.Reset();
        SceneManager.Reset();
        EngineRuntime.Reset();
        EngineLoop.ClearHandlers();
        EngineLoop.Reset(clock);
        Tween.ResetLibrary();
        DirectorManager.Reset();
        Application.IsQuitting = false;
        Application.IsFocused = true;
    }

    private void OnQuitRequested() => QuitRequested = true;

    /// <summary>Runs one frame at the clock's reading.</summary>
    public void RunFrame() => EngineLoop.RunFrame();

    /// <summary>Sends focus changes to every active behaviour.</summary>
    public void SetFocus(bool focus)
    {
        Application.IsFocused = focus;
        World.BroadcastFocus(focus);
        World.BroadcastPause(!focus);
    }

    /// <summary>Runs the quit callbacks once and saves the preferences.</summary>
    public void RunQuit()
    {
        if (_quitDone) return;
        _quitDone = true;
        Application.IsQuitting = true;
        World.BroadcastQuit();
        MainThreadContext.Instance.Drain();
        StoredPrefs.Save();
    }

    public virtual void Dispose()
    {
        Application.QuitRequested -= OnQuitRequested;
        World.Reset();
        StoredPrefs.FlushIfDirty();
        Application.IsPlaying = false;
        EngineLog.MirrorTo(null);
        if (SynchronizationContext.Current == MainThreadContext.Instance)
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (Current == this) Current = null;
    }
}
