using Client.Library;
using EndToEnd.Tests.Startup;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Audio;

/// <summary>What a player hears from the demo: the mixed sound read back from the headless host and from the --audio-out file.</summary>
public sealed class AudioEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "audio-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static double Rms(float[] x) => x.Length == 0 ? 0 : Math.Sqrt(x.Average(v => (double)v * v));

    private static float Peak(float[] x) => x.Length == 0 ? 0 : x.Max(Math.Abs);

    private static float[] LastSeconds(CaptureAudioOutput audio, double seconds) =>
        audio.LeftChannel(audio.Seconds - seconds, audio.Seconds);

    [Fact]
    public async Task A_headless_run_writes_the_first_screen_music_to_the_audio_out_file()
    {
        var wav = Path.Combine(_dir, "run.wav");
        var printed = await DesktopProcess.RunAsync("--headless", "--quit-after", "5", "--skip-logo", "--audio-out", wav, "--data", Path.Combine(_dir, "data"));
        Assert.True(File.Exists(wav), "no sound file: " + printed);

        var clip = AudioClipCodec.Parse("run", File.ReadAllBytes(wav));
        Assert.Equal(48000, clip.Frequency);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 4.5f, 6f);
        var last = Enumerable.Range(clip.SampleCount - 48000, 48000).Select(i => clip.Samples[2 * i]).ToArray();
        // The demo's music at volume 0.8 of a track mastered to a 0.5 peak.
        Assert.InRange(Rms(last), 0.02, 0.25);
        Assert.InRange(Peak(last), 0.05f, 0.45f);
        Assert.Contains("audio written to", printed);
    }

    [Fact]
    public void The_audio_screen_cross_fades_switches_music_off_for_good_and_every_click_is_heard()
    {
        var root = Path.Combine(_dir, "run");
        using (var h = new StartupHarness(root: root, args: ["--demo", "Audio"]))
        {
            Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
            Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Audio", StringComparison.Ordinal))), h.Describe());
            var audio = h.Host.Audio;
            RunFor(h, 1.5);
            var manager = AudioManager.instance;
            Assert.Equal("demo_music_a", manager.CurBGMusic);
            Assert.InRange(Rms(LastSeconds(audio, 1)), 0.02, 0.25);

            Click(h, "_btnCrossFade");
            RunFor(h, 3);
            Assert.Equal("demo_music_b", manager.CurBGMusic);
            Assert.Equal("demo_music_b", manager.Channel(0).Active.Clip?.Name);
            Assert.False(manager.Channel(0).blending);
            Assert.InRange(Rms(LastSeconds(audio, 1)), 0.02, 0.25);
            Assert.Equal("正在播放 Now playing: 进行曲 March", Panel("NowPlaying").GetComponent<Text>()!.text);

            // Over the music, a click is heard where it was clicked: taking the click sound away at its start leaves only the
            // music (away from its start, taking it away adds energy instead). The press is handled in the first frame after
            // the click is injected, so the sound starts exactly one frame (1/60 s, 800 samples) later.
            var clickAt = audio.Frames;
            Click(h, "_btnCrossFade");
            RunFor(h, 0.5);
            var (offset, left) = ClickOnset(audio, ObjectCache.instance.SharedAudioClip("demo_click")!, clickAt, 6000);
            Assert.Equal((int)Math.Round(h.Host.FrameInterval * audio.SampleRate), offset);
            Assert.True(left < 0.75, $"click not found over the music: {left:F2} of the energy left at frame {clickAt + offset}");
            RunFor(h, 2.5);

            // Music off in the settings: silence, then a click on a button is the one sound, right where it was clicked.
            Click(h, "Settings/_btnMusic");
            RunFor(h, 1);
            Assert.Equal(-1, StoredPrefs.GetInt(AudioManager.MUSIC_ENABLE_KEY, 0));
            Assert.True(Peak(LastSeconds(audio, 0.5)) < 1e-4f);
            var clickedAt = audio.Frames;
            Click(h, "_btnCrossFade");
            RunFor(h, 0.5);
            var burst = audio.LeftChannel((double)clickedAt / audio.SampleRate, (double)clickedAt / audio.SampleRate + 0.15);
            Assert.True(Peak(burst) > 0.2f, $"click peak {Peak(burst)}");
            Assert.True(Peak(LastSeconds(audio, 0.2)) < 1e-4f);
            Assert.Equal("", manager.CurBGMusic);
            Assert.Empty(h.Errors);
            h.Host.RunQuit();
        }

        // The next run on the same data remembers the switch: no music on the first screen.
        using (var h = new StartupHarness(root: root, args: ["--demo", "Audio"]))
        {
            Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
            Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Audio", StringComparison.Ordinal))), h.Describe());
            RunFor(h, 1);
            Assert.False(AudioManager.instance.MusicEnabled);
            Assert.Equal("音乐：关 Music: off", Panel("Settings/_btnMusic/Text").GetComponent<Text>()!.text);
            Assert.True(Peak(LastSeconds(h.Host.Audio, 0.5)) < 1e-4f);
        }
    }

    [Fact]
    public void The_music_plays_on_across_a_relaunch()
    {
        using var h = new StartupHarness(args: ["--skip-logo"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        RunFor(h, 1);
        var audio = h.Host.Audio;
        var from = audio.Seconds;
        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, false);
        Assert.True(h.RunUntil(() => h.Requests.Named("getRSAKey").Count == 2 && h.FirstScreen != null), h.Describe());
        RunFor(h, 1);
        // No gap: every 50 ms of the sound since the relaunch began is music.
        var since = audio.LeftChannel(from, audio.Seconds);
        for (int i = 0; i + 2400 <= since.Length; i += 2400)
            Assert.True(Peak(since[i..(i + 2400)]) > 0.005f, $"silence at {from + i / 48000.0:F2} s");
        Assert.Equal("demo_music_a", AudioManager.instance.CurBGMusic);
        Assert.Empty(h.Errors);
    }

    /// <summary>The click clip as the mixer renders it at 48 kHz (linear interpolation, silence after its last frame).</summary>
    private static float[] Rendered(AudioClip clip, int rate)
    {
        var step = (double)clip.Frequency / rate;
        var n = (int)Math.Ceiling(clip.SampleCount / step);
        var r = new float[n];
        for (int k = 0; k < n; k++)
        {
            var pos = k * step;
            var i0 = Math.Min((int)pos, clip.SampleCount - 1);
            var a = clip.Samples[i0 * clip.Channels];
            var b = i0 + 1 < clip.SampleCount ? clip.Samples[(i0 + 1) * clip.Channels] : 0f;
            r[k] = a + (b - a) * (float)(pos - i0);
        }
        return r;
    }

    /// <summary>The offset from a frame where taking the clip away leaves the least energy, and the share that is left.</summary>
    private static (int offset, double left) ClickOnset(CaptureAudioOutput audio, AudioClip click, int from, int search)
    {
        var c = Rendered(click, audio.SampleRate);
        var best = (offset: -1, left: double.MaxValue);
        for (int k = 0; k < search; k++)
        {
            double total = 0, residual = 0;
            for (int n = 0; n < c.Length; n++)
            {
                double x = audio.Left(from + k + n);
                total += x * x;
                residual += (x - c[n]) * (x - c[n]);
            }
            var share = residual / Math.Max(total, 1e-12);
            if (share < best.left) best = (k, share);
        }
        return best;
    }

    private static SceneObject Panel(string path) =>
        SceneObject.Find("ShowcaseRoot/ShowcaseView/Content/AudioPanel/" + path) ?? throw new InvalidOperationException(path + " not found");

    private static void Click(StartupHarness h, string button)
    {
        var rt = (RectTransform)Panel(button).Transform;
        var world = rt.TransformPoint(rt.Rect.center);
        h.Host.Input.Click(RectTransformUtility.WorldToScreenPoint(Camera.Main, world));
        h.Host.RunFrames(2);
    }

    /// <summary>Frames of 1/30 s of the manual clock, with real time passing for the servers and the bundle loads.</summary>
    private static void RunFor(StartupHarness h, double seconds)
    {
        var end = Time.RealtimeSinceStartupDouble + seconds;
        h.RunUntil(() => Time.RealtimeSinceStartupDouble >= end, 30);
    }
}
