using Assets.Scripts.NewFramework.MobileConsole;
using Client.Library;
using Engine;
using Engine.Gui;

/// <summary>
/// The hidden console's entry: an access code tapped on an invisible 3 by 3 grid opens a menu of tools over the game,
/// holding the root manager's input lock while it is open.
/// </summary>
public class MobileGUIMainMenu : MobileGUIBase
{
    public static int WND_ID = 5173;
    public static float PADDING_X = 16;
    public static float PADDING_Y = 8;

    /// <summary>The digit of each grid cell, by column (left to right) and row (bottom to top): a phone keypad.</summary>
    public static readonly List<List<int>> areaCode = new() { new() { 7, 4, 1 }, new() { 8, 5, 2 }, new() { 9, 6, 3 } };

    internal string _validPwd = MobileConsoleSettings.DefaultAccessCode;
    internal string _currentInputPassword = "";
    internal Rect _winRect;
    internal bool _showChildPanel;
    internal MobileGUIBase? _currentChildGUI;
    internal float _menuBtnHeight, _menuBtnSpacing;

    /// <summary>The menu's window in the last frame it was drawn.</summary>
    public Rect WindowRect => _winRect;

    /// <summary>The open tool page, if any.</summary>
    public MobileGUIBase? CurrentPage => _showChildPanel ? _currentChildGUI : null;

    /// <summary>The menu of the scene, registered when it starts.</summary>
    internal static MobileGUIMainMenu? Current { get; private set; }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    protected override void Start()
    {
        Current = this;
        _validPwd = MobileConsoleSettings.AccessCode;
        _menuBtnHeight = GetSizeAdaptScreen(60);
        _menuBtnSpacing = GetSizeAdaptScreen(20);
    }

    /// <summary>The grid digit under a point of the screen (pixels from the bottom-left).</summary>
    public static int DigitAt(Vector2 p, float width, float height)
    {
        float x = Math.Clamp(p.x, 0, width), y = Math.Clamp(p.y, 0, height);
        int col = x < width / 3 ? 0 : x < 2 * width / 3 ? 1 : 2;
        int row = y < height / 3 ? 0 : y < 2 * height / 3 ? 1 : 2;
        return areaCode[col][row];
    }

    protected override void Update()
    {
        if (Visible || !MobileConsoleSettings.Enabled) return;
        if (!ReleasedThisFrame(out var p)) return;
        AddDigit(DigitAt(p, Screen.Width, Screen.Height));
    }

    private static bool ReleasedThisFrame(out Vector2 p)
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.Phase == TouchPhase.Ended) { p = t.Position; return true; }
        }
        var m = Input.MousePosition;
        p = new Vector2(m.x, m.y);
        return Input.GetMouseButtonUp(0);
    }

    /// <summary>One tapped digit: a wrong one drops the attempt, the whole code opens the menu.</summary>
    internal void AddDigit(int digit)
    {
        var next = _currentInputPassword + digit.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!_validPwd.StartsWith(next, StringComparison.Ordinal)) { _currentInputPassword = ""; return; }
        if (next.Length < _validPwd.Length) { _currentInputPassword = next; return; }
        EngineLog.Info("mobile console gui password input valid.");
        _currentInputPassword = "";
        Open();
        // The tap that completed the code must not also press a menu button drawn under it this frame.
        GuiEvent.current.Use();
    }

    /// <summary>Shows the menu and takes the input lock; nothing when it already shows.</summary>
    internal void Open()
    {
        if (Visible) return;
        Visible = true;
        RootManager.instance.EnableSuperBlock(true);
    }

    /// <summary>Opens a tool page over the menu; only the back button stays.</summary>
    public void OpenPage(MobileGUIBase? page)
    {
        if (page is null || page.IsDestroyed) { EngineLog.Warning("console page is not on the scene"); return; }
        _currentChildGUI = page;
        _showChildPanel = true;
        page.Visible = true;
    }

    public void ClosePage()
    {
        _showChildPanel = false;
        if (_currentChildGUI is { IsDestroyed: false } p) p.Visible = false;
    }

    /// <summary>Forgets the page, hides the menu and gives the input lock back.</summary>
    public void CloseMenu()
    {
        _currentChildGUI = null;
        _showChildPanel = false;
        Visible = false;
        RootManager.instance.EnableSuperBlock(false);
    }

    /// <summary>Where the close button sits in the window: at the bottom spacing, but never lower than the window's inside.</summary>
    internal float CloseButtonY() => Math.Min(Screen.Height - BottomSpacing, _winRect.height - PADDING_Y - _menuBtnHeight);

    protected override void OnGUI()
    {
        if (!Visible) return;
        float w = Screen.Width, h = Screen.Height;
        GUI.skin.button.fontSize = GetSizeAdaptScreen(CustonFontSize);
        // Kept current also while a page is open: a page opened before the menu was ever drawn, or a resize, would
        // otherwise leave the back button on a stale (or empty) rectangle.
        _winRect = new Rect(16, 8, w - 32, h - 16);
        if (_showChildPanel)
        {
            if (GUI.Button(new Rect(_winRect.xMin, h - BottomSpacing, _winRect.width, BottomSpacing - PADDING_Y), "Back To Main Menu")) ClosePage();
            return;
        }
        GUI.Window(WND_ID, _winRect, DrawMenu, "");
    }

    internal Rect EntryRect(int k) => new(16, k * _menuBtnHeight + (k + 1) * _menuBtnSpacing, _winRect.width - 32, _menuBtnHeight);

    private void DrawMenu(int id)
    {
        if (GUI.Button(EntryRect(0), "Log Information Entrance")) OpenPage(MobileConsoleGUI.Instance);
        if (GUI.Button(new Rect(16, CloseButtonY(), _winRect.width - 32, _menuBtnHeight), "<<<Close>>>")) { CloseMenu(); return; }
        if (GUI.Button(EntryRect(1), "修改日志等级")) OpenPage(MobileLogLevelGUI.Instance);
        if (GUI.Button(EntryRect(2), "Open GM Tool")) OpenPage(MobileGmToolGUI.Instance);
        if (GUI.Button(EntryRect(3), "Open/Close FPS")) ToggleFps();
        if (GUI.Button(EntryRect(4), DebugSettings.GuideEnableString)) DebugSettings.DisableGuide = !DebugSettings.DisableGuide;
        if (GUI.Button(EntryRect(5), "执行lua代码")) OpenPage(MobileLuaToolGUI.Instance);
        if (GUI.Button(EntryRect(6), DebugSettings.EnableLogString)) DebugSettings.EnableLog = !DebugSettings.EnableLog;
    }

    private static void ToggleFps()
    {
        var monitor = SceneObject.Find("GameLaucher")?.GetComponentInChildren<FPSMonitor>(true);
        if (monitor is null) { EngineLog.Warning("Open/Close FPS: no FPSMonitor under GameLaucher"); return; }
        monitor.Visible = !monitor.Visible;
    }
}
