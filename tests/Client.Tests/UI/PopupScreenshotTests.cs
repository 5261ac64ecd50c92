/*
 * Draws a confirm popup in a real window above another canvas and judges the result by pixels of a
 * saved picture. The test builds a blue screen, opens the popup through `SysDelegate.showWarning`,
 * and lets the host run and write the screenshot. After the host is disposed, the PNG is read back
 * and two spots are compared. The delegate and the managers are static, so they are reset at the
 * start and the delegate is cleared at the end.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;
using UIExample.UIBase;

namespace Client.Tests.UI;

public class PopupScreenshotTests
{
    /// <summary>
    /// Compares red, green and blue separately within the tolerance and ignores alpha, which leaves
    /// room for blending and rounding differences between renderers.
    /// </summary>
    private static void AssertNear(Texture2D shot, int x, int y, Color32 expected, string what, int tolerance = 40)
    {
        var c = shot.GetPixel32(x, y);
        Assert.True(Math.Abs(c.r - expected.r) <= tolerance && Math.Abs(c.g - expected.g) <= tolerance && Math.Abs(c.b - expected.b) <= tolerance,
            $"{what}: pixel ({x},{y}) is {c}, expected about {expected}");
    }

    [WindowFact]
    public void The_popup_draws_over_a_UILayer_canvas()
    {
        // The environment variable lets a caller choose where the picture is kept. Otherwise a
        // fresh Guid in the name stops an older picture from satisfying the file check.
        var path = Environment.GetEnvironmentVariable("POPUP_SCREENSHOT") ?? Path.Combine(Path.GetTempPath(), "client-tests", $"popup-{Guid.NewGuid():N}.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var host = new WindowHost(new HostOptions { MirrorLog = false }, 540, 960, "popup test"))
        {
            ClientStatics.ResetAll();
            // A game screen on "UILayer": a blue backdrop with a caption.
            var ui = RootManager.instance.CreateCanvasRoot("UIRoot", "UILayer");
            var screen = new SceneObject("Screen", typeof(RectTransform));
            screen.Transform.SetParent(ui.Transform, false);
            var srt = (RectTransform)screen.Transform;
            srt.AnchorMin = Vector2.zero; srt.AnchorMax = Vector2.one; srt.SizeDelta = Vector2.zero;
            screen.AddComponent<Image>().Color = new Color(0.1f, 0.3f, 0.9f, 1);
            var caption = new SceneObject("Caption", typeof(RectTransform));
            caption.Transform.SetParent(screen.Transform, false);
            ((RectTransform)caption.Transform).SizeDelta = new Vector2(600, 80);
            ((RectTransform)caption.Transform).AnchoredPosition = new Vector2(0, 420);
            var text = caption.AddComponent<Text>();
            text.text = "主界面 Main";
            text.FontSize = 48;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.white;

            // Adapts the delegate's four arguments to the popup's five by passing an empty fourth
            // text.
            SysDelegate.showWarning = (t, c, s, cb) => CommonPopUpConfirmView.Instance!.Show(t, c, s, "", cb);
            CommonPopUpConfirmView.Instance!.Init();
            SysDelegate.showWarning("提示", "网络连接失败，请重试", "确定", null);

            host.ScreenshotPath = path;
            host.ScreenshotAfterFrames = 40; // the opening timeline (0.2 s) has ended
            host.Run(quitAfterSeconds: 20);
            SysDelegate.showWarning = null;
        }
        Assert.True(File.Exists(path), "no screenshot was written");
        var shot = Texture2D.FromPng(File.ReadAllBytes(path));
        int w = shot.Width, h = shot.Height;
        // Screen y is up from the bottom. The panel sits in the middle; the blank area dims the blue screen around it.
        AssertNear(shot, w / 2, h / 2 + 60, new Color32(41, 48, 66, 255), "popup panel");
        // The backdrop is about (26, 77, 230), and the expected colour is 0.4 of that on each
        // channel.
        AssertNear(shot, 20, 40, new Color32(10, 31, 92, 255), "dimmed screen");
        // Tighter than the line above, whose tolerance of 40 would let blue fall to 52.
        Assert.True(shot.GetPixel32(20, 40).b > 60, "the UILayer screen shows through the blank area");
    }
}
