/*
 * Drives the main menu by taps: digits are entered on a 3 x 3 grid laid over the screen, the full
 * code shows the menu, and the entries lead to pages or flip switches. Opening takes a lock on
 * RootManager and closing returns it, so the tests compare LockCount with a value read after the
 * kit is built. Controls are looked up by caption in the last drawn frame, so a frame has to run
 * between a change and its check. Access code and console switch are static settings shared by the
 * menus.
 */
using Assets.Scripts.NewFramework.MobileConsole;
using Client.Library;
using Engine;

namespace Client.Tests.Debug;

/// <summary>The hidden console's access code on the 3 x 3 grid, its menu geometry and entries.</summary>
public sealed class MobileGUIMainMenuTests
{
    [Fact]
    public void Sizes_adapt_to_the_screen_height()
    {
        using var kit = new ConsoleKit();
        // At the kit's height of 1920 both sizes double, and the menu holds the results for 60 and
        // 20 as its button height and spacing.
        Assert.Equal(40, MobileGUIBase.GetSizeAdaptScreen(20));
        Assert.Equal(120, MobileGUIBase.GetSizeAdaptScreen(60));
        Assert.Equal((120f, 40f), (kit.Menu._menuBtnHeight, kit.Menu._menuBtnSpacing));
    }

    /// <summary>
    /// Points are pixels from the bottom-left, so a large y means the top row. On 1080 x 1920 a
    /// cell is 360 x 640: (1000, 700) falls in the third column and the middle row, which is 6. A
    /// point on a column border belongs to the column on its right.
    /// </summary>
    [Theory]
    [InlineData(0f, 1919f, 1)]        // top-left third
    [InlineData(1079f, 0f, 9)]        // bottom-right third
    [InlineData(360f, 960f, 5)]       // x exactly a third of the width: middle column
    [InlineData(359.9f, 960f, 4)]
    [InlineData(-50f, 5000f, 1)]      // clamped to the screen
    [InlineData(540f, 1500f, 2)]
    [InlineData(1000f, 700f, 6)]
    public void A_tap_gives_the_digit_of_its_keypad_cell(float x, float y, int digit) =>
        Assert.Equal(digit, MobileGUIMainMenu.DigitAt(new Vector2(x, y), ConsoleKit.W, ConsoleKit.H));

    [Fact]
    public void The_code_opens_the_menu_with_its_log_line_and_takes_the_input_lock_once()
    {
        using var kit = new ConsoleKit();
        int locks = RootManager.instance.LockCount;
        // These are the first ten of the eleven digits, so the menu has to stay hidden until the
        // last one.
        kit.TapCode("5367294515");
        Assert.False(kit.Menu.Visible);
        kit.TapCode("8");
        Assert.True(kit.Menu.Visible);
        Assert.Equal(locks + 1, RootManager.instance.LockCount);
        // Single fails on a second match as well, so the line is logged exactly once.
        Assert.Single(kit.Client.Log, e => e.Message == "mobile console gui password input valid.");
        Assert.Equal("", kit.Menu._currentInputPassword);

        // Taps are not collected while the menu shows.
        kit.Tap(ConsoleKit.CellOf(5));
        Assert.Equal("", kit.Menu._currentInputPassword);
        Assert.Equal(locks + 1, RootManager.instance.LockCount);
    }

    [Fact]
    public void A_wrong_digit_drops_the_attempt_and_the_rest_of_the_code_does_not_open()
    {
        using var kit = new ConsoleKit();
        // The fifth digit is wrong, and the digits after it are just those still missing after
        // 5367. If the wrong digit were merely skipped, the menu would open here.
        kit.TapCode("53671" + "2945158");
        Assert.False(kit.Menu.Visible);
        // A full code works straight away, so nothing left of the failed attempt gets in its way.
        kit.TapCode("53672945158");
        Assert.True(kit.Menu.Visible);
    }

    [Fact]
    public void The_code_is_the_configured_setting()
    {
        using var kit = new ConsoleKit();
        Assert.Equal("53672945158", MobileConsoleSettings.AccessCode);
        MobileConsoleSettings.AccessCode = "12x"; // refused
        // A value with a character that is not a digit leaves the previous code in place.
        Assert.Equal("53672945158", MobileConsoleSettings.AccessCode);
        MobileConsoleSettings.AccessCode = "1239";
        // This menu is created after the code changed, and the frame below lets it start before
        // taps arrive.
        var menu = new SceneObject("other").AddComponent<MobileGUIMainMenu>();
        kit.Host.RunFrames(1);
        // With the kit's own menu disabled, the taps are left to the new one.
        kit.Menu.Enabled = false;
        kit.TapCode("1239");
        Assert.True(menu.Visible);
    }

    [Fact]
    public void Menu_window_entries_and_close_button_are_placed_by_the_rules()
    {
        using var kit = new ConsoleKit();
        kit.OpenMenu();
        Assert.Equal(new Rect(16, 8, 1048, 1904), ConsoleKit.Control("window", "").ScreenRect);
        string[] entries = { "Log Information Entrance", "修改日志等级", "Open GM Tool", "Open/Close FPS", DebugSettings.GuideEnableString, "执行lua代码", DebugSettings.EnableLogString };
        // Each step is 160, a button of 120 plus a spacing of 40, and the list starts one spacing
        // below the window's top.
        float[] ys = { 40, 200, 360, 520, 680, 840, 1000 };
        // Entry positions are relative to the window at (16, 8), hence the added offsets.
        for (int k = 0; k < entries.Length; k++)
            Assert.Equal(new Rect(16 + 16, 8 + ys[k], 1016, 120), ConsoleKit.Control("button", entries[k]).ScreenRect);
        var close = ConsoleKit.Control("button", "<<<Close>>>").ScreenRect;
        Assert.True(close.yMax <= 8 + 1904 - MobileGUIMainMenu.PADDING_Y, close.ToString());
        Assert.Equal(40, kit.Menu.Skin().button.fontSize);
    }

