using System.Globalization;

namespace Desktop;

/// <summary>The desktop executable's command-line options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public double? QuitAfterSeconds { get; private set; }
    public string? DataPath { get; private set; }
    public string? PackagedPath { get; private set; }
    public string? ServerUrl { get; private set; }
    public string? UpdateScenarioPath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public int ScreenshotAfterFrames { get; private set; } = 30;
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public bool ShowHelp { get; private set; }
    public bool SkipLogo { get; private set; }
    public bool QuitWhenStarted { get; private set; }
    public double? LuaCallBudgetSeconds { get; private set; }
    public int? LuaMemoryLimitMB { get; private set; }
    public string? DemoScreen { get; private set; }
    /// <summary>Process memory in megabytes above which the game hears of low memory; 0 for never.</summary>
    public int MemoryLimitMB { get; private set; } = 2048;
    public string? AudioOutPath { get; private set; }
    public bool Console { get; private set; }

    public const string Usage = """
        usage: run.sh [options]
          --headless               run without a window
          --quit-after SECONDS     end the run after this many seconds
          --data DIR               persistent data folder (default: XDG data home)
          --packaged DIR           packaged-files folder (default: next to the executable)
          --server URL             use this game server instead of the embedded stand-in
          --update-scenario FILE   the stand-in's hot-update scenario (default: update/scenario.json beside the executable)
          --screenshot FILE        save the drawn frame as PNG and quit
          --screenshot-frames N    frames to run before the screenshot (default 30)
          --size WxH               window size in pixels (default 540x960)
          --skip-logo              the first splash plays no logo
          --quit-when-started      quit as soon as start-up has run the entry script (timing runs)
          --lua-budget SECONDS     time budget of each call into Lua (default 5; 0: none)
          --lua-memory MB          memory cap of the Lua environment (default 512)
          --demo NAME              open a showcase screen after the first screen ("showcase" for the menu)
          --memory-limit MB        report low memory to the game above this much process memory (default 2048, 0 for never)
          --audio-out FILE         write the mixed sound to this WAVE file instead of the sound device
          --console                turn the hidden debug console on for this run (see README)
        """;

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--headless": c.Headless = true; break;
                case "--quit-after": c.QuitAfterSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--data": c.DataPath = Next(); break;
                case "--packaged": c.PackagedPath = Next(); break;
                case "--server": c.ServerUrl = Next(); break;
                case "--update-scenario": c.UpdateScenarioPath = Next(); break;
                case "--screenshot": c.ScreenshotPath = Next(); break;
                case "--screenshot-frames": c.ScreenshotAfterFrames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--size":
                    var parts = Next().Split('x');
                    if (parts.Length != 2) throw new ArgumentException("--size takes WxH");
                    c.WindowWidth = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    c.WindowHeight = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                case "--skip-logo": c.SkipLogo = true; break;
                case "--quit-when-started": c.QuitWhenStarted = true; break;
                case "--lua-budget": c.LuaCallBudgetSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--lua-memory": c.LuaMemoryLimitMB = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--demo": c.DemoScreen = Next(); break;
                case "--memory-limit": c.MemoryLimitMB = Math.Max(0, int.Parse(Next(), CultureInfo.InvariantCulture)); break;
                case "--audio-out": c.AudioOutPath = Next(); break;
                case "--console": c.Console = true; break;
                case "-h": case "--help": c.ShowHelp = true; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return c;
    }
}
