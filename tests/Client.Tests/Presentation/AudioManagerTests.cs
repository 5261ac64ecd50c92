/*
 * Plays sounds through the AudioManager, moves the host's clock by hand and checks both the state
 * of the sources and the level of the last rendered sample. Channel 0 carries the music on two
 * sources: a new piece fades in on the idle one while the active one fades out, and then activeId
 * flips. The other channels carry sounds, channel 1 those of the user interface. Levels can be
 * worked out by hand, since each sound has a constant level and the mix adds level times volume.
 * The last class checks separately how sound files load from a built bundle.
 */
using Client.Library;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>The audio manager on the manual clock, read back from the mixer's rendered samples.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private readonly AudioManagerFixture _f = new();

    public void Dispose() => _f.Dispose();

    private AudioManager M => _f.Manager;
    private HeadlessHost Host => _f.Host;
    /// <summary>
    /// The index picks a source directly, whatever activeId says. On channel 0 the first music of a
    /// test lands on source 1, because activeId starts at 0 and the fade goes to the other one.
    /// </summary>
    private AudioSource Src(int channel, int i) => M.Channel(channel).source[i];

    [Fact]
    public void Switches_default_to_on_and_store_minus_one_when_turned_off()
    {
        // No key is stored yet, so the two reads below show the default rather than a saved
        // setting.
        Assert.False(StoredPrefs.HasKey(AudioManager.MUSIC_ENABLE_KEY));
        Assert.True(M.MusicEnabled);
        Assert.True(M.SoundEnabled);

        M.PlayBg("m", true, 0, 1);
        M.PlaySound(2, "hit", 1, true);
        Host.Step(0.1);
        M.MusicEnabled = false;
        // The fallback of 99 tells a stored value from a missing key.
        Assert.Equal(-1, StoredPrefs.GetInt(AudioManager.MUSIC_ENABLE_KEY, 99));
        // Turning the music off also forgets its name, unlike CloseBg, which keeps it.
        Assert.Equal("", M.CurBGMusic);
        Assert.False(M.Channel(0).Active.IsPlaying);
        M.SoundEnabled = false;
        Assert.Equal(-1, StoredPrefs.GetInt(AudioManager.SOUND_ENABLE_KEY, 99));
        Assert.False(Src(2, 0).IsPlaying);
        Host.Step(0.1);
        Assert.Equal(0f, _f.Level);

        // Off, requests do nothing; on again, nothing starts by itself.
        M.PlayBg("a", true, 0, 1);
        M.PlayUI("click");
        Host.Step(0.05);
        Assert.Equal(0f, _f.Level);
        M.MusicEnabled = true;
        M.SoundEnabled = true;
        // On is stored as 0, not as 1, so code that reads this key must not treat 0 as off.
        Assert.Equal(0, StoredPrefs.GetInt(AudioManager.MUSIC_ENABLE_KEY, 99));
        Host.Step(0.1);
        Assert.Equal(0f, _f.Level);
    }

    [Fact]
    public void The_cross_fade_ramps_both_sources_then_stops_the_old_one_and_flips_the_active_id()
    {
        M.PlayBg("a", true, 0, 1);
        Host.Step(0.1);
        Assert.Equal(1, M.Channel(0).activeId);
        Assert.Equal(0.1f, _f.Level, 4);

        M.PlayBg("m", true, 2, 0.8f);
        Host.Step(0.5);
        // A quarter of the 2 s fade has passed: the new source is at 0.25 x 0.8 = 0.2 and the old
        // one at 0.75 of its full volume.
        Assert.Equal(0.2f, Src(0, 0).Volume, 2);
        Assert.Equal(0.75f, Src(0, 1).Volume, 2);
        Assert.True(M.Channel(0).blending);
        // The mix right after 0.5 s: 0.2 x 0.2 of the new music and 0.75 x 0.1 of the old.
        Host.Step(1.0 / 60);
        Assert.Equal(0.2f * 0.2f + 0.75f * 0.1f, _f.Level, 0.002f);

        // Brings the total to about 2.1 s, just past the end of the fade, so the old source must
        // be stopped and its clip released.
        Host.Step(1.6);
        Assert.False(M.Channel(0).blending);
        Assert.Equal(0, M.Channel(0).activeId);
        Assert.False(Src(0, 1).IsPlaying);
        Assert.Null(Src(0, 1).Clip);
        Assert.Equal(0.8f, Src(0, 0).Volume);
        Assert.Equal("m", M.CurBGMusic);
        Host.Step(0.1);
        // With the old music gone, what remains is 0.8 x 0.2 = 0.16.
        Assert.Equal(0.16f, _f.Level, 4);

        // The music that already plays is not faded in again.
        M.PlayBg("m", true, 2, 0.8f);
        Assert.False(M.Channel(0).blending);
    }

    [Fact]
    public void A_music_request_during_a_fade_waits_for_it_and_only_the_newest_waiting_request_plays()
    {
        M.PlayBg("m", true, 2, 1);
        Host.Step(0.5);
        M.PlayBg("b", true, 1, 1);
        M.PlayBg("c", true, 1, 1);
        // The name changes as soon as the request is made, while "m" is still the piece fading in.
        Assert.Equal("c", M.CurBGMusic);
        // At 1.9 s the first fade is still running, so neither waiting piece may have touched the
        // idle source.
        Host.Step(1.4);
        Assert.Equal("m", Src(0, 1).Clip?.Name);
        Assert.Null(Src(0, 0).Clip);
        Host.Step(0.2);
        // The first fade ended at 2 s; "c" fades in on the other source and "b" never played.
        Assert.Equal("c", Src(0, 0).Clip?.Name);
        Assert.True(M.Channel(0).blending);
        // The waiting fade of 1 s starts at about 2 s, so by 3.3 s it is over and "m" has been
        // released.
        Host.Step(1.2);
        Assert.Equal(0, M.Channel(0).activeId);
        Assert.Null(Src(0, 1).Clip);
        Host.Step(0.1);
        // The level of "c" alone; "b" at 0.05 or a leftover "m" at 0.2 would raise it.
        Assert.Equal(0.025f, _f.Level, 4);
    }

    [Fact]
    public void Closing_the_music_during_a_fade_stops_both_sources_and_keeps_the_active_one()
    {
        M.PlayBg("a", true, 0, 1);
        Host.Step(0.1);
        M.PlayBg("m", true, 2, 1);
        Host.Step(0.5);
        // "a" is on source 1 and "m" is fading in on source 0. Closing stops both without
        // finishing the fade, so activeId stays at 1.
        M.CloseBg();
        Host.Step(0.1);
        Assert.False(Src(0, 0).IsPlaying);
        Assert.False(Src(0, 1).IsPlaying);
        Assert.Null(Src(0, 0).Clip);
        Assert.Null(Src(0, 1).Clip);
        Assert.Equal(1, M.Channel(0).activeId);
        Assert.False(M.Channel(0).blending);
        Assert.Equal("m", M.CurBGMusic);
        Assert.Equal(0f, _f.Level);
    }

    [Fact]
    public void Sounds_are_refused_on_the_music_channel_and_the_refusal_stops_nothing()
    {
        M.PlayBg("a", true, 0, 1);
        Host.Step(0.1);
        M.PlaySound(0, "hit", 1, false);
        M.PlaySoundNotBlend(0, "hit");
        M.PlaySoundNotPlaying(0, "hit");
        M.StopChannel(0);
        Host.Step(0.1);
        // One message for each of the four refused calls above, StopChannel included.
        Assert.Equal(4, _f.Client.Log.Count(l => l.Type == LogType.Info && l.Message == "can't play sound in bgchannel"));
        Assert.True(Src(0, 1).IsPlaying);
        Assert.Equal(0.1f, _f.Level, 4);
    }

    /// <summary>
    /// Valid ids run from 0 to 3, so 4 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(99)]
    public void Every_channel_operation_refuses_an_id_outside_the_four_channels(int id)
    {
        M.SetVolume(id, 0.5f);
        M.PlaySound(id, "hit", 1, true);
        M.PlaySoundDelay(id, "hit", 0);
        M.PlaySoundByClip(id, ObjectCache.instance.SharedAudioClip("hit"));
        M.PlaySoundNotBlend(id, "hit");
        M.PlaySoundNotPlaying(id, "hit");
        M.StopChannel(id);
        M.PauseChannel(id);
        M.ResumeChannel(id);
        Host.Step(0.1);
        var expected = $"overchannel index ! should less than 4, result {id}";
        // Nine operations, one error each. An operation added to the list above has to raise this
        // count.
        Assert.Equal(9, _f.Client.Errors.Count(e => e == expected));
        // The refused SetVolume must not reach a neighbouring channel, so every source still has
        // its full volume.
        for (int c = 0; c < 4; c++) Assert.All(M.Channel(c).source, s => Assert.Equal(1f, s.Volume));
        Assert.Equal(0f, _f.Level);
    }

    [Fact]
    public void A_channel_paused_and_resumed_plays_on_from_the_saved_time()
    {
        M.PlaySound(2, "hit", 1, true);
        Host.Step(0.5);
        M.PauseChannel(2);
        Host.Step(1);
        // Pausing saves the play position in delta. The second that passes while paused must not
        // move it.
        Assert.Equal(0.5f, M.Channel(2).delta, 3);
        Assert.Equal(0f, _f.Level);
        M.ResumeChannel(2);
        Assert.Equal(0.5f, Src(2, 0).Time, 3);
        Host.Step(0.25);
        Assert.Equal(0.75f, Src(2, 0).Time, 3);
        Assert.Equal(0.05f, _f.Level, 4);

        // A finished sound that is still the source's clip plays again from the saved time.
        Host.Step(1.5);
        Assert.False(Src(2, 0).IsPlaying);
        M.PauseChannel(2);
        M.ResumeChannel(2);
        Assert.True(Src(2, 0).IsPlaying);
    }

    [Fact]
    public void Music_resumes_at_the_saved_time_on_the_second_source_and_from_the_start_on_the_first()
    {
        M.PlayBg("a", true, 0, 1);
        Host.Step(1);
        M.PauseChannel(0);
        // Half a second passes while paused; the resumed source must read 1 s, not 1.5 s.
        Host.Step(0.5);
        M.ResumeChannel(0);
        Assert.Equal(1f, Src(0, 1).Time, 2);

        // After a second fade the music is on the first source; the saved time is the idle second source's, 0.
        M.PlayBg("m", true, 0, 1);
        Host.Step(1);
        Assert.Equal(0, M.Channel(0).activeId);
        M.PauseChannel(0);
        M.ResumeChannel(0);
        Assert.Equal(0f, Src(0, 0).Time);
        Assert.True(Src(0, 0).IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_on_the_ui_channel_and_stop_sound_ends_them()
    {
        M.PlayUI("click");
        // "click" lasts 0.1 s, so the second one starts while the first is halfway through and the
        // two add up to 2 x 0.3 = 0.6.
        Host.Step(0.05);
        M.PlayUI("click");
        Host.Step(1.0 / 60);
        Assert.Equal(0.6f, _f.Level, 3);
        // One-shots play without becoming the source's clip.
        Assert.Null(Src(1, 0).Clip);
        M.StopSound("click");
        Host.Step(1.0 / 60);
        Assert.Equal(0f, _f.Level);
        // Stopping ends both one-shots but leaves the channel's last sound name in place.
        Assert.Equal("click", M.Channel(1).PlayingSound);
    }

    [Fact]
    public void A_delayed_sound_plays_after_its_game_time_unless_its_channel_was_stopped_or_sound_turned_off()
    {
        // At half speed the delay of 0.25 s of game time takes 0.5 s on the host's clock: nothing
        // at 0.45 s, playing at 0.55 s.
        Time.TimeScale = 0.5f;
        M.PlaySoundDelay(2, "hit", 0.25f);
        Host.Step(0.45);
        Assert.False(Src(2, 0).IsPlaying);
        Host.Step(0.1);
        Assert.True(Src(2, 0).IsPlaying);
        Assert.Equal("hit", M.Channel(2).PlayingSound);
        Time.TimeScale = 1f;

        M.PlaySoundDelay(3, "hit", 0.5f);
        Host.Step(0.2);
        M.StopChannel(3);
        // A new sound on the stopped channel must not revive the cancelled one. "click" is over
        // after 0.1 s, whereas "hit" would start at 0.5 s, last 2 s and so still be playing when
        // checked.
        M.PlaySound(3, "click", 1, false);
        Host.Step(0.5);
        Assert.False(Src(3, 0).IsPlaying);

        M.PlaySoundDelay(3, "hit", 0.5f);
        Host.Step(0.2);
        M.SoundEnabled = false;
        // Sound is back on before the delay runs out, so this checks that switching off drops the
        // waiting sound, not merely that it is muted when due.
        M.SoundEnabled = true;
        Host.Step(0.5);
        Assert.False(Src(3, 0).IsPlaying);
        Assert.Equal(0, Src(3, 0).OneShotCount);
    }

    [Fact]
    public void A_missing_sound_is_logged_by_name_and_changes_nothing()
    {
        M.PlaySound(2, "nope", 1, true);
        M.PlayBg("nope2", true, 1, 1);
        M.PlaySoundByClip(1, null);
        Assert.Contains("no sound with name nope", _f.Client.Errors);
        Assert.Contains("no sound with name nope2", _f.Client.Errors);
        // A null clip has no name to report, so the message ends without one.
        Assert.Contains("no sound with name", _f.Client.Errors);
        // The requested name is kept even though the clip is missing and no fade begins.
        Assert.Equal("nope2", M.CurBGMusic);
        Assert.Null(M.Channel(2).PlayingSound);
        Assert.False(M.Channel(0).blending);
    }

    [Fact]
    public void Clear_keeps_the_music_playing()
    {
        M.PlayBg("a", true, 0, 1);
        Host.Step(0.2);
        M.Clear();
        // Emptying the cache as well must not take the clip away from the source that is playing
        // it.
        ObjectCache.instance.Clear();
        Host.Step(0.2);
        Assert.True(Src(0, 1).IsPlaying);
        Assert.Equal(0.1f, _f.Level, 4);
    }

    [Fact]
    public void Scripts_drive_the_manager_through_its_members_and_reach_no_channel_internals()
    {
        using var lua = new Client.Library.LuaBinding.LuaState(LuaTagConfig.CreateExposure());
        var r = lua.DoString("""
            local AM = Client.Library.AudioManager
            local a = AM.instance
            a:PlayBg("a", true, 0, 1)
            a:PlaySound(AM.playerChannel, "hit", 0.5, false)
            a:SetVolume(AM.uiChannel, 0.25)
            local clip = Client.Library.ObjectCache.instance:SharedAudioClip("click")
            a:PlaySoundByClip(AM.uiChannel, clip)
            return a.MusicEnabled, a.CurBGMusic, AM.maxChannelCnt, AM.MUSIC_ENABLE_KEY, clip.Length, a.channel, clip.Samples
            """);
        // The last two results are null because scripts cannot see the channel array or the clip's
        // samples. Doubles are rounded since the clip length is a float, and 0.1 is not exact once
        // widened.
        Assert.Equal(new object?[] { true, "a", 4, "MusicEnabled", 0.1, null, null }, r.Select(v => v is double d ? Math.Round(d, 3) : v));
        Host.Step(1.0 / 60);
        // Music 0.1, "hit" at half volume 0.025 and "click" at the channel's quarter volume 0.075,
        // together 0.2.
        Assert.Equal(0.1f + 0.05f * 0.5f + 0.3f * 0.25f, _f.Level, 0.001f);
    }

    [Fact]
    public void Button_clicks_sound_through_the_manager_on_the_ui_channel()
    {
        UIRelayHooks.Sound = AudioManager.ClickSounds;
        var canvas = UI.UITestKit.Canvas();
        var rt = UI.UITestKit.Rect(canvas, "Btn", new Vector2(320, 500), new Vector2(200, 100));
        rt.SceneObject.AddComponent<Engine.UI.Image>();
        var eb = rt.SceneObject.AddComponent<ExtendButton>();
        eb.m_clickSound = "click";
        Host.Step(1);
        // Drops what was rendered while the button was being set up, so the level read below comes
        // from the click.
        Host.Audio.Clear();
        Host.Input.Click(new Vector2(320, 500));
        Host.Frame(0.02);
        Host.Frame(0.02);
        Assert.Equal(0.3f, _f.Level, 4);
        Assert.Equal("click", M.Channel(1).PlayingSound);
    }
}

/// <summary>The builder packs sound files as audio clips that decode once when they load.</summary>
public sealed class SoundBundleTests
{
    [Fact]
    public void Wave_ogg_and_mp3_files_in_a_bundle_load_as_clips_and_a_broken_one_as_nothing()
    {
        using var fx = new Support.BundleFixture();
        var dir = Path.Combine(fx.Content, "bundles", "sfx.uab");
        Directory.CreateDirectory(dir);
        foreach (var f in new[] { "demo_music_a.ogg", "demo_chime.mp3", "demo_click.wav" })
            File.Copy(Path.Combine(Support.RepoContent.Content, "bundles", "audio_demo.uab", f), Path.Combine(dir, f));
        // The first 300 bytes of a real file: it opens like a valid one but is cut short.
        File.WriteAllBytes(Path.Combine(dir, "broken.ogg"), File.ReadAllBytes(Path.Combine(dir, "demo_music_a.ogg"))[..300]);
        fx.Build();
        var bundle = AssetBundle.LoadFromMemory(File.ReadAllBytes(Directory.GetFiles(fx.Packaged, "sfx.uab", SearchOption.AllDirectories).Single()))!;
        var music = bundle.LoadAsset<AudioClip>("demo_music_a")!;
        Assert.Equal(22050, music.Frequency);
        Assert.InRange(music.Length, 23.9f, 24.1f);
        // A second load returns the same object, so the file is not decoded again.
        Assert.Same(music, bundle.LoadAsset<AudioClip>("demo_music_a"));
        Assert.InRange(bundle.LoadAsset<AudioClip>("demo_chime")!.Length, 1.1f, 1.4f);
        Assert.InRange(bundle.LoadAsset<AudioClip>("demo_click")!.Length, 0.04f, 0.05f);
        // The broken file yields null and does not keep the other clips of the bundle from
        // loading.
        Assert.Null(bundle.LoadAsset<AudioClip>("broken"));
    }
}
