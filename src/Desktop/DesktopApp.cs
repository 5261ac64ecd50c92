using Client.Library;
using Desktop.Native;
using Desktop.Sdk;
using Engine;

namespace Desktop;

/// <summary>The desktop executable: parses the command line, starts the stand-ins, and runs the game in a window or headless.</summary>
public static class DesktopApp
{
    /// <summary>The game's name, shown as the window title.</summary>
    public const string GameName = "演示游戏 Demo";

    /// <summary>Frames the screenshot waits after start-up once the drawing has stopped changing.</summary>
    private const int SettledFrames = 30;

    private static Relauncher? s_relauncher;

    public static int Run(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.ShowHelp) { Console.WriteLine(CommandLine.Usage); return 0; }

        EngineLog.EchoToConsole = true;
        // Serializers and cryptography get ready on a worker while the host and the stand-ins start.
        StartupWarmup.Begin();
        // Headless or not, the data lives in the documented place unless --data moves it.
        var options = new HostOptions
        {
            PackagedPath = cl.PackagedPath, PersistentPath = cl.DataPath ?? StoragePaths.DefaultPersistentPath(),
            MemoryLimitBytes = cl.MemoryLimitMB * 1024L * 1024L, AudioOutputPath = cl.AudioOutPath,
        };
        GameScenes.Register();
        using var signals = new QuitSignals();
        if (cl.Headless)
        {
            using var runner = new RealtimeHeadlessRunner(options);
            if (!Start(cl, args)) return 1;
            try { runner.Run(cl.QuitAfterSeconds); }
            finally { EmbeddedGameServer.Stop(); }
        }
        else
        {
            using var host = new WindowHost(options, cl.WindowWidth, cl.WindowHeight, GameName, fitToMonitor: !cl.SizeGiven);
            if (!Start(cl, args)) return 1;
            host.ScreenshotPath = cl.ScreenshotPath;
            if (cl.ScreenshotAfterFrames is int n) host.ScreenshotAfterFrames = n;
            else
            {
                host.ScreenshotAfterFrames = 1;
                var startedAt = -1.0;
                host.ScreenshotWhen = () =>
                {
                    if (!Launcher.isPlaying) return false;
                    if (startedAt < 0) startedAt = Time.RealtimeSinceStartupDouble;
                    // The first screen is up once the scripts have replaced the splash and the drawing has settled
                    // (or, for scripts that keep the splash or a screen that keeps moving, 5 s after start-up).
                    var splashGone = SceneObject.Find("Canvas/start") == null;
                    return (splashGone && host.UnchangedFrames >= SettledFrames) || Time.RealtimeSinceStartupDouble - startedAt > 5;
                };
            }
            try { host.Run(cl.QuitAfterSeconds); }
            finally { EmbeddedGameServer.Stop(); }
        }
        // A relaunch quit this run through its quit path; the new run starts now that this one let go of the data folder.
        s_relauncher?.StartPending();
        return signals.ExitCode ?? 0;
    }

    /// <summary>Resets or checks the downloaded resources, prepares the run and loads the first scene; false when it cannot start.</summary>
    private static bool Start(CommandLine cl, string[] args)
    {
        try
        {
            if (cl.ResetData) DownloadedResources.Reset();
            else DownloadedResources.WarnWhenStale();
            Prepare(cl, args);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or System.Text.Json.JsonException)
        {
            EngineLog.Error("the run cannot start: {0}", e.Message);
            EmbeddedGameServer.Stop();
            return false;
        }
        SceneManager.LoadScene(GameScenes.First);
        return true;
    }

    /// <summary>What a run needs before the first scene: the stand-ins (or the named server), the desktop SDK and native
    /// utilities, and the console settings.</summary>
    /// <param name="launchArgs">The options this process was started with, for a relaunch; null: a relaunch repeats none.</param>
    internal static void Prepare(CommandLine cl, string[]? launchArgs = null)
    {
        EmbeddedGameServer.Start(cl.ServerUrl, cl.UpdateScenarioPath, cl.ServerScenarioPath);
        if (cl.SkipLogo) StartScript.ShowLogo = false;
        if (cl.LuaCallBudgetSeconds is { } budget) Client.Library.LuaSandboxSettings.CallBudgetSeconds = budget;
        if (cl.LuaMemoryLimitMB is { } cap) Client.Library.LuaSandboxSettings.MemoryLimitMB = cap;
        if (cl.DemoScreen is { } demo) ConfigUtil.SetOverride("demoScreen", demo);
        if (cl.QuitWhenStarted) EngineLoop.AddHandler(FramePhase.EndOfFrame, () => { if (Launcher.isPlaying) Application.Quit(); });
        var folder = StoragePaths.PersistentPath;
        AndroidBridge.CurrentActivity = new DesktopActivity(DesktopSdkSettings.Load(folder), Path.Combine(folder, "analytics.log"), EmbeddedGameServer.TokenSigner());
        s_relauncher = new Relauncher(Relauncher.CommandForThisProcess(launchArgs ?? []));
        DesktopNativeUtilities.Install(folder, StoragePaths.PackagedPath, s_relauncher);
        var settings = DesktopSettings.Load(folder);
        MobileConsoleSettings.Enabled = cl.Console || settings.Console;
        if (!string.IsNullOrEmpty(settings.ConsoleCode)) MobileConsoleSettings.AccessCode = settings.ConsoleCode;
        if (MobileConsoleSettings.Enabled) EngineLog.Info("debug console on: tap the access code on the 3 x 3 grid to open it");
    }
}
