/*
 * Opens the chat-and-bars demo and tests its three areas in turn: a click on a link inside rich
 * text, a hit that lowers the bars, and a drag across the parallax layers. Positions are computed
 * from the live widgets and turned into screen pixels, so the clicks follow the layout. Time
 * matters in the bar checks, because Click itself moves the clock and the bars are still animating
 * when it returns. The screenshot test counts coloured pixels at rest and again during a hit.
 */
using Client.Library;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's rich-text, progress-bar and parallax screen, through real pointer input.</summary>
public sealed class ChatBarsDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "chatbars-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Transform View => SceneObject.Find("ShowcaseRoot")!.Transform.GetChild(SceneObject.Find("ShowcaseRoot")!.Transform.ChildCount - 1)
        .Find("Content/ChatBarsView")!;

    /// <summary>
    /// The point is in the local space of the given transform; the result is the screen position
    /// that the input calls take.
    /// </summary>
    private static Vector2 Screen(Transform t, Vector3 local) => RectTransformUtility.WorldToScreenPoint(Camera.Main, t.TransformPoint(local));

    private static void Click(StartupHarness h, Vector2 p)
    {
        h.Host.Input.Click(p);
        h.Host.RunFrames(2);
        // This step also moves running animations on by 0.4 seconds, which the checks after a
        // click have to allow for.
        h.Host.Step(0.4);
    }

    [Fact]
    public void A_link_click_names_the_link_a_hit_moves_the_bars_and_a_drag_moves_the_layers_at_their_rates()
    {
        using var h = new StartupHarness(args: ["--demo", "ChatBars"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：ChatBars", StringComparison.Ordinal))), h.Describe());
        h.Host.RunFrames(3);

        var msg = View.Find("Chat/Msg1")!.SceneObject.GetComponent<InlineText>()!;
        Assert.Single(msg.Sprites);
        var link = Assert.Single(msg.HrefInfos);
        Assert.Equal("item_sword", link.name);
        // A link has a list of boxes in the text's local space; the centre of the first is enough
        // to hit it.
        var box = link.boxes[0];
        Click(h, Screen(msg.Transform, new Vector3(box.center.x, box.center.y)));
        Assert.Equal("链接 link: item_sword", View.Find("Chat/LinkInfo")!.SceneObject.GetComponent<Text>()!.text);

        var health = View.Find("Bars/Health")!.SceneObject.GetComponent<UIProgressBar>()!;
        var shield = View.Find("Bars/Shield")!.SceneObject.GetComponent<UIDoubleProgressBar>()!;
        var exp = View.Find("Bars/Exp")!.SceneObject.GetComponent<FillBar>()!;
        var hit = (RectTransform)View.Find("Bars/_btnHit")!;
        Click(h, Screen(hit, hit.Rect.center));
        // Straight after the click the front value is already at 0.7 while the middle value is
        // still above it. One more second lets the middle reach 0.7 too.
        Assert.Equal(0.7f, shield.Value, 3);
        Assert.True(shield.PreValue > 0.7f, "the middle value trails the front");
        h.Host.Step(1);
        Assert.Equal(0.75f, health.Value, 3);
        Assert.Equal(0.7f, shield.PreValue, 3);
        Assert.Equal("450/1200", View.Find("Bars/Exp/Caption")!.SceneObject.GetComponent<Text>()!.text);
        Assert.Equal(450, exp.Value);

        var far = View.Find("Parallax/Far")!.SceneObject.GetComponent<DragSlot>()!;
        var near = View.Find("Parallax/Near")!.SceneObject.GetComponent<DragSlot>()!;
        var centre = Screen(View.Find("Parallax")!, Vector3.zero);
        h.Host.Input.PointerDown(centre);
        h.Host.RunFrames(1);
        // Drags 300 pixels to the left in ten moves of 30, with a frame after each, so that the
        // layers receive a series of moves and not one jump.
        for (int i = 1; i <= 10; i++) { h.Host.Input.MoveMouse(centre - new Vector2(30 * i, 0)); h.Host.RunFrames(1); }
        h.Host.Input.ReleaseMouse();
        h.Host.RunFrames(1);
        float farX = far.rectTransform.AnchoredPosition.x, nearX = near.rectTransform.AnchoredPosition.x;
        Assert.True(farX < -100, $"far layer at {farX}");
        // The near layer travels 0.35 times as far as the far one: if far is at -200, near must be
        // at -70, to one decimal place.
        Assert.Equal(farX * 0.35f, nearX, 1);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task The_chat_shows_emoji_and_blue_links_and_the_bars_draw_mid_animation()
    {
        if (!DemoScreenshot.HasDisplay) return;
        var image = await DemoScreenshot.TakeAsync(_dir, "ChatBars");
        int blue = 0, gold = 0;
        // Samples every second pixel in both directions over the chat area. Here y is measured
        // from the top, so it is taken from 960 for GetPixel32.
        for (int y = 120; y < 340; y += 2)
            for (int x = 20; x < 520; x += 2)
            {
                var p = image.GetPixel32(x, 960 - y);
                if (p.b > 200 && p.r < 60 && p.g < 60) blue++;
                if (p.r > 220 && p.g > 180 && p.b < 120) gold++;
            }
        Assert.True(blue > 30, $"blue link pixels {blue}");
        Assert.True(gold > 10, $"emoji pixels {gold}");

        var mid = await DemoScreenshot.TakeAsync(_dir, "ChatBars/hit");
        // Mid-way the shield's front (blue) ends at 30 % and its trailing middle (yellow) shows beyond it.
        int yellow = 0;
        // Walks along one row through the shield bar at every second pixel, so more than 20 hits
        // means about 40 pixels of yellow.
        for (int x = 150; x < 495; x += 2)
        {
            var p = mid.GetPixel32(x, 960 - 485);
            if (p.r > 200 && p.g > 170 && p.b < 120) yellow++;
        }
        Assert.True(yellow > 20, $"trailing middle bar pixels {yellow}");
    }
}
