/*
 * Opens the bound-view demo in a full client and drives it with clicks, typed text and keys,
 * reading the results back from the screen's own text widgets. The interaction test is one long
 * sequence in which each step builds on the last; the language switch comes early and the later
 * texts are expected in English. The relaunch test keeps references to the old widgets and checks
 * that they are dead to the scripts afterwards. The last test compares two pixels of a screenshot
 * and needs a display.
 */
using Client.Library;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's bound screen, driven through real pointer and key input against its Lua view.</summary>
public sealed class BoundViewDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bound-view-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the last child of ShowcaseRoot as the open demo. It is searched for on each use, so
    /// after a relaunch it no longer stands for the old view.
    /// </summary>
    private static SceneObject View => SceneObject.Find("ShowcaseRoot")!.Transform.GetChild(SceneObject.Find("ShowcaseRoot")!.Transform.ChildCount - 1)
        .Find("Content/BoundView")!.SceneObject;

    private static string Text(string path) => View.Transform.Find(path)!.SceneObject.GetComponent<Text>()!.text;

    private static void Click(StartupHarness h, string path)
    {
        // The rectangle's centre goes from local to world space and then through the main camera
        // to screen pixels, which is what the input expects.
        var rt = (RectTransform)View.Transform.Find(path)!;
        h.Host.Input.Click(RectTransformUtility.WorldToScreenPoint(Camera.Main, rt.TransformPoint(rt.Rect.center)));
        h.Host.RunFrames(2);
        h.Host.Step(0.4); // past the click guard
    }

    [Fact]
    public void The_bound_screen_answers_its_widgets_follows_a_language_switch_and_selects_grid_items()
    {
        using var h = new StartupHarness(args: ["--demo", "BoundView"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：BoundView", StringComparison.Ordinal))), h.Describe());
        h.Host.RunFrames(3);
        Assert.Equal("绑定的界面", Text("Title"));
        Assert.Equal(30, View.Transform.Find("Grid")!.ChildCount);

        // The button turns the Chinese texts into English ones without reopening the view, so the
        // title and the button's label must both change in place.
        Click(h, "_btnLang");
        Assert.Equal("A bound view", Text("Title"));
        Assert.Equal("Say hello", Text("_btnHello/Text"));

        // The click puts the focus on the input field; without it the typed text would have no
        // receiver. Return then submits the name, and "Ada" comes back as "Hello, Ada!".
        Click(h, "name");
        h.Host.Input.TypeText("Ada");
        h.Host.RunFrames(1);
        h.Host.Input.PressKey(KeyCode.Return);
        h.Host.RunFrames(2);
        Assert.Equal("Hello, Ada!", Text("Status"));

        Click(h, "Grid/" + "BoundCell");
        // The click is expected to land on child 0, which the status text counts from one as item
        // 1.
        var first = View.Transform.Find("Grid")!.GetChild(0);
        Assert.True(first.Find("Frame")!.SceneObject.ActiveSelf);
        Assert.Equal("Picked item 1", Text("Status"));

        Click(h, "sound");
        Assert.Equal("Sound on/off ✗", Text("Status"));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void A_relaunch_with_the_bound_screen_open_calls_nothing_into_the_old_lua_state()
    {
        using var h = new StartupHarness(args: ["--demo", "BoundView"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：BoundView", StringComparison.Ordinal))), h.Describe());
        // Both references are taken before the relaunch, because View would find the new screen
        // afterwards.
        var binder = View.GetComponent<ComponentsBinder>()!;
        var slider = View.Transform.Find("hp")!.SceneObject.GetComponent<Slider>()!;
        // The log already holds this line from the first opening, so the wait below looks for a
        // higher count: with 1 here, it needs 2.
        var opened = h.Log.Count(l => l.Message.EndsWith("展示项已打开：BoundView", StringComparison.Ordinal));

        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, null);
        Assert.True(h.RunUntil(() => h.Log.Count(l => l.Message.EndsWith("展示项已打开：BoundView", StringComparison.Ordinal)) > opened), h.Describe());
        // The old view's widgets are gone with their roots; an event raised on one by hand reaches no script.
        Assert.True(binder.IsDestroyed);
        slider.OnValueChanged.Invoke(0.1f);
        Assert.Empty(h.Errors);
        Assert.DoesNotContain(h.Log, l => l.Message.Contains("after its Lua environment was disposed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_bound_screen_draws_its_widgets_and_grid()
    {
        if (!DemoScreenshot.HasDisplay) return;
        // GetPixel32 counts rows from the bottom, so a distance from the top is subtracted from
        // the height of 960: 222 becomes row 738, 545 becomes row 415.
        var image = await DemoScreenshot.TakeAsync(_dir, "BoundView");
        // The hello button (blue) at about (140, 222) from the top-left, the first grid cell's frame at about (45, 545).
        Assert.True(DemoScreenshot.Near(image.GetPixel32(140, 960 - 222), new Color32(64, 140, 217, 255)), "hello button: " + image.GetPixel32(140, 960 - 222));
        Assert.True(DemoScreenshot.Near(image.GetPixel32(44, 960 - 545), new Color32(77, 128, 179, 255)), "grid cell: " + image.GetPixel32(44, 960 - 545));
    }
}
