/*
 * Checks two things about the desktop window: the pure helpers that pick its size and recognise
 * software renderers, and the presenting of frames while nothing on screen changes. The idle test
 * runs a real host loop whose Update handler counts frames, makes one colour change and quits.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WindowIdleTests
{
    /// <summary>
    /// The reduced heights are 64 below the monitor's: 768 - 64 = 704, and 704 * 540 / 960 = 396
    /// wide. For 600 the height is 536 and the width 301.5, expected as 301. 1024 - 64 is exactly
    /// 960, so that case still fits.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1280, 1024, 540, 960)]   // fits: as asked
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 1366, 768, 396, 704)]    // the 768-pixel laptop: shrunk, portrait kept
    [InlineData(540, 960, 800, 600, 301, 536)]
    [InlineData(540, 960, 0, 0, 540, 960)]         // no monitor reported
    public void The_window_size_fits_the_monitor_keeping_the_aspect(int w, int h, int mw, int mh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowHost.FitSize(w, h, mw, mh));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("unknown", false)]
    public void Software_renderers_are_recognised(string renderer, bool software) =>
        Assert.Equal(software, WindowHost.IsSoftwareRenderer(renderer));

    [WindowFact]
    public void A_still_screen_is_not_redrawn_while_its_frames_and_input_keep_running()
    {
        using var host = new WindowHost(new HostOptions { MirrorLog = false }, 320, 240, "idle test");
        var canvas = UIKit.NewCanvas();
        var image = UIKit.Add<Image>(canvas, "plain", new Vector2(100, 100), new Vector2(50, 50));
        image.Color = Color.red;
        int frames = 0;
        EngineLoop.AddHandler(FramePhase.Update, () =>
        {
            frames++;
            if (frames == 40) image.Color = Color.blue; // one change in the middle
            if (frames == 90) Application.Quit();
        });
        host.Run(quitAfterSeconds: 20);
        // Exactly 90 shows that Quit ended the run, not the 20-second limit.
        Assert.Equal(90, frames);
        // The first frame, the frame of the change, and at most a periodic refresh; not 90.
        Assert.InRange(host.PresentedFrames, 2, 6);
    }
}
