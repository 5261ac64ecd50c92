/*
 * Plays AudioSource components on the headless host and reads the mixed result back from its
 * capture output. The clock moves only through Step and Frame, and 48000 frames are rendered per
 * second, so a time converts directly to a frame number. Constant clips act as markers: their
 * levels add up, so one output sample tells which sources were heard at that frame. Sines are used
 * where pitch, peak or position matters.
 */
namespace Engine.Tests.Audio;

/// <summary>The mixer as the headless host drives it from its manual clock: what it renders, sample by sample.</summary>
public sealed class MixerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public void Dispose() => _host.Dispose();

    private static AudioSource NewSource(string name = "speaker") => new SceneObject(name).AddComponent<AudioSource>();

    [Fact]
    public void A_440_Hz_tone_at_22050_Hz_keeps_its_frequency_and_amplitude_at_48_kHz()
    {
        var src = NewSource();
        src.Clip = AudioSignals.Sine("tone", 440, 22050, 2);
        src.Play();
        _host.Step(1.5);

        Assert.Equal(48000, _host.Audio.SampleRate);
        // One whole second, starting a quarter second in to leave out the start of the sound.
        var left = _host.Audio.LeftChannel(0.25, 1.25);
        Assert.Equal(440, AudioSignals.Frequency(left, 48000), 0.5);
        Assert.InRange(AudioSignals.Peak(left), 0.5 * 0.99, 0.5 * 1.01);
        // Frame 12000 is 0.25 seconds, where the left range begins; a mono clip must come out the
        // same on both sides.
        Assert.Equal(left, _host.Audio.LeftChannel(0.25, 1.25).Select((_, i) => _host.Audio.Right(12000 + i)));
    }

    [Fact]
    public void Positions_advance_by_exactly_the_frames_rendered_and_the_time_scale_does_not_stretch_sound()
    {
        var src = NewSource();
        src.Clip = AudioSignals.Sine("long", 100, 48000, 10);
        // Set before playing: if sound followed the time scale, one second would advance the clip
        // by 12000 frames instead of 48000.
        Time.TimeScale = 0.25f;
        src.Play();
        _host.Step(1);
        Assert.Equal(48000, src.TimeSamples);
        Assert.Equal(1.0, src.TimeDouble, 9);
        // Output frames and clip frames agree here only because the clip is itself at 48 kHz.
        Assert.Equal(48000, _host.Audio.Frames);

        // A 44.1 kHz clip: its position moves 44100 frames a second of output.
        src.Clip = AudioSignals.Sine("cd", 100, 44100, 10);
        src.Play();
        _host.Step(2);
        Assert.Equal(88200, src.TimeSamples);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_a_looping_one_wraps()
    {
        var once = NewSource("once");
        once.Clip = AudioSignals.Constant("c", 0.25f, 48000, 0.5);
        once.Play();
        var loop = NewSource("loop");
        loop.Clip = AudioSignals.Constant("l", 0.125f, 48000, 0.3);
        loop.Loop = true;
        loop.Play();
        _host.Step(1);

        Assert.False(once.IsPlaying);
        // A clip that has run out goes back to position 0.
        Assert.Equal(0, once.TimeSamples);
        Assert.True(loop.IsPlaying);
        // The loop is 14400 frames long, so after three full rounds it stands at 48000 - 43200 =
        // 4800.
        Assert.Equal(48000 % 14400, loop.TimeSamples);
        // The short clip covers frames 0 to 23999, so its last frame still holds 0.25 + 0.125 and
        // the next one only the loop's 0.125.
        Assert.Equal(0.375f, _host.Audio.Left(23999), 5);
        Assert.Equal(0.125f, _host.Audio.Left(24000), 5);
        Assert.Equal(0.125f, _host.Audio.Left(47999), 5);
    }

    [Fact]
    public void One_shots_overlap_on_one_source_leave_its_clip_and_are_paused_and_stopped_with_it()
    {
        var src = NewSource();
        var music = AudioSignals.Constant("music", 0.1f, 48000, 10);
        src.Clip = music;
        src.Play();
        var shot = AudioSignals.Constant("shot", 0.2f, 48000, 1);
        src.PlayOneShot(shot);
        _host.Step(0.25);
        // The volume applies to this shot alone: 0.2 x 0.5 adds 0.1 from frame 12000 on, while the
        // first shot goes on at 0.2.
        src.PlayOneShot(shot, 0.5f);
        _host.Step(0.25);

        Assert.Same(music, src.Clip);
        Assert.Equal(2, src.OneShotCount);
        Assert.Equal(0.1f + 0.2f, _host.Audio.Left(6000), 5);
        Assert.Equal(0.1f + 0.2f + 0.1f, _host.Audio.Left(18000), 5);

        src.Pause();
        _host.Step(0.5);
        Assert.False(src.IsPlaying);
        // The pause lasts from frame 24000 to 48000, and this frame lies in the middle of it.
        Assert.Equal(0f, _host.Audio.Left(36000));
        Assert.Equal(24000, src.TimeSamples);
        src.UnPause();
        _host.Step(0.1);
        // Now 1.1 seconds in, the one-second first shot would be over had it run on through the
        // pause; hearing it shows that one-shots are held too.
        Assert.Equal(0.1f + 0.2f + 0.1f, _host.Audio.Left(_host.Audio.Frames - 1), 5);

        src.Stop();
        _host.Step(0.1);
        Assert.Equal(0, src.OneShotCount);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, _host.Audio.Left(_host.Audio.Frames - 1));
        Assert.Same(music, src.Clip);
    }

    [Fact]
    public void Volume_changes_ramp_over_one_block_and_the_listener_scales_the_mix()
    {
        var src = NewSource();
        src.Clip = AudioSignals.Constant("c", 0.5f, 48000, 5);
        src.Play();
        // Frame is used because the test needs each 0.1 seconds, 4800 output frames, rendered as a
        // single block.
        _host.Frame(0.1);
        src.Volume = 0.5f;
        _host.Frame(0.1);
        _host.Frame(0.1);
        // The block after the change ramps from 0.5 x 1 down to 0.5 x 0.5, without a step; the one after holds.
        Assert.Equal(0.5f, _host.Audio.Left(4800), 3);
        var ramp = _host.Audio.LeftChannel(0.1, 0.2);
        // A drop of 0.25 over 4800 frames is about 0.00005 per frame, far below the limit, and the
        // lower bound of 0 rules out any rise.
        Assert.All(ramp.Zip(ramp.Skip(1)), p => Assert.InRange(p.First - p.Second, 0f, 0.001f));
        // Halfway through the ramp the level should be near 0.375.
        Assert.InRange(_host.Audio.Left(7200), 0.26f, 0.49f);
        Assert.Equal(0.25f, _host.Audio.Left(12000), 5);

        AudioListener.Volume = 0.5f;
        _host.Frame(0.1);
        // The first frame after the change ramps, so the settled level is read after a second one:
        // 0.5 x 0.5 x 0.5 = 0.125.
        _host.Frame(0.1);
        Assert.Equal(0.125f, _host.Audio.Left(_host.Audio.Frames - 1), 5);
    }

    [Fact]
    public void A_loud_sum_is_kept_inside_full_scale_and_quiet_sound_passes_unchanged()
    {
        // Four equal sines in step add up to 3.6 at their peaks, far beyond full scale.
        for (int i = 0; i < 4; i++)
        {
            var s = NewSource("s" + i);
            s.Clip = AudioSignals.Sine("sine", 200, 48000, 1, 0.9f);
            s.Play();
        }
        _host.Step(0.5);
        var left = _host.Audio.LeftChannel(0, 0.5);
        Assert.All(left, v => Assert.InRange(v, -1f, 1f));
        // The peak must also come close to 1, so merely turning the whole mix down would not pass.
        Assert.True(AudioSignals.Peak(left) > 0.95f);

        // Up to 0.8, on either side of zero, the clipper returns its input exactly.
        Assert.Equal(0.5f, SoftClipper.Apply(0.5f));
        Assert.Equal(-0.8f, SoftClipper.Apply(-0.8f));
        Assert.InRange(SoftClipper.Apply(100f), 0.99f, 1f);
        // No corner: just above the knee the slope is still about 1.
        Assert.Equal(0.001f, SoftClipper.Apply(0.801f) - SoftClipper.Apply(0.8f), 4);
    }

    [Fact]
    public void Malformed_clips_play_what_they_hold_and_never_break_the_mix()
    {
        var odd = NewSource("odd");
        // Three floats in two channels make one whole frame and half of another.
        odd.Clip = AudioClip.Create("odd", new[] { 0.1f, 0.1f, 0.1f }, 2, 48000);
        odd.Play();
        var empty = NewSource("empty");
        // One float in two channels is less than a single frame.
        empty.Clip = AudioClip.Create("empty", new[] { 0.5f }, 2, 48000);
        empty.Play();
        empty.PlayOneShot(AudioClip.Create("nothing", Array.Empty<float>(), 1, 8000));
        var bad = NewSource("bad");
        bad.Clip = AudioClip.Create("bad", new[] { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 0.25f }, 1, 8000);
        // Looping keeps the NaN and infinite samples coming for the whole run.
        bad.Loop = true;
        bad.Play();
        _host.Step(0.1);
        Assert.False(odd.IsPlaying);
        Assert.False(empty.IsPlaying);
        var left = _host.Audio.LeftChannel(0, 0.1);
        // NaN added to anything gives NaN, so a single bad sample reaching the sum would show
        // here.
        Assert.All(left, v => Assert.True(float.IsFinite(v) && Math.Abs(v) <= 1f));
    }

    [Fact]
    public void An_application_pause_holds_every_source_and_outputs_silence()
    {
        var src = NewSource();
        src.Clip = AudioSignals.Constant("c", 0.5f, 48000, 5);
        src.Play();
        _host.Step(0.5);
        _host.SetFocus(false);
        _host.Step(1);
        // Output frames go on during the pause while the clip stays at 24000; output frame 48000,
        // checked next, lies inside the silent second.
        Assert.Equal(24000, src.TimeSamples);
        Assert.Equal(0f, _host.Audio.Left(48000));
        _host.SetFocus(true);
        _host.Step(0.5);
        Assert.Equal(48000, src.TimeSamples);
        Assert.Equal(0.5f, _host.Audio.Left(_host.Audio.Frames - 1), 5);
    }

    [Fact]
    public void Time_is_readable_and_settable_and_a_disabled_or_destroyed_source_falls_silent()
    {
        var src = NewSource();
        src.Clip = AudioSignals.Sine("tone", 100, 22050, 4);
        src.Play();
        _host.Step(0.5);
        src.Time = 3f;
        Assert.Equal(3f, src.Time, 4);
        _host.Step(0.5);
        Assert.Equal(3.5f, src.Time, 3);
        // A time past the end of the four-second clip is pulled back to just inside it, without an
        // exception.
        src.Time = 99f;
        Assert.InRange(src.Time, 3.99f, 4f);

        src.Enabled = false;
        // Checked without a step in between: disabling takes effect at once.
        Assert.False(src.IsPlaying);
        src.Enabled = true;
        src.Play();
        _host.Step(0.1);
        EngineObject.DestroyImmediate(src.SceneObject);
        _host.Step(0.1);
        Assert.Equal(0f, _host.Audio.Left(_host.Audio.Frames - 1));
        // The mixer must also let go of the destroyed source; silence alone would not show that.
        Assert.Equal(0, AudioSystem.Mixer.ActiveSources);
    }

    [Fact]
    public void Past_the_mixing_limit_the_least_important_sources_are_not_heard()
    {
        var sources = new List<AudioSource>();
        // One source more than the mixer will sound at once, so exactly one has to be left out.
        for (int i = 0; i < AudioMixer.MaxAudibleSources + 1; i++)
        {
            var s = NewSource("s" + i);
            s.Clip = AudioSignals.Constant("c", 0.001f, 48000, 2);
            s.Priority = 100;
            sources.Add(s);
        }
        var loud = sources[^1];
        loud.Clip = AudioSignals.Constant("loud", 0.5f, 48000, 2);
        // A higher number means less important, so this source loses its place to the others at
        // 100 however loud it is.
        loud.Priority = 200;
        foreach (var s in sources) s.Play();
        _host.Step(0.2);
        // 64 quiet sources at 0.001 each, with nothing of the loud one.
        Assert.Equal(0.064f, _host.Audio.Left(_host.Audio.Frames - 1), 4);
        Assert.True(loud.IsPlaying);
        loud.Priority = 0;
        _host.Step(0.2);
        // At priority 0 the loud source takes a place and pushes out one quiet one, leaving 63 of
        // them.
        Assert.Equal(0.5f + 0.063f, _host.Audio.Left(_host.Audio.Frames - 1), 4);
    }
}
