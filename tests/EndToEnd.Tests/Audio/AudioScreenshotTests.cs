using EndToEnd.Tests.Startup;
using Engine;

namespace EndToEnd.Tests.Audio;

/// <summary>The demo's audio screen drawn in a real window (under Xvfb in ./test.sh).</summary>
public sealed class AudioScreenshotTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "audio-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_audio_screen_draws_its_buttons_and_the_settings()
    {
        if (!DemoScreenshot.HasDisplay) return; // needs a display: ./test.sh runs under Xvfb
        var image = await DemoScreenshot.TakeAsync(_dir, "Audio");
        // GetPixel counts y from the bottom: the cross-fade button (blue) at about y = 233 from the top, the chime (green)
        // at 314; the settings panel (dark blue) with the music switch (slate) at 475.
        Assert.True(Near(image.GetPixel32(90, 960 - 233), new Color32(64, 115, 191, 255)), "cross-fade: " + image.GetPixel32(90, 960 - 233));
        Assert.True(Near(image.GetPixel32(90, 960 - 314), new Color32(56, 128, 107, 255)), "chime: " + image.GetPixel32(90, 960 - 314));
        Assert.True(Near(image.GetPixel32(100, 960 - 475), new Color32(77, 87, 115, 255)), "music switch: " + image.GetPixel32(100, 960 - 475));
        Assert.True(Near(image.GetPixel32(70, 960 - 475), new Color32(33, 41, 61, 255), 12), "settings panel: " + image.GetPixel32(70, 960 - 475));
        // The gold "now playing" line: many gold pixels in its band.
        int gold = 0;
        for (int y = 960 - 180; y < 960 - 150; y++)
            for (int x = 80; x < 460; x++)
                if (Near(image.GetPixel32(x, y), new Color32(255, 219, 115, 255), 40)) gold++;
        Assert.True(gold > 200, $"now-playing pixels: {gold}");
    }

    private static bool Near(Color32 a, Color32 b, int tolerance = 25) => DemoScreenshot.Near(a, b, tolerance);
}
