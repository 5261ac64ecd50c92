/*
 * Checks three frame-rate counters against a clock that moves only when the test runs frames, so
 * the expected rates follow from the frame length and not from the machine's speed. ClientHost has
 * to exist before a counter is used, because its host advances the time they read.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Debug;

/// <summary>The frame-rate monitors on the manual clock.</summary>
public sealed class MonitorTests
{
    [Fact]
    public void PausableFPSDetector_counts_only_normal_speed_game_time()
    {
        using var client = new ClientHost();
        var d = new PausableFPSDetector();
        Assert.Equal(-1, d.FPS);
        InternalTime.timeScale = 0.5f;
        // The frame comes before Update, so that Update sees the time of the frame just run.
        for (int i = 0; i < 60; i++) { client.Host.Frame(1.0 / 60); d.Update(); }
        Assert.Equal(-1, d.FPS);
        Assert.Equal(0, d.frame);
        InternalTime.timeScale = 1f;
        for (int i = 0; i < 60; i++) { client.Host.Frame(1.0 / 60); d.Update(); }
        // Sixty frames of 1/60 s add up to 1 s and 60 FPS, with nothing carried over from the
        // half-speed frames.
        Assert.Equal(60, d.frame);
        Assert.Equal(1f, d.AccSec, 3);
        Assert.Equal(60f, d.FPS, 1);
        d.Clear();
        Assert.Equal(-1, d.FPS);
        Assert.Equal(0, d.AccSec);
    }

    [Fact]
    public void FPSMonitor_shows_the_frames_of_each_real_second_while_visible()
    {
        using var client = new ClientHost();
        var monitor = new SceneObject("GameLaucher").AddComponent<FPSMonitor>();
        client.Host.RunFrames(30); // hidden: nothing counted
        Assert.Equal(0, monitor.FPS);
        monitor.Visible = true;
        // Restarts the count by hand at the current frame, with the next reading due in one
        // second, so the 30 hidden frames stay out of the first result.
        monitor._frameCount = Time.FrameCount;
        monitor._nextTime = Time.RealtimeSinceStartup + 1;
        var seen = new List<float>();
        for (int s = 0; s < 3; s++)
        {
            client.Host.Step(1.0);
            client.Host.RunFrames(1);
            seen.Add(monitor.FPS);
        }
        // The range allows for a frame more or less at the edge of a second.
        Assert.All(seen, f => Assert.InRange(f, 59, 62));
        Assert.Equal("<color=red>FPS : " + monitor.FPS + "</color> ", Engine.Gui.GuiSystem.Find("label", monitor.Caption)!.Value.Text);
        Assert.Equal(24, Engine.Gui.GuiSystem.Find("label", monitor.Caption)!.Value.Style!.fontSize);
    }

    [Fact]
    public void ShowFPS_OnGUI_measures_over_two_seconds()
    {
        using var client = new ClientHost();
        var show = new SceneObject("fps").AddComponent<ShowFPS_OnGUI>();
        // 2.5 seconds pass the two-second period once with some to spare.
        client.Host.Step(2.5);
        Assert.InRange(show.m_FPS, 59, 61);
    }
}
