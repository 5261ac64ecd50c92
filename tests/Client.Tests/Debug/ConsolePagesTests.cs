/*
 * Runs the GM and Lua pages end to end: clicks on the drawn console go through the pages into a
 * Lua environment, and the outcome is read back from Lua globals and from the last drawn frame.
 * LuaHostFixture has to come first because ConsoleKit is built on its client. The kit then does
 * not own that client, and the using order disposes the kit before the fixture.
 */
using Assets.Scripts.NewFramework.MobileConsole;
using Client.Library;
using Client.Tests.Lua;
using Engine;
using Engine.Gui;

namespace Client.Tests.Debug;

/// <summary>The GM switch and the Lua page against a running Lua environment, and the console-off guard of the Lua runner.</summary>
public sealed class ConsolePagesTests
{
    private static LuaHostFixture LuaHost() => new(fx => fx.File("lua/Core/Launcher.lua", "return 1"));

    [Fact]
    public void The_gm_switch_calls_the_script_with_true_then_false_and_its_caption_follows()
    {
        using var lua = LuaHost();
        using var kit = new ConsoleKit(client: lua.Client);
        // The stub records each call as a string because table.concat does not accept booleans.
        // args is indexed from 0, unlike a plain Lua array.
        LuaHostFixture.Lua.DoString("gmCalls = {} function OpenGmView(args) gmCalls[#gmCalls + 1] = tostring(args[0]) end");
        kit.OpenMenu();
        kit.Click("button", "Open GM Tool");
        Assert.Equal(new Rect(16 + 340, 8 + 296, 162, 96), ConsoleKit.Control("button", "开启gm").ScreenRect);
        // The caption names the next action, so it has to change after this click for the
        // following one to find its button.
        kit.Click("button", "开启gm");
        Assert.True(kit.Gm.GmOpen);
        kit.Click("button", "关闭gm");
        Assert.False(kit.Gm.GmOpen);
        Assert.Equal("true,false", LuaHostFixture.Lua.DoString("return table.concat(gmCalls, ',')")![0]);
        // Control throws when nothing matches, so this bare call asserts that the caption is back
        // to the first one.
        ConsoleKit.Control("button", "开启gm");
    }

    [Fact]
    public void The_lua_page_runs_typed_code_shows_errors_and_clears()
    {
        using var lua = LuaHost();
        using var kit = new ConsoleKit(client: lua.Client);
        kit.OpenMenu();
        kit.Click("button", "执行lua代码");
        float w = ConsoleKit.W, h = ConsoleKit.H;
        Assert.Equal(new Rect(16 + 16, 8 + 8 + h * 0.05f, w - 48, h * 0.5f), ConsoleKit.Control("textArea", "").ScreenRect);
        // With h = 1920 this button spans y 1264 to 1360, and the clear button below starts at
        // 1360, so the two touch without overlapping.
        Assert.Equal(new Rect(16 + 16, 8 + 8 + h * 0.65f, w * 0.15f, h * 0.05f), ConsoleKit.Control("button", "发送").ScreenRect);
        Assert.Equal(new Rect(16 + 16, 8 + 8 + h * 0.7f, w * 0.15f, h * 0.05f), ConsoleKit.Control("button", "清除").ScreenRect);
        var title = ConsoleKit.Control("label", "Lua代码");
        Assert.Equal(new Rect(16 + 16, 8 + 8, w * 0.15f, 0), title.ScreenRect);
        Assert.Equal(43, title.Style!.fontSize);
        Assert.Equal(43, ConsoleKit.Control("textArea", "").Style!.fontSize);
        Assert.Equal(80, ConsoleKit.Control("button", "发送").Style!.fontSize);

        // The click gives the text area the focus that the typed keys need.
        kit.Click("textArea", "");
        kit.Host.Input.TypeText("answer = 40 +");
        kit.Host.RunFrames(1);
        kit.Host.Input.PressKey(KeyCode.Return);
        kit.Host.RunFrames(2);
        kit.Host.Input.TypeText("22");
        kit.Host.RunFrames(1);
        kit.Host.Input.PressKey(KeyCode.Backspace);
        kit.Host.RunFrames(2);
        // Return adds the line break and Backspace removes one of the two 2s, leaving an
        // expression split over two lines that still gives 40 + 2 = 42.
        Assert.Equal("answer = 40 +\n2", kit.Lua.Command);
        kit.Click("button", "发送");
        Assert.Equal(42L, Convert.ToInt64(LuaHostFixture.Lua.DoString("return answer")![0], System.Globalization.CultureInfo.InvariantCulture));
        Assert.False(kit.Lua.LastRunFailed);

        kit.Lua.Command = "error('on purpose')";
        kit.Click("button", "发送");
        Assert.True(kit.Lua.LastRunFailed);
        Assert.Contains("on purpose", kit.Lua.LastResult);
        Assert.Contains(GuiSystem.LastFrame, r => r.Kind == "label" && r.Text.Contains("on purpose", StringComparison.Ordinal));
        Assert.True(kit.Menu.Visible); // the page goes on

        kit.Click("button", "清除");
        Assert.Equal("", kit.Lua.Command);
        kit.Click("button", "发送"); // an empty chunk runs
        // The flag was true after the failing run, so this also shows that a good run resets it.
        Assert.False(kit.Lua.LastRunFailed);
    }

    [Fact]
    public void With_the_console_off_the_lua_runner_never_reaches_the_environment()
    {
        using var lua = LuaHost();
        using var kit = new ConsoleKit(consoleOn: false, client: lua.Client);
        kit.OpenMenu();
        Assert.False(kit.Menu.Visible);
        Assert.Null(MobileLuaToolGUI.Instance); // never started
        kit.Lua.ExecuteCode("reached = true");
        kit.Gm.ExecuteCode();
        // An unset Lua global reads as nil, so null here means the assignment did not run.
        Assert.Null(LuaHostFixture.Lua.DoString("return reached")![0]);
        Assert.False(kit.Gm.GmOpen);
        Assert.Empty(GuiSystem.LastFrame);
    }
}
