using Raylib_cs;

namespace Engine;

/// <summary>A host with a real window (Raylib), real clock and the frame loop paced to the target frame rate.</summary>
public sealed class WindowHost : EngineHost
{
    private readonly int _width;
    private readonly int _height;
    private bool _focused = true;
    private readonly RaylibBackend _backend = new();
    private readonly RaylibInput _input;

    public WindowHost(HostOptions? options = null, int width = 540, int height = 960, string title = "Client")
        : base(new StopwatchClock(), options ?? new HostOptions())
    {
        _width = width;
        _height = height;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input = new RaylibInput();
        OpenAudio(Options.AudioOutputPath);
        Engine.UI.UISystem.Install(_backend, _input, touchSupported: true);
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

    /// <summary>When set, the drawn frame is saved as PNG here after <see cref="ScreenshotAfterFrames"/> frames and the run ends.</summary>
    public string? ScreenshotPath { get; set; }
    public int ScreenshotAfterFrames { get; set; } = 10;

    /// <summary>Raised after each frame was drawn, before it is shown; a screenshot can be read here.</summary>
    public event Action? FrameDrawn;

    /// <summary>Runs frames until the window closes, the application quits or the time limit passes; then runs the quit callbacks.</summary>
    public void Run(double? quitAfterSeconds = null)
    {
        var target = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        Raylib.SetTargetFPS(target);
        int frames = 0;
        while (IsOpen && !Raylib.WindowShouldClose() && !QuitRequested)
        {
            if (Raylib.IsWindowResized()) Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var focused = Raylib.IsWindowFocused();
            if (focused != _focused) { _focused = focused; SetFocus(focused); }
            var fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
            if (fps != target) { target = fps; Raylib.SetTargetFPS(target); }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            RunFrame();
            frames++;
            FrameDrawn?.Invoke();
            if (ScreenshotPath is not null && frames >= ScreenshotAfterFrames)
            {
                SaveScreenshot(ScreenshotPath);
                ScreenshotPath = null;
                Raylib.EndDrawing();
                break;
            }
            Raylib.EndDrawing();
            if (quitAfterSeconds is double q && Time.RealtimeSinceStartupDouble >= q) break;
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

    public override void Dispose()
    {
        Clipboard.Reader = null;
        Clipboard.Writer = null;
        base.Dispose();
        if (IsOpen) { _input.Dispose(); _backend.Dispose(); Raylib.CloseWindow(); IsOpen = false; }
    }
}
