using Client.Library;
using Desktop.Sdk;
using Engine;

namespace Desktop;

/// <summary>The desktop executable: parses the command line, starts the stand-ins, and runs the game in a window or headless.</summary>
public static class DesktopApp
{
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
        // Serializers and cryptography get ready on a worker while the host and the stand-ins start.
        StartupWarmup.Begin();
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
                Prepare(cl);
                SceneManager.LoadScene(GameScenes.First);
                runner.Run(cl.QuitAfterSeconds);
            }
            else
            {
                using var host = new WindowHost(options, cl.WindowWidth, cl.WindowHeight, "Client");
                Prepare(cl);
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
        return 0;
    }

    /// <summary>What a run needs before the first scene: the stand-ins (or the named server) and the desktop SDK.</summary>
    internal static void Prepare(CommandLine cl)
    {
        EmbeddedGameServer.Start(cl.ServerUrl, cl.UpdateScenarioPath);
        if (cl.SkipLogo) StartScript.ShowLogo = false;
        if (cl.DemoScreen is { } demo) ConfigUtil.SetOverride("demoScreen", demo);
        if (cl.QuitWhenStarted) EngineLoop.AddHandler(FramePhase.EndOfFrame, () => { if (Launcher.isPlaying) Application.Quit(); });
        var folder = StoragePaths.PersistentPath;
        AndroidBridge.CurrentActivity = new DesktopActivity(DesktopSdkSettings.Load(folder), Path.Combine(folder, "analytics.log"), EmbeddedGameServer.TokenSigner());
    }
}
