/*
 * Drives the mobile debug console through a StartupHarness, with simulated clicks going in and GUI
 * state, log entries and Lua results coming out. Whether the console is on is decided while the
 * harness is built, from its arguments or a settings file under its root, so both must be in place
 * before that. The tests that play on then wait for the first screen, after which TapCode enters
 * the access code on the bare screen and ClickGui presses buttons the console has drawn.
 */
using Assets.Scripts.NewFramework.MobileConsole;
using Client.Library;
using Engine;
using Engine.Gui;

namespace EndToEnd.Tests.Startup;

/// <summary>The debug console in the real game: off by default, turned on by `--console`, opened by the tap code or the showcase.</summary>
public sealed class ConsoleDemoTests
{
    /// <summary>
    /// Enters the code as taps on a 3 by 3 grid laid over the screen. Each digit is looked up in
    /// areaCode, column first, and the centre of its cell is clicked: column 0 on a 540 wide screen
    /// gives x = 0.5 * 540 / 3 = 90. A character with no cell clicks nothing but still uses up its
    /// frame.
    /// </summary>
    private static void TapCode(StartupHarness h, string code)
    {
        foreach (var ch in code)
        {
            int digit = ch - '0';
            for (int c = 0; c < 3; c++)
                for (int r = 0; r < 3; r++)
                    if (MobileGUIMainMenu.areaCode[c][r] == digit)
                        h.Host.Input.Click(new Vector2((c + 0.5f) * Screen.Width / 3, (r + 0.5f) * Screen.Height / 3));
            // One frame per character, so that taps arrive one after another and not all in the
            // same frame.
            h.Host.RunFrames(1);
        }
    }

    /// <summary>
    /// Finds a drawn control by kind and text and clicks its centre, throwing if there is none, so
    /// the window must have been drawn first. GUI rectangles count y from the top and input from
    /// the bottom, hence the flip: y = 100 on a 960 high screen becomes 860.
    /// </summary>
    private static void ClickGui(StartupHarness h, string kind, string text)
    {
        var r = GuiSystem.Find(kind, text) ?? throw new Xunit.Sdk.XunitException($"no {kind} {text}");
        h.Host.Input.Click(GuiEvent.FlipY(r.ScreenRect.center, Screen.Height));
        h.Host.RunFrames(2);
    }

    [Fact]
    public void Off_by_default_the_tap_code_does_nothing_and_no_lua_runs()
    {
        using var h = new StartupHarness();
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        var menu = SceneObject.Find("GameLaucher")!.GetComponent<MobileGUIMainMenu>()!;
        TapCode(h, MobileConsoleSettings.DefaultAccessCode);
        h.Host.RunFrames(2);
        Assert.False(menu.Visible);
        Assert.Empty(GuiSystem.LastFrame);
        Assert.DoesNotContain(h.Log, e => e.Message == "mobile console gui password input valid.");
        // The other ways in must be shut as well: opening the page from code reports false, and
        // code handed straight to the Lua tool must leave its global unset, which Lua returns as
        // nil and C# sees as null.
        Assert.False(DebugConsole.OpenLuaPage("x = 1"));
        SceneObject.Find("GameLaucher")!.GetComponent<MobileLuaToolGUI>()!.ExecuteCode("consoleRan = true");
        Assert.Null(LuaHelper.instance.DoString("return consoleRan")![0]);
    }

    [Fact]
    public void With_console_the_tap_code_opens_the_menu_and_the_log_viewer_holds_the_start_up_log()
    {
        using var h = new StartupHarness(args: ["--console"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        h.Host.RunFrames(5);
        TapCode(h, MobileConsoleSettings.DefaultAccessCode);
        var menu = SceneObject.Find("GameLaucher")!.GetComponent<MobileGUIMainMenu>()!;
        Assert.True(menu.Visible, h.Describe());
        // The menu has only just become visible; this frame draws it, so that ClickGui can find
        // its button.
        h.Host.RunFrames(1);
        ClickGui(h, "button", "Log Information Entrance");
        Assert.True(MobileConsoleGUI.Instance!.Visible);
        Assert.Contains(MobileConsoleGUI.Instance.Entries(ConsoleLogType.Log), e => e.Contains("start-up steps", StringComparison.Ordinal));
        Assert.Contains(GuiSystem.LastFrame, r => r.Kind == "label" && r.Text.Contains("mobile console gui password input valid.", StringComparison.Ordinal));
        ClickGui(h, "button", "Back To Main Menu");
        ClickGui(h, "button", "<<<Close>>>");
        Assert.False(menu.Visible);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_showcase_entry_opens_the_lua_page_whose_code_runs_in_the_game()
    {
        using var h = new StartupHarness(args: ["--console", "--demo", "Console/lua"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        // Instance may still be null while the showcase opens the page, and the pattern treats
        // that as not visible yet.
        Assert.True(h.RunUntil(() => MobileLuaToolGUI.Instance is { Visible: true }), h.Describe());
        h.Host.RunFrames(2);
        Assert.Contains("sum = sum + i", MobileLuaToolGUI.Instance!.Command);
        ClickGui(h, "button", "发送");
        // The page's code sums 1 to 10, so 55 in the log shows that it really ran. EndsWith leaves
        // room for a prefix before the message.
        Assert.Contains(h.Log, e => e.Message.EndsWith("1..10 = 55", StringComparison.Ordinal));
        Assert.False(MobileLuaToolGUI.Instance.LastRunFailed);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// The cases cover a digits-only code that is taken over, a code with a letter that falls back
    /// to the default while the console stays on, a console switched off, and text that does not
    /// parse, which leaves both settings at their defaults.
    /// </summary>
    [Theory]
    [InlineData("{\"console\": true, \"consoleCode\": \"123\"}", true, "123")]
    [InlineData("{\"console\": true, \"consoleCode\": \"12a\"}", true, MobileConsoleSettings.DefaultAccessCode)]
    [InlineData("{\"console\": false}", false, MobileConsoleSettings.DefaultAccessCode)]
    [InlineData("not json", false, MobileConsoleSettings.DefaultAccessCode)]
    public void The_desktop_settings_file_turns_the_console_on_and_sets_its_code(string json, bool on, string code)
    {
        var root = Path.Combine(Path.GetTempPath(), "console-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "data", global::Desktop.DesktopSettings.FileName), json);
        try
        {
            using var h = new StartupHarness(root: root);
            Assert.Equal(on, MobileConsoleSettings.Enabled);
            Assert.Equal(code, MobileConsoleSettings.AccessCode);
            // With the console off there is nothing to tap, so the game is not started; the
            // finally block still removes the folder.
            if (!on) return;
            Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
            TapCode(h, code);
            Assert.True(SceneObject.Find("GameLaucher")!.GetComponent<MobileGUIMainMenu>()!.Visible);
        }
        finally
        {
            // The harness is declared inside the try, so it is disposed before its root is
            // deleted. A folder that cannot be removed does not fail the test.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
