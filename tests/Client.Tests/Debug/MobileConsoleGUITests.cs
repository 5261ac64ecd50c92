/*
 * Feeds the log viewer both directly through HandleLog and through the engine's log calls, then
 * checks its queues and the drawn window. Most tests call ClearLog first, so that lines logged
 * while the kit starts up do not count. The window tests open the menu with the access code and
 * find controls by caption in the last frame, so a missing control fails the test at the lookup.
 */
using Assets.Scripts.NewFramework.MobileConsole;
using Client.Library;
using Engine;

namespace Client.Tests.Debug;

/// <summary>The log viewer's five queues, fed by every engine log line, and its window.</summary>
public sealed class MobileConsoleGUITests
{
    [Fact]
    public void An_error_with_a_stack_adds_two_entries_and_a_log_message_one()
    {
        using var kit = new ConsoleKit();
        kit.Log.ClearLog();
        kit.Log.HandleLog("bad", "at Somewhere()", ConsoleLogType.Error);
        kit.Log.HandleLog("fine", "at Somewhere()", ConsoleLogType.Log);
        kit.Log.HandleLog("odd", "at Somewhere()", ConsoleLogType.Assert);
        kit.Log.HandleLog("careful", "", ConsoleLogType.Warning);
        // The stack becomes a second entry after the message here, while the Log and Assert calls
        // were given the same stack and keep the message alone.
        Assert.Equal(new[] { "bad", "at Somewhere()" }, kit.Log.Entries(ConsoleLogType.Error));
        Assert.Equal(new[] { "fine" }, kit.Log.Entries(ConsoleLogType.Log));
        Assert.Equal(new[] { "odd" }, kit.Log.Entries(ConsoleLogType.Assert));
        Assert.Equal(new[] { "careful" }, kit.Log.Entries(ConsoleLogType.Warning));
        Assert.Equal(new Vector2(0, 100000), kit.Log.ScrollPosition(ConsoleLogType.Error));
    }

    [Fact]
    public void After_250_log_messages_the_latest_200_are_kept()
    {
        using var kit = new ConsoleKit();
        kit.Log.ClearLog();
        for (int i = 1; i <= 250; i++) kit.Log.HandleLog("m" + i, "", ConsoleLogType.Log);
        var kept = kit.Log.Entries(ConsoleLogType.Log);
        Assert.Equal(200, kept.Length);
        // The oldest go first: 250 - 200 = 50 messages are dropped, so m51 leads.
        Assert.Equal("m51", kept[0]);
        Assert.Equal("m250", kept[^1]);
    }

    [Fact]
    public void Every_engine_log_line_reaches_its_queue_from_the_moment_the_viewer_is_enabled()
    {
        using var kit = new ConsoleKit();
        kit.Log.ClearLog();
        EngineLog.Info("plain {0}", 1);
        EngineLog.Warning("warned");
        EngineLog.Error("failed");
        // The facade's line ends up in the Log queue too, and is matched by substring because only
        // its presence within an entry matters.
        Debuger.LogFormat("from the facade", LogLevel.Info);
        EngineLog.Exception(new InvalidOperationException("thrown"), "test");
        Assert.Contains("plain 1", kit.Log.Entries(ConsoleLogType.Log));
        Assert.Contains(kit.Log.Entries(ConsoleLogType.Log), e => e.Contains("from the facade", StringComparison.Ordinal));
        // Comparing the whole array also proves that nothing else was queued as a warning since
        // ClearLog.
        Assert.Equal(new[] { "warned" }, kit.Log.Entries(ConsoleLogType.Warning));
        Assert.Equal(new[] { "failed" }, kit.Log.Entries(ConsoleLogType.Error));
        var ex = kit.Log.Entries(ConsoleLogType.Exception);
        // An exception fills two entries: the first holds the message, the second names the
        // exception type.
        Assert.Equal(2, ex.Length);
        Assert.Contains("thrown", ex[0]);
        Assert.Contains("InvalidOperationException", ex[1]);

        // Disabling the component stops the feed, yet the queues can still be read.
        kit.Log.Enabled = false;
        EngineLog.Info("while disabled");
        Assert.DoesNotContain("while disabled", kit.Log.Entries(ConsoleLogType.Log));
    }

    [Fact]
    public void The_viewer_shows_the_chosen_type_in_a_window_with_a_toolbar_and_scrolls_to_the_end()
    {
        using var kit = new ConsoleKit();
        kit.Log.ClearLog();
        for (int i = 0; i < 100; i++) EngineLog.Info("line {0}", i);
        kit.OpenMenu();
        kit.Click("button", "Log Information Entrance");
        kit.Host.RunFrames(2);
        // The height is 1804, so the window ends at y 1812 and leaves room for the back button,
        // which starts at 1820.
        Assert.Equal(new Rect(16, 8, 1048, 1920 - 16 - 100), ConsoleKit.Control("window", "").ScreenRect);
        var bar = ConsoleKit.Control("toolbar", "Error|Assert|Warning|Log|Exception");
        Assert.Equal(60, bar.ScreenRect.height);
        Assert.Equal(40, bar.Style!.fontSize);
        var thumb = Engine.Gui.GuiSystem.LastFrame.First(r => r.Kind == "scrollThumb");
        Assert.Equal(1080 * 0.05f, thumb.ScreenRect.width, 3);
        var last = ConsoleKit.Control("label", "line 99").ScreenRect;
        var window = ConsoleKit.Control("window", "").ScreenRect;
        // The last line lies within the window only if the view has scrolled to the end, because
        // the lines start from the top.
        Assert.True(last.yMax <= window.yMax && last.yMin >= window.yMin, $"{last} in {window}");
        Assert.Equal(40, ConsoleKit.Control("label", "line 99").Style!.fontSize);

        // The toolbar switches the type shown.
        var b = bar.ScreenRect;
        // Five equal segments take 20 % of the width each, so 10 % is the middle of the first,
        // Error. FlipY is needed because GUI rectangles count y from the top and taps from the
        // bottom.
        kit.Tap(Engine.Gui.GuiEvent.FlipY(new Vector2(b.x + b.width * 0.1f, b.center.y), ConsoleKit.H));
        Assert.Equal(ConsoleLogType.Error, kit.Log.ShownType);
    }

    [Fact]
    public void The_log_level_page_rows_are_placed_and_the_last_clears_the_viewer()
    {
        using var kit = new ConsoleKit();
        // Puts an entry in the Log queue, without which the check for a non-empty queue further
        // down could fail for the wrong reason.
        EngineLog.Info("something");
        kit.OpenMenu();
        kit.Click("button", "修改日志等级");
        string[] rows = { "显示全部日志", "几乎不显示日志", "显示Verbose以上日志", "显示Debug以上日志", "显示Warning以上日志", "显示Error以上日志", "清除日志" };
        for (int k = 1; k <= 7; k++)
            Assert.Equal(new Rect(16 + 16, 8 + k * 120 + (k + 1) * 40, 1016, 120), ConsoleKit.Control("button", rows[k - 1]).ScreenRect);
        Assert.Equal(80, ConsoleKit.Control("button", rows[0]).Style!.fontSize);
        kit.Click("button", "显示Error以上日志"); // does nothing
        Assert.NotEmpty(kit.Log.Entries(ConsoleLogType.Log));
        kit.Click("button", "清除日志");
        Assert.All(Enum.GetValues<ConsoleLogType>(), t => Assert.Empty(kit.Log.Entries(t)));
    }
}
