/*
 * Sends the mixer's sound to a wave file, to a capture of limited length and to a null output, and
 * checks what each one keeps. The host options pick the file output when the host is built, while
 * AudioSystem.SetOutput swaps in another one later. Time moves only when a test steps the host, at
 * 48000 output frames a second, so the expected frame numbers are exact.
 */
namespace Engine.Tests.Audio;

public sealed class AudioOutputTests
{
    [Fact]
    public void The_file_output_writes_a_wave_file_of_what_the_mixer_rendered()
    {
        var path = Path.Combine(Path.GetTempPath(), "mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            using (var host = new HeadlessHost(new HostOptions { MirrorLog = false, AudioOutputPath = path }))
            {
                // host.Audio hands out the capture output, and with a file as output there is none
                // to hand out.
                Assert.Throws<InvalidOperationException>(() => host.Audio);
                var src = new SceneObject("s").AddComponent<AudioSource>();
                src.Clip = AudioSignals.Sine("tone", 440, 22050, 3, 0.4f);
                src.Play();
                host.Step(1.5);
                // Readable while the run goes on: the header is kept up to date every second.
                Assert.True(AudioClipCodec.Parse("partial", ReadShared(path)).Length >= 1f);
                host.Step(0.5);
                host.RunQuit();
            }
            // Read only after the using block has disposed the host, when the file is finished and
            // closed.
            var clip = AudioClipCodec.Parse("out", File.ReadAllBytes(path));
            Assert.Equal(48000, clip.Frequency);
            Assert.Equal(2, clip.Channels);
            // SampleCount counts frames, not floats: 1.5 + 0.5 seconds make 96000, with two floats
            // in Samples for each.
            Assert.Equal(2 * 48000, clip.SampleCount);
            // Left samples sit at the even indices. Frames 24000 to 71999 are one second from the
            // middle, away from the start and end of the sound.
            var left = Enumerable.Range(24000, 48000).Select(i => clip.Samples[2 * i]).ToArray();
            Assert.Equal(440, AudioSignals.Frequency(left, 48000), 0.5);
            Assert.InRange(AudioSignals.Peak(left), 0.396f, 0.404f);
        }
        finally { File.Delete(path); }
    }

    private static byte[] ReadShared(string path)
    {
        // The host still has the file open for writing, so this reader must allow other writers; a
        // stricter share mode can make the open fail.
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var ms = new MemoryStream();
        f.CopyTo(ms);
        return ms.ToArray();
    }

    [Fact]
    public void A_sound_file_that_cannot_be_written_is_logged_and_the_run_goes_on()
    {
        var log = new List<LogEntry>();
        void OnLog(LogEntry e) => log.Add(e);
        // Subscribed before the host is built, because the error is raised while the host sets up
        // its output.
        EngineLog.LogMessage += OnLog;
        try
        {
            // This creates a real file, and using it as a folder in the output path makes x.wav
            // impossible to create.
            var blocker = Path.GetTempFileName();
            using var host = new HeadlessHost(new HostOptions { MirrorLog = false, AudioOutputPath = Path.Combine(blocker, "x.wav") });
            Assert.IsType<NullAudioOutput>(AudioSystem.Output);
            Assert.Contains(log, e => e.Type == LogType.Error && e.Message.StartsWith("audio: cannot write", StringComparison.Ordinal));
            host.Step(0.1);
            File.Delete(blocker);
        }
        finally { EngineLog.LogMessage -= OnLog; }
    }

    [Fact]
    public void The_capture_keeps_its_last_seconds_addressed_by_frame_number()
    {
        using var host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var capture = new CaptureAudioOutput(48000, maxSeconds: 1);
        AudioSystem.SetOutput(capture);
        var src = new SceneObject("s").AddComponent<AudioSource>();
        // Three seconds of steadily rising values, so a sample's value tells which clip frame it
        // came from. The top stays below 0.5, where the mixer passes sound unchanged.
        var ramp = new float[48000 * 3];
        for (int i = 0; i < ramp.Length; i++) ramp[i] = i / (float)ramp.Length * 0.5f;
        src.Clip = AudioClip.Create("ramp", ramp, 1, 48000);
        src.Play();
        host.Step(2.5);
        Assert.Same(capture, host.Audio);
        // 2.5 seconds render 120000 frames and the capture holds 48000, so the oldest one kept is
        // 120000 - 48000 = 72000.
        Assert.Equal(120000, capture.Frames);
        Assert.Equal(72000, capture.FirstKeptFrame);
        Assert.Throws<ArgumentOutOfRangeException>(() => capture.Left(71999));
        Assert.Equal(ramp[72000], capture.Left(72000), 6);
        Assert.Equal(ramp[119999], capture.Right(119999), 6);
        // A range reaching back past the kept frames is shortened to what is left, where Left
        // throws for a single lost frame.
        Assert.Equal(48000, capture.LeftChannel(0, 2.5).Length);
        capture.Clear();
        Assert.Equal(0, capture.Frames);
    }

    [Fact]
    public void The_null_output_lets_sources_play_on_with_time()
    {
        using var host = new HeadlessHost(new HostOptions { MirrorLog = false });
        AudioSystem.SetOutput(new NullAudioOutput());
        var src = new SceneObject("s").AddComponent<AudioSource>();
        src.Clip = AudioSignals.Constant("c", 0.1f, 48000, 0.5);
        src.Play();
        host.Step(0.25);
        Assert.Equal(12000, src.TimeSamples);
        // The clip lasts 0.5 seconds and 0.75 have now passed, so it ends although nothing is
        // listening.
        host.Step(0.5);
        Assert.False(src.IsPlaying);

        // A stall or a jump of the clock renders one second at most, as a device would drop the rest.
        src.Clip = AudioSignals.Constant("long", 0.1f, 48000, 60);
        src.Play();
        host.Frame(600);
        Assert.Equal(48000, src.TimeSamples);
        // Rendering goes on from the capped position: 48000 + 24000 = 72000.
        host.Frame(0.5);
        Assert.Equal(72000, src.TimeSamples);
    }
}
