using Assets.Scripts.NewFramework.MobileConsole;
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.Gui;

namespace Client.Tests.Debug;

/// <summary>The console's components on a "GameLaucher" object of a 1080 x 1920 headless screen, driven by synthetic taps.</summary>
public sealed class ConsoleKit : IDisposable
{
    public const int W = 1080, H = 1920;

    public ConsoleKit(bool consoleOn = true, ClientHost? client = null)
    {
        _ownsClient = client is null;
        Client = client ?? new ClientHost();
        Host.Resize(W, H);
        MobileConsoleSettings.Enabled = consoleOn;
        Root = new SceneObject("GameLaucher");
        Menu = Root.AddComponent<MobileGUIMainMenu>();
        Log = Root.AddComponent<MobileConsoleGUI>();
        LogLevel = Root.AddComponent<MobileLogLevelGUI>();
        Gm = Root.AddComponent<MobileGmToolGUI>();
        Lua = Root.AddComponent<MobileLuaToolGUI>();
        var fps = new SceneObject("FPSMonitor");
        fps.Transform.SetParent(Root.Transform);
        Fps = fps.AddComponent<FPSMonitor>();
        Host.RunFrames(2);
    }

    private readonly bool _ownsClient;

    public ClientHost Client { get; }
    public HeadlessHost Host => Client.Host;
    public SceneObject Root { get; }
    public MobileGUIMainMenu Menu { get; }
    public MobileConsoleGUI Log { get; }
    public MobileLogLevelGUI LogLevel { get; }
    public MobileGmToolGUI Gm { get; }
    public MobileLuaToolGUI Lua { get; }
    public FPSMonitor Fps { get; }

    /// <summary>The centre of the grid cell of a digit, in screen pixels from the bottom-left.</summary>
    public static Vector2 CellOf(int digit)
    {
        for (int c = 0; c < 3; c++)
            for (int r = 0; r < 3; r++)
                if (MobileGUIMainMenu.areaCode[c][r] == digit) return new Vector2((c + 0.5f) * W / 3, (r + 0.5f) * H / 3);
        throw new ArgumentOutOfRangeException(nameof(digit));
    }

    public void Tap(Vector2 bottomLeft)
    {
        Host.Input.Click(bottomLeft);
        Host.RunFrames(1);
    }

    public void TapCode(string digits)
    {
        foreach (var d in digits) Tap(CellOf(d - '0'));
    }

    public void OpenMenu()
    {
        TapCode(MobileConsoleSettings.AccessCode);
        Host.RunFrames(1);
    }

    /// <summary>The control of a kind with a caption in the last frame.</summary>
    public static GuiDrawRecord Control(string kind, string text) =>
        GuiSystem.Find(kind, text) ?? throw new Xunit.Sdk.XunitException($"no {kind} \"{text}\" drawn; drawn: " + string.Join(", ", GuiSystem.LastFrame.Select(r => r.Kind + ":" + r.Text)));

    /// <summary>Clicks the centre of a drawn control and runs a frame.</summary>
    public void Click(string kind, string text)
    {
        var r = Control(kind, text).ScreenRect;
        Tap(GuiEvent.FlipY(r.center, H));
        Host.RunFrames(1);
    }

    public void Dispose()
    {
        if (_ownsClient) Client.Dispose();
    }
}
