using Client.Library;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's effects screen: its popup over a blurred copy of the screen, and how it looks in a window.</summary>
public sealed class EffectsDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "effects-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static void Click(StartupHarness h, Transform t)
    {
        var rt = (RectTransform)t;
        h.Host.Input.Click(RectTransformUtility.WorldToScreenPoint(Camera.Main, rt.TransformPoint(rt.Rect.center)));
        h.Host.RunFrames(2);
        h.Host.Step(0.4); // past the click guard
    }

    [Fact]
    public void The_popup_opens_over_a_blurred_capture_and_closing_it_hides_the_capture()
    {
        using var h = new StartupHarness(args: ["--demo", "Effects"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Effects", StringComparison.Ordinal))), h.Describe());
        h.Host.RunFrames(3);
        var panel = SceneObject.Find("ShowcaseRoot/ShowcaseView/Content/EffectsPanel")!;
        Assert.NotNull(panel);
        h.Host.Renderer.ClearLog();
        Click(h, panel.Transform.Find("_btnPopup")!);
        var glass = SceneObject.Find("ShowcaseRoot/Glass");
        Assert.NotNull(glass);
        Assert.True(glass!.ActiveSelf);
        var raw = glass.GetComponent<RawImage>()!;
        Assert.IsType<RenderTexture>(raw.Texture);
        Assert.Equal(new[] { 0, 1, 2, 1, 2, 0 }, h.Host.Renderer.Blits.Select(b => b.Pass));
        var popup = UIExample.UIBase.CommonPopUpConfirmView.Instance!;
        Assert.True(popup.SceneObject.ActiveInHierarchy);
        Assert.Equal(0, RootManager.instance.LockCount);

        Click(h, popup.Transform.Find("Bg/_btnConfirm")!);
        Assert.False(glass.ActiveSelf);
        Assert.Null(raw.Texture);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task The_effects_screen_draws_its_gradient_mask_and_hue_shift()
    {
        if (!DemoScreenshot.HasDisplay) return;
        var image = await DemoScreenshot.TakeAsync(_dir, "Effects");
        Color32 At(int x, int yFromTop) => image.GetPixel32(x, 960 - yFromTop);
        // The banner runs from gold at its top to red at its bottom.
        var top = At(40, 132); var bottom = At(40, 215);
        Assert.True(top.g > bottom.g + 80 && top.r > 200, $"banner: top {top}, bottom {bottom}");
        // The avatar's face shows inside the circle; its square's corner is cut away.
        Assert.True(DemoScreenshot.Near(At(126, 380), new Color32(250, 210, 170, 255), 30), "avatar face: " + At(126, 380));
        Assert.False(DemoScreenshot.Near(At(60, 290), new Color32(90, 170, 230, 255), 30), "avatar corner not masked: " + At(60, 290));
        // The same gem, hue-shifted: red-orange on the left, green-blue on the right.
        var gem = At(320, 355); var shifted = At(447, 355);
        Assert.True(gem.r > gem.b + 80, "gem: " + gem);
        Assert.True(shifted.g > shifted.r + 60 || shifted.b > shifted.r + 60, "shifted gem: " + shifted);
    }
}
