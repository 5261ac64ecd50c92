/*
 * Opens the showcase's entries by the two routes a user has: the --demo option and the menu behind
 * the first screen's button. The entry names come from the Lua list itself, so a new entry there
 * gets its own test case and raises the expected length of the menu. Both tests watch the client's
 * log for the message that an entry has opened, then require a log without errors.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The demo's showcase: the menu reached from the first screen, and every listed entry opening cleanly.</summary>
public sealed class ShowcaseTests
{
    /// <summary>The module names listed in content/lua/Demo/Entries.lua, short form ("About").</summary>
    public static TheoryData<string> Entries()
    {
        var text = File.ReadAllText(Path.Combine(StartupHarness.RepoRoot, "content", "lua", "Demo", "Entries.lua"));
        var data = new TheoryData<string>();
        // Multiline lets ^ match at each line start, and only blanks may precede the quote. A line
        // holding "Demo.About" yields About, while one that starts with a Lua comment mark is
        // skipped.
        foreach (Match m in Regex.Matches(text, "^\\s*\"Demo\\.([A-Za-z0-9_]+)\"", RegexOptions.Multiline)) data.Add(m.Groups[1].Value);
        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_entry_opens_from_the_command_line_without_errors(string entry)
    {
        using var h = new StartupHarness(args: ["--demo", entry]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：" + entry, StringComparison.Ordinal))), h.Describe());
        // Gives errors from the screen's first frames time to reach the log before it is checked.
        h.Host.RunFrames(10);
        Assert.Empty(h.Errors);
        Assert.NotNull(SceneObject.Find("ShowcaseRoot/ShowcaseView"));
    }

    [Fact]
    public void The_first_screen_button_opens_the_menu_and_back_returns_to_it_with_the_entry_released()
    {
        using var h = new StartupHarness();
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        h.ClickFirstScreenButton("_btnShowcase");
        Assert.True(h.RunUntil(() => SceneObject.Find("ShowcaseRoot/ShowcaseView/Content/ShowcaseList") != null), h.Describe());
        h.Host.RunFrames(2); // laid out before the first click
        var menu = SceneObject.Find("ShowcaseRoot/ShowcaseView")!;
        var list = menu.Transform.Find("Content/ShowcaseList")!;
        // The menu must show one row for each name found in the Lua list.
        Assert.Equal(((IEnumerable<object[]>)Entries()).Count(), list.ChildCount);

        Click(h, (RectTransform)list.GetChild(0));
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.Contains("展示项已打开：", StringComparison.Ordinal))), h.Describe());
        // The menu is hidden, not destroyed, while an entry is open; the way back relies on the
        // same object becoming active again.
        Assert.False(menu.ActiveSelf);
        // The opened entry is added behind the menu, so it is the last child.
        var screen = SceneObject.Find("ShowcaseRoot")!.Transform.GetChild(SceneObject.Find("ShowcaseRoot")!.Transform.ChildCount - 1).SceneObject;
        Assert.NotSame(menu, screen);

        Click(h, (RectTransform)screen.Transform.Find("_btnBack")!);
        Assert.True(h.RunUntil(() => menu.ActiveSelf), h.Describe());
        Assert.True(screen.IsDestroyed);
        // The menu's own back button hides it over the first screen.
        Click(h, (RectTransform)menu.Transform.Find("_btnBack")!);
        Assert.False(menu.ActiveSelf);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Clicks through the real input path at the rectangle's centre, so the target must be laid out
    /// and uncovered. The two frames let the client handle the click before the caller looks at the
    /// result.
    /// </summary>
    private static void Click(StartupHarness h, RectTransform rt)
    {
        var world = rt.TransformPoint(rt.Rect.center);
        h.Host.Input.Click(RectTransformUtility.WorldToScreenPoint(Camera.Main, world));
        h.Host.RunFrames(2);
    }
}
