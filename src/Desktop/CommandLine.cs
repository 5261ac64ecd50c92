/*
 * Turns the argument array into one object whose setters are private, so after Parse returns the
 * options no longer change. Parse walks the array once, and options that take a value pull it
 * through a local function that also advances the loop. Number, Whole and ServerAddress check text
 * before it is stored. Bad input surfaces as an ArgumentException, which DesktopApp.Run catches to
 * print the message with the usage text and return 2. Null in a nullable option means it was not
 * given, and the code that reads it picks the fallback.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The desktop executable's command-line options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public double? QuitAfterSeconds { get; private set; }
    /// <summary>
    /// Null makes DesktopApp use StoragePaths.DefaultPersistentPath, for headless runs as well.
    /// </summary>
    public string? DataPath { get; private set; }
    public string? PackagedPath { get; private set; }
    public string? ServerUrl { get; private set; }
    public string? UpdateScenarioPath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>Frames before the screenshot; null waits until start-up has shown the first screen.</summary>
    public int? ScreenshotAfterFrames { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    /// <summary>Whether --size named the window size (otherwise the default shrinks to fit the monitor).</summary>
    public bool SizeGiven { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool SkipLogo { get; private set; }
    public bool QuitWhenStarted { get; private set; }
    public bool ResetData { get; private set; }
    public string? ServerScenarioPath { get; private set; }
    public string? DemoScreen { get; private set; }
    /// <summary>Process memory in megabytes above which the game hears of low memory; 0 for never.</summary>
    public int MemoryLimitMB { get; private set; } = 2048;
    public string? AudioOutPath { get; private set; }
    /// <summary>
    /// Combined by "or" with the console setting in desktop.json, so leaving the option out does
    /// not turn off a console enabled there.
    /// </summary>
    public bool Console { get; private set; }

    /// <summary>
    /// The defaults quoted here repeat the property initialisers (540x960, 2048) by hand, so change
    /// both together.
    /// </summary>
    public const string Usage = """
        usage: run.sh [options]
          --headless               run without a window
          --quit-after SECONDS     end the run after this many seconds
          --data DIR               persistent data folder (default: XDG data home, ~/.local/share/lua-game-client)
          --reset-data             delete the downloaded resources (hot update) in the data folder before starting
          --packaged DIR           packaged-files folder (default: next to the executable)
          --server URL             use this game server instead of the embedded stand-in (http or https URL)
          --update-scenario FILE   the stand-in's hot-update scenario (default: update/scenario.json beside the executable)
          --server-scenario FILE   extra request answers for the stand-in game server (JSON, see docs/lua.md)
          --screenshot FILE        save the drawn frame as PNG and quit (window only)
          --screenshot-frames N    frames to run before the screenshot (default: until the first screen is shown)
          --size WxH               window size in pixels (default 540x960, smaller when the screen is)
          --skip-logo              the first splash plays no logo
          --quit-when-started      quit as soon as start-up has run the entry script (timing runs)
          --demo NAME              open a showcase screen after the first screen ("showcase" for the menu)
          --memory-limit MB        report low memory to the game above this much process memory (default 2048, 0 for never)
          --audio-out FILE         write the mixed sound to this WAVE file instead of the sound device
          --console                turn the hidden debug console on for this run (see README)
        Stop the game with its quit button, by closing the window, or with Ctrl+C (twice ends at once).
        The log is client.log in the data folder (the previous run's is client.log.1).
        """;

    /// <summary>
    /// An empty array yields the defaults, and a repeated option keeps its last value. Parsing goes
    /// on after --help, so an unknown option beside it still throws.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            var option = args[i];
            // Advances the loop's own i, so the value is not read again as an option. The value is
            // taken as it stands, even when it begins with dashes.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{option} needs a value");
            switch (option)
            {
                case "--headless": c.Headless = true; break;
                case "--quit-after": c.QuitAfterSeconds = Number(option, Next()); break;
                case "--data": c.DataPath = Next(); break;
                case "--reset-data": c.ResetData = true; break;
                case "--packaged": c.PackagedPath = Next(); break;
                case "--server": c.ServerUrl = ServerAddress(Next()); break;
                case "--update-scenario": c.UpdateScenarioPath = Next(); break;
                case "--server-scenario": c.ServerScenarioPath = Next(); break;
                case "--screenshot": c.ScreenshotPath = Next(); break;
                case "--screenshot-frames": c.ScreenshotAfterFrames = Whole(option, Next()); break;
                case "--size":
                    var value = Next();
                    // "800x600" splits into "800" and "600". "800x" also gives two parts, but
                    // Whole refuses the empty second one; a capital X gives one part and is
                    // refused here.
                    var parts = value.Split('x');
                    if (parts.Length != 2) throw new ArgumentException($"--size takes WxH, not \"{value}\"");
                    c.WindowWidth = Whole(option, parts[0]);
                    c.WindowHeight = Whole(option, parts[1]);
                    c.SizeGiven = true;
                    break;
                case "--skip-logo": c.SkipLogo = true; break;
                case "--quit-when-started": c.QuitWhenStarted = true; break;
                case "--demo": c.DemoScreen = Next(); break;
                // Parsed apart from Whole because 0 is valid here and means never. By the time the
                // message is built Next has moved i, so args[i] is the rejected value.
                case "--memory-limit": c.MemoryLimitMB = int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var mb)
                    ? mb : throw new ArgumentException($"--memory-limit takes a whole number of megabytes, not \"{args[i]}\""); break;
                case "--audio-out": c.AudioOutPath = Next(); break;
                case "--console": c.Console = true; break;
                case "-h": case "--help": c.ShowHelp = true; break;
                default: throw new ArgumentException($"unknown option {option}");
            }
        }
        // Checked after the loop so that the order of the two options does not matter.
        if (c.Headless && c.ScreenshotPath is not null)
            throw new ArgumentException("--screenshot needs a window: it cannot be used with --headless");
        return c;
    }

    /// <summary>
    /// Accepts 0, fractions and exponents, such as "1e3" for 1000. The finite check is needed
    /// because infinity parses and would pass v &gt;= 0.
    /// </summary>
    private static double Number(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0
            ? v : throw new ArgumentException($"{option} takes a number of seconds, not \"{text}\"");

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-5" and " 5" fail. A number too large for
    /// int also makes TryParse return false and ends in the same exception.
    /// </summary>
    private static int Whole(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
            ? v : throw new ArgumentException($"{option} takes a whole number above 0, not \"{text}\"");

    /// <summary>An absolute http(s) URL with a host; anything else is refused before the run starts.</summary>
    private static string ServerAddress(string text)
    {
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
            return text;
        throw new ArgumentException($"--server takes an http:// or https:// address such as http://127.0.0.1:8080, not \"{text}\"");
    }
}
