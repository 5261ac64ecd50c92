/*
 * Exercises the tween helpers through the showcase's Helpers screen: the in-process tests start
 * the game with `--demo Helpers`, wait for the log line saying the screen is open, then click and
 * step time past each animation before checking where it ended. View and the helpers built on it
 * look the screen up afresh on each use. The relaunch test works on a sequence made from Lua, and
 * the last test checks pixels of a real window instead.
 */
using Client.Library;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's tween-helper screen: the panel pops in, coins fly to the counter, the lottery wheel lands on its prize.</summary>
public sealed class HelpersDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "helpers-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the last child of ShowcaseRoot, the one added or moved there latest, and finds the
    /// screen inside it. A Transform kept from an earlier call may belong to a view that a relaunch
    /// has replaced.
    /// </summary>
    private static Transform View => SceneObject.Find("ShowcaseRoot")!.Transform.GetChild(SceneObject.Find("ShowcaseRoot")!.Transform.ChildCount - 1)
        .Find("Content/HelpersView")!;

    private static string Text(string path) => View.Find(path)!.SceneObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Clicks the centre of the element's rectangle, converted from world to screen space, then
    /// runs two frames so that the click is handled before the caller looks at the result.
    /// </summary>
    private static void Click(StartupHarness h, string path)
    {
        var rt = (RectTransform)View.Find(path)!;
        h.Host.Input.Click(RectTransformUtility.WorldToScreenPoint(Camera.Main, rt.TransformPoint(rt.Rect.center)));
        h.Host.RunFrames(2);
    }

    /// <summary>
    /// Brings an angle into 0 up to 360. C#'s % keeps the sign, so -30 stays -30 after the first
    /// step, becomes 330 with 360 added, and the last % leaves it there; 725 gives 5.
    /// </summary>
    private static float Angle(float z) => ((z % 360) + 360) % 360;

    [Fact]
    public void The_panel_pops_in_coins_fly_to_the_counter_and_the_wheel_stops_on_the_prize_it_names()
    {
        using var h = new StartupHarness(args: ["--demo", "Helpers"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Helpers", StringComparison.Ordinal))), h.Describe());
        var panel = View.Find("Panel")!;
        // Read before any further time passes: the panel is still growing here, and 0.6 s later it
        // must be at full size and opaque.
        Assert.True(panel.LocalScale.x < 1);
        h.Host.Step(0.6);
        Assert.Equal(new Vector3(1, 1, 1), panel.LocalScale);
        Assert.Equal(1f, panel.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        Click(h, "Panel/_btnFly");
        var flyers = View.Find("Flyers")!;
        Assert.All(flyers.Children, c => Assert.True(c.SceneObject.ActiveSelf));
        // Long enough for the coins to arrive; each is switched off by then, the counter has its
        // final value and the icon is back at its normal scale.
        h.Host.Step(1.5);
        Assert.All(flyers.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal("80", Text("Counter/Count"));
        Assert.Equal(Vector3.one, View.Find("Counter/Icon")!.LocalScale);

        Click(h, "_btnSpin");
        var button = View.Find("_btnSpin")!.SceneObject.GetComponent<Image>()!;
        // The grey material loads from its bundle on a worker thread.
        Assert.True(h.RunUntil(() => button.Material.Name == EngineHelper.GrayMaterialName, 10), h.Describe());
        // The spin lasts 4 s; the prize appears the frame it ends, before the idle sway has moved the wheel.
        Assert.True(h.RunUntil(() => Text("Result") != "", 6), h.Describe());
        // The button gets its normal material back by the time the result is shown, so grey lasts
        // only as long as the spin.
        Assert.Same(Material.DefaultUI, button.Material);
        // Below, 2 degrees are added before wrapping and taken off after, so that a slot just
        // short of 0 still matches: a sum of -1 becomes 1, then -1, which is within 2. Wrapped
        // without the shift it would be 359 and be missed.
        var wheel = View.Find("Wheel")!;
        // The prize under the arrow is the slot whose angle on the wheel the wheel's own angle brings to 0.
        var top = wheel.Children.Single(s => MathF.Abs(Angle(wheel.LocalEulerAngles.z + s.LocalEulerAngles.z + 2f) - 2f) < 2f);
        // Lets the idle sway run. The slot had to be picked before this step, because the sway
        // turns the wheel away from where it stopped.
        h.Host.Step(0.7);
        Assert.Equal("抽中：" + top.SceneObject.GetComponent<Text>()!.text, Text("Result"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_relaunch_kills_the_named_sequences_so_no_callback_reaches_the_old_lua_state()
    {
        using var h = new StartupHarness(args: ["--demo", "Helpers"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Helpers", StringComparison.Ordinal))), h.Describe());
        // Five seconds of waiting and then a Lua callback: the sequence is still pending when the
        // relaunch comes, and its log line would betray a call that got through.
        LuaHelper.instance.DoString("""
            local Tw = Client.Library.TweenUtils
            local s = Tw.CreateSequence("late")
            s:AppendInterval(5)
            Tw.Play("late", false, function() Debuger.LogFormat("late sequence finished") end)
            """);
        // The object is kept because the name no longer finds it after the relaunch, and IsActive
        // is checked on it then.
        var seq = TweenUtils.GetSequence("late")!;
        // The log still holds the line from the first opening, so the relaunch is recognised by
        // the count going up, not by the line being there.
        var opened = h.Log.Count(l => l.Message.EndsWith("展示项已打开：Helpers", StringComparison.Ordinal));
        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, null);
        Assert.True(h.RunUntil(() => h.Log.Count(l => l.Message.EndsWith("展示项已打开：Helpers", StringComparison.Ordinal)) > opened), h.Describe());
        Assert.False(seq.IsActive);
        Assert.Null(TweenUtils.GetSequence("late"));
        // Six seconds are more than the sequence's five, so a surviving one would have finished by
        // now.
        h.Host.Step(6);
        Assert.DoesNotContain(h.Log, l => l.Message.Contains("late sequence finished", StringComparison.Ordinal));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task The_wheel_screen_draws_the_wheel_the_arrow_and_the_panel()
    {
        if (!DemoScreenshot.HasDisplay) return;
        var image = await DemoScreenshot.TakeAsync(_dir, "Helpers");
        // 540 x 960 window: the panel (dark blue) at about (270, 200) from the top, the wheel's rim left of its centre.
        Assert.True(DemoScreenshot.Near(image.GetPixel32(150, 960 - 215), new Color32(46, 61, 97, 255)), "panel: " + image.GetPixel32(150, 960 - 215));
        var rim = image.GetPixel32(270 - 140, 960 - 663);
        Assert.True(rim.a == 255 && (rim.r > 60 || rim.g > 60 || rim.b > 60), "wheel: " + rim);
    }
}
