/*
 * Opens the showcase on its utility screen and checks it in two ways. One test reads materials,
 * colours, texts and sizes from the scene objects and clicks the grey button twice. The other
 * looks for the same red swatch and its grey copy in the pixels of a screenshot, and passes
 * without checking anything where there is no display.
 */
using Client.Library;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's utility screen: colours, a greyed row, weighted draws, and how it looks in a window.</summary>
public sealed class UtilityDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "utility-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Swatches are found by child name, S0 onwards, within a row; a wrong name ends in a null
    /// reference here, not in a failed assertion.
    /// </summary>
    private static Image Swatch(SceneObject panel, string row, int i) => panel.Transform.Find($"{row}/S{i}")!.SceneObject.GetComponent<Image>()!;

    [Fact]
    public void The_second_row_is_grey_a_click_greys_the_first_and_the_zero_weight_bar_stays_empty()
    {
        using var h = new StartupHarness(args: ["--demo", "Utility"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Utility", StringComparison.Ordinal))), h.Describe());
        var panel = SceneObject.Find("ShowcaseRoot/ShowcaseView/Content/UtilityPanel")!;
        Assert.NotNull(panel);
        // The grey material may arrive some frames after the panel does, so it is polled for
        // instead of asserted at once.
        Assert.True(h.RunUntil(() => Swatch(panel, "Greyed", 0).Material.Name == StaticUtility.GREY_MAT), h.Describe());
        Assert.Equal(StaticUtility.HexToColor("#E74C3C"), Swatch(panel, "Colours", 0).Color);
        Assert.Same(Material.DefaultUI, Swatch(panel, "Colours", 0).Material);

        // The three counts are read back from the bar labels. They have to share 100 draws, as 70
        // + 0 + 30 would, with none for the middle bar.
        var counts = Enumerable.Range(0, 3).Select(i => int.Parse(panel.Transform.Find($"Bars/B{i}/Count")!.SceneObject.GetComponent<Text>()!.text)).ToArray();
        Assert.Equal(100, counts.Sum());
        Assert.Equal(0, counts[1]);
        Assert.Equal(0f, ((RectTransform)panel.Transform.Find("Bars/B1/Fill")!).SizeDelta.y);

        // the cache's loading indicator holds the input lock while it works
        Assert.True(h.RunUntil(() => RootManager.instance.LockCount == 0), h.Describe());
        h.Host.RunFrames(3);
        h.ClickAndSettle(panel.Transform.Find("_btnGrey")!);
        Assert.True(h.RunUntil(() => Swatch(panel, "Colours", 3).Material.Name == StaticUtility.GREY_MAT), h.Describe());
        h.ClickAndSettle(panel.Transform.Find("_btnGrey")!);
        Assert.Same(Material.DefaultUI, Swatch(panel, "Colours", 3).Material);
        h.Host.Step(1.5);
        Assert.Equal(Vector3.one, panel.Transform.Find("Typer/G2")!.LocalScale);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task The_utility_screen_draws_colours_above_their_grey_copies()
    {
        if (!DemoScreenshot.HasDisplay) return;
        var image = await DemoScreenshot.TakeAsync(_dir, "Utility");
        // find the red swatch in the top row, then its copy one row lower
        Color32? red = null;
        int rx = 0, ry = 0;
        // Rows are scanned from the top down, as y grows upwards. The `break` leaves only the
        // inner loop; `red is null` ends the outer one. The 20 pixel offsets move the sample point
        // from the swatch's corner into its inside.
        for (int y = image.Height - 1; y > 0 && red is null; y -= 2)
            for (int x = 0; x < image.Width; x += 2)
            {
                var p = image.GetPixel32(x, y);
                if (DemoScreenshot.Near(p, new Color32(0xE7, 0x4C, 0x3C, 255), 20)) { red = p; rx = x + 20; ry = y - 20; break; }
            }
        Assert.True(red is not null, "no red swatch on the screen");
        Color32 grey = default;
        bool found = false;
        // A hit at y = 500 gives ry = 480, so this searches from 440 down to 341.
        for (int y = ry - 40; y > ry - 140 && !found; y--)
        {
            var p = image.GetPixel32(rx, y);
            // Grey means channels less than 8 apart, with limits that skip near-black and
            // near-white pixels. The first match ends the scan, so a grey of 70 is accepted here
            // and then fails the narrower range below.
            if (Math.Abs(p.r - p.g) < 8 && Math.Abs(p.g - p.b) < 8 && p.r > 60 && p.r < 200) { grey = p; found = true; }
        }
        Assert.True(found, $"no grey copy below the red swatch at ({rx}, {ry})");
        Assert.InRange(grey.r, 80, 160);
    }
}