    /// <summary>
    /// Covers portrait, landscape and small screens, where the entries leave less height for the
    /// close button.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(320, 480)]
    public void The_close_button_stays_inside_the_window_on_every_screen(int w, int h)
    {
        using var kit = new ConsoleKit();
        kit.Host.Resize(w, h);
        // The kit was built at 1080 x 1920, so the two sizes are set again here, after the resize
        // they depend on.
        kit.Menu._menuBtnHeight = MobileGUIBase.GetSizeAdaptScreen(60);
        kit.Menu._menuBtnSpacing = MobileGUIBase.GetSizeAdaptScreen(20);
        // Shown directly and not by the code, because CellOf computes its taps for the kit's fixed
        // 1080 x 1920.
        kit.Menu.Visible = true;
        kit.Host.RunFrames(1);
        var window = ConsoleKit.Control("window", "").ScreenRect;
        var close = ConsoleKit.Control("button", "<<<Close>>>").ScreenRect;
        Assert.True(close.yMin >= window.yMin && close.yMax <= window.yMax, $"{close} in {window}");
    }

    [Fact]
    public void Entries_open_their_pages_back_returns_and_close_gives_the_lock_back()
    {
        using var kit = new ConsoleKit();
        int locks = RootManager.instance.LockCount;
        kit.OpenMenu();
        kit.Click("button", "Log Information Entrance");
        Assert.Same(kit.Log, kit.Menu.CurrentPage);
        Assert.True(kit.Log.Visible);
        var back = ConsoleKit.Control("button", "Back To Main Menu").ScreenRect;
        // The button spans y 1820 to 1912, which keeps the 8 pixels of margin at the bottom.
        Assert.Equal(new Rect(16, 1920 - 100, 1048, 92), back);
        kit.Click("button", "Back To Main Menu");
        Assert.Null(kit.Menu.CurrentPage);
        Assert.False(kit.Log.Visible);

        kit.Click("button", "执行lua代码");
        Assert.Same(kit.Lua, kit.Menu.CurrentPage);
        kit.Click("button", "Back To Main Menu");
        kit.Click("button", "Open GM Tool");
        Assert.Same(kit.Gm, kit.Menu.CurrentPage);
        kit.Click("button", "Back To Main Menu");
        kit.Click("button", "修改日志等级");
        Assert.Same(kit.LogLevel, kit.Menu.CurrentPage);
        kit.Click("button", "Back To Main Menu");

        kit.Click("button", "<<<Close>>>");
        Assert.False(kit.Menu.Visible);
        // The count is back at its value from before the menu opened, after visits to four pages
        // in between.
        Assert.Equal(locks, RootManager.instance.LockCount);
    }

    [Fact]
    public void Switch_entries_toggle_the_debug_switches_and_the_frame_rate_monitor()
    {
        using var kit = new ConsoleKit();
        kit.OpenMenu();
        kit.Click("button", "Open/Close FPS");
        Assert.True(kit.Fps.Visible);
        bool guide = DebugSettings.DisableGuide;
        // The caption depends on the switch, so it is read before the click, while it still
        // matches the drawn button.
        kit.Click("button", DebugSettings.GuideEnableString);
        Assert.Equal(!guide, DebugSettings.DisableGuide);
        bool log = DebugSettings.EnableLog;
        kit.Click("button", DebugSettings.EnableLogString);
        Assert.Equal(!log, DebugSettings.EnableLog);
    }

    [Fact]
    public void Open_close_fps_without_a_monitor_is_logged_and_does_nothing()
    {
        using var kit = new ConsoleKit();
        // Destroyed at once, so the monitor is already gone when the entry looks for it.
        EngineObject.DestroyImmediate(kit.Fps.SceneObject);
        kit.OpenMenu();
        kit.Click("button", "Open/Close FPS");
        Assert.Contains(kit.Client.Warnings, w => w.Contains("no FPSMonitor under GameLaucher", StringComparison.Ordinal));
        Assert.DoesNotContain(kit.Client.Log, e => e.IsException);
        Assert.True(kit.Menu.Visible);
    }

    [Fact]
    public void With_the_console_off_the_code_does_nothing()
    {
        using var kit = new ConsoleKit(consoleOn: false);
        int locks = RootManager.instance.LockCount;
        // The taps are still sent. The disabled menu is what ignores them.
        kit.OpenMenu();
        Assert.False(kit.Menu.Visible);
        Assert.False(kit.Menu.Enabled);
        Assert.Equal(locks, RootManager.instance.LockCount);
        Assert.DoesNotContain(kit.Client.Log, e => e.Message == "mobile console gui password input valid.");
        Assert.Null(MobileLuaToolGUI.Instance);
    }
}

internal static class MenuTestExtensions
{
    /// <summary>
    /// The skin is global GUI state, so the menu argument serves only for the call syntax.
    /// </summary>
    public static Engine.Gui.GUISkin Skin(this MobileGUIMainMenu _) => Engine.Gui.GUI.skin;
}
