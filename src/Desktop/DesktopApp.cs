using Client.Library;
using Desktop.Native;
using Desktop.Sdk;
using Engine;

namespace Desktop;

/// <summary>The desktop executable: parses the command line, starts the stand-ins, and runs the game in a window or headless.</summary>
public static class DesktopApp
{
    private static Relauncher? s_relauncher;

    public static int Run(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.ShowHelp) { Console.WriteLine(CommandLine.Usage); return 0; }

        EngineLog.EchoToConsole = true;
        var options = new HostOptions
        {
            PackagedPath = cl.PackagedPath, PersistentPath = cl.DataPath, MemoryLimitBytes = cl.MemoryLimitMB * 1024L * 1024L,
            AudioOutputPath = cl.AudioOutPath,
        };
        GameScenes.Register();
        try
        {
            if (cl.Headless)
            {
                using var runner = new RealtimeHeadlessRunner(options);
                Prepare(cl, args);
                SceneManager.LoadScene(GameScenes.First);
                runner.Run(cl.QuitAfterSeconds);
            }
            else
            {
                using var host = new WindowHost(options, cl.WindowWidth, cl.WindowHeight, "Client");
                Prepare(cl, args);
                SceneManager.LoadScene(GameScenes.First);
                host.ScreenshotPath = cl.ScreenshotPath;
                host.ScreenshotAfterFrames = cl.ScreenshotAfterFrames;
                host.Run(cl.QuitAfterSeconds);
            }
        }
        finally
        {
            EmbeddedGameServer.Stop();
        }
        // A relaunch quit this run through its quit path; the new run starts now that this one let go of the data folder.
        s_relauncher?.StartPending();
        return 0;
    }

    /// <summary>What a run needs before the first scene: the stand-ins (or the named server) and the desktop SDK.</summary>
    /// <param name="launchArgs">The options this process was started with, for a relaunch; null: a relaunch repeats none.</param>
    internal static void Prepare(CommandLine cl, string[]? launchArgs = null)
    {
        EmbeddedGameServer.Start(cl.ServerUrl, cl.UpdateScenarioPath);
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
