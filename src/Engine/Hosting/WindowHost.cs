using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>A host with a real window (Raylib), real clock and the frame loop paced to the target frame rate.</summary>
public sealed class WindowHost : EngineHost
{
    /// <summary>Seconds after which an unchanged screen is drawn again anyway.</summary>
    private const double RefreshSeconds = 1.0;

    private bool _focused = true;
    private readonly RaylibBackend _backend = new();
    private readonly RedrawFilter _filter;
    private readonly RaylibInput _input;

    /// <param name="fitToMonitor">Shrinks the window (keeping its aspect) when the monitor's usable height or width is smaller.</param>
    public WindowHost(HostOptions? options = null, int width = 540, int height = 960, string title = "Client", bool fitToMonitor = false)
        : base(new StopwatchClock(), options ?? new HostOptions())
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Multisampling = OpenWindow(width, height, title, multisampling: true);
        var renderer = RendererName();
        if (IsSoftwareRenderer(renderer))
        {
            // Multisampling on a CPU rasteriser costs several cores for a still screen; reopen without it.
            Raylib.CloseWindow();
            Multisampling = OpenWindow(width, height, title, multisampling: false);
        }
        EngineLog.Info("window: renderer {0}, multisampling {1}", renderer, Multisampling ? "4x" : "off");
        if (fitToMonitor) FitToMonitor(width, height);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input = new RaylibInput();
        OpenAudio(Options.AudioOutputPath);
        _filter = new RedrawFilter(_backend, () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        });
        Engine.UI.UISystem.Install(_filter, _input, touchSupported: true);
        Clipboard.Reader = () => Raylib.GetClipboardText_() ?? "";
        Clipboard.Writer = t => Raylib.SetClipboardText(t);
        IsOpen = true;
        LoadFirstScene();
    }

    public bool IsOpen { get; private set; }

    private static void OpenAudio(string? wavPath)
    {
        if (wavPath is not null) { AudioSystem.UseFileOutput(wavPath); return; }
        if (RaylibAudioOutput.TryOpen() is { } device) AudioSystem.SetOutput(device);
        else AudioSystem.UseNullOutput("no audio device could be opened");
    }

    /// <summary>Whether the window's framebuffer is multisampled (off on software renderers).</summary>
    public bool Multisampling { get; private set; }

    /// <summary>When set, the drawn frame is saved as PNG here once <see cref="ScreenshotAfterFrames"/> frames ran and
    /// <see cref="ScreenshotWhen"/> (when set) holds; then the run ends.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotAfterFrames { get; set; } = 10;

    /// <summary>An extra condition for the screenshot, checked after each frame (for example: start-up has finished).</summary>
    public Func<bool>? ScreenshotWhen { get; set; }

    /// <summary>Frames in a row whose drawing did not change; a screen waiting for the player counts up.</summary>
    public int UnchangedFrames => _filter.UnchangedFrames;

    /// <summary>How many frames were drawn and shown; unchanged frames are not.</summary>
    public int PresentedFrames { get; private set; }

    /// <summary>Raised after each frame was drawn, before it is shown; a screenshot can be read here.</summary>
    public event Action? FrameDrawn;

    private static bool OpenWindow(int width, int height, string title, bool multisampling)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisampling) flags |= ConfigFlags.Msaa4xHint;
        // The display can refuse a connection for a moment (a busy X server just after another client left): try again.
        for (int attempt = 0; ; attempt++)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            if (Raylib.IsWindowReady() || attempt == 4) break;
            EngineLog.Warning("window: the display refused the window, trying again");
            Raylib.CloseWindow();
            Thread.Sleep(200 * (attempt + 1));
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        return multisampling;
    }

    /// <summary>The window size that fits a monitor's usable area, keeping the aspect; the requested size when it fits.</summary>
    /// <remarks>The usable area leaves room for a title bar and a desktop panel.</remarks>
    public static (int width, int height) FitSize(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        double maxW = monitorWidth - 40, maxH = monitorHeight - 64;
        double scale = Math.Min(1.0, Math.Min(maxW / width, maxH / height));
        if (scale >= 1.0 || scale <= 0) return (width, height);
        return ((int)Math.Floor(width * scale), (int)Math.Floor(height * scale));
    }

    private static void FitToMonitor(int width, int height)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var (w, h) = FitSize(width, height, mw, mh);
        if (w == width && h == height) return;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        EngineLog.Info("window: {0}x{1} does not fit the {2}x{3} monitor: opened at {4}x{5}", width, height, mw, mh, w, h);
    }

    /// <summary>Runs frames until the window closes, the application quits or the time limit passes; then runs the quit callbacks.</summary>
    public void Run(double? quitAfterSeconds = null)
    {
        // The loop paces itself: a frame that draws nothing still waits for its turn.
        Raylib.SetTargetFPS(0);
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        var lastShown = TimeSpan.Zero;
        int frames = 0;
        while (IsOpen && !Raylib.WindowShouldClose() && !QuitRequested)
        {
            var fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
            if (Raylib.IsWindowResized()) { Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); _filter.Force = true; }
            var focused = Raylib.IsWindowFocused();
            if (focused != _focused) { _focused = focused; SetFocus(focused); _filter.Force = true; }
            bool shootNow = ScreenshotPath is not null && frames + 1 >= ScreenshotAfterFrames;
            if (shootNow || (clock.Elapsed - lastShown).TotalSeconds >= RefreshSeconds) _filter.Force = true;

            _filter.BeginFrame();
            RunFrame();
            frames++;
            if (_filter.Drawn)
            {
                FrameDrawn?.Invoke();
                if (shootNow && (ScreenshotWhen?.Invoke() ?? true))
                {
                    SaveScreenshot(ScreenshotPath!);
                    ScreenshotPath = null;
                    Raylib.EndDrawing();
                    break;
                }
                Raylib.EndDrawing();
                PresentedFrames++;
                lastShown = clock.Elapsed;
            }
            else Raylib.PollInputEvents();
            if (quitAfterSeconds is double q && Time.RealtimeSinceStartupDouble >= q) break;

            var period = TimeSpan.FromSeconds(1.0 / fps);
            next += period;
            var now = clock.Elapsed;
            if (next < now - period) next = now; // fell behind: do not rush to catch up
            else if (next > now) Thread.Sleep(next - now);
        }
        RunQuit();
    }

    /// <summary>Saves the frame drawn so far as a PNG file.</summary>
    public static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(img, full)) EngineLog.Error("Screenshot could not be written to {0}", full);
            else EngineLog.Info("Screenshot saved to {0}", full);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(uint name);

    private const uint GlRenderer = 0x1F01;

    /// <summary>The OpenGL renderer's name, or "unknown".</summary>
    private static string RendererName()
    {
        try { return Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "unknown"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "unknown"; }
    }

    /// <summary>Mesa's CPU rasterisers (the Xvfb and no-GPU case).</summary>
    internal static bool IsSoftwareRenderer(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    public override void Dispose()
    {
        Clipboard.Reader = null;
        Clipboard.Writer = null;
        base.Dispose();
        if (IsOpen) { _input.Dispose(); _backend.Dispose(); Raylib.CloseWindow(); IsOpen = false; }
    }
}
