using Engine;

namespace Desktop;

/// <summary>The desktop executable: parses the command line and runs the frame loop in a window or headless.</summary>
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
        var options = new HostOptions { PackagedPath = cl.PackagedPath, PersistentPath = cl.DataPath };
        if (cl.Headless) return RunHeadless(cl, options);
        using var host = new WindowHost(options, cl.WindowWidth, cl.WindowHeight, "Client");
        host.ScreenshotPath = cl.ScreenshotPath;
        host.ScreenshotAfterFrames = cl.ScreenshotAfterFrames;
        host.Run(cl.QuitAfterSeconds);
        return 0;
    }

    private static int RunHeadless(CommandLine cl, HostOptions options)
    {
        // Headless runs on the real clock, paced at 60 frames per second.
        using var host = new RealtimeHeadlessRunner(options);
        host.Run(cl.QuitAfterSeconds);
        return 0;
    }
}
