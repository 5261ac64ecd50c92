using Engine;

namespace Client.Library;

public sealed partial class AudioManager
{
    /// <summary>Ids 0 to 3 pass; any other (negative included) is logged and the operation does nothing.</summary>
    private static bool CheckChannel(int channelId)
    {
        if (channelId >= 0 && channelId < maxChannelCnt) return true;
        EngineLog.Error("overchannel index ! should less than {0}, result {1}", maxChannelCnt, channelId);
        return false;
    }

    /// <summary>Sounds never play on the music channel.</summary>
    private static bool RefuseBg(int channelId)
    {
        if (channelId != bgChannel) return false;
        EngineLog.Info("can't play sound in bgchannel");
        return true;
    }

    /// <summary>Fades to the named music (when music is on); the name is remembered even when the request is refused.</summary>
    public void PlayBg(string soundFullName, bool isLoop, float fadeSec, float volume)
    {
        if (!MusicEnabled) return;
        channel[bgChannel].PlayMusic(soundFullName, isLoop, fadeSec, volume);
        curBGMusic = soundFullName;
    }

    public void PlayBgByClip(AudioClip? clip, bool isLoop, float fadeSec, float volume)
    {
        if (!MusicEnabled || clip == null) return;
        channel[bgChannel].PlayMusic(clip, isLoop, fadeSec, volume);
        curBGMusic = clip.Name;
    }

    /// <summary>Stops the music (when music is on); <see cref="CurBGMusic"/> stays.</summary>
    public void CloseBg()
    {
        if (!MusicEnabled) return;
        channel[bgChannel].Stop();
    }

    /// <summary>A sound on channel 1 to 3: with canHalt false a one-shot over what plays, with true the channel's own clip.</summary>
    public void PlaySound(int channelId, string soundFullName, float volume, bool canHalt)
    {
        if (!SoundEnabled || !CheckChannel(channelId) || RefuseBg(channelId)) return;
        channel[channelId].PlaySound(soundFullName, volume, canHalt);
    }

    /// <summary>The channel's own clip after a delay of game time, at volume 1; a stop or the switch turned off meanwhile cancels it.</summary>
    public void PlaySoundDelay(int channelId, string soundFullName, float delaySec)
    {
        if (!SoundEnabled || !CheckChannel(channelId) || RefuseBg(channelId)) return;
        channel[channelId].PlaySoundDelay(soundFullName, delaySec, 1f);
    }

    public void PlaySoundByClip(int channelId, AudioClip? clip)
    {
        if (!SoundEnabled || !CheckChannel(channelId) || RefuseBg(channelId)) return;
        channel[channelId].PlayOneShot(clip, 1f);
    }

    /// <summary>A one-shot on the UI channel.</summary>
    public void PlayUI(string soundFullName)
    {
        if (!SoundEnabled) return;
        channel[uiChannel].PlaySound(soundFullName, 1f, false);
    }

    /// <summary>Stops the channel, then plays the sound as a one-shot; the music channel is refused before anything stops.</summary>
    public void PlaySoundNotBlend(int channelId, string soundFullName)
    {
        if (!CheckChannel(channelId) || RefuseBg(channelId)) return;
        channel[channelId].Stop();
        PlaySound(channelId, soundFullName, 1f, false);
    }

    /// <summary>As <see cref="PlaySoundNotBlend"/>, unless the channel's last started sound has this name.</summary>
    public void PlaySoundNotPlaying(int channelId, string soundFullName)
    {
        if (!CheckChannel(channelId) || RefuseBg(channelId)) return;
        if (soundFullName == channel[channelId].PlayingSound) return;
        channel[channelId].Stop();
        PlaySound(channelId, soundFullName, 1f, false);
    }

    public void StopChannel(int channelId)
    {
        if (!CheckChannel(channelId) || RefuseBg(channelId)) return;
        channel[channelId].Stop();
    }

    /// <summary>Stops every channel whose last started sound has this name.</summary>
    public void StopSound(string? soundName)
    {
        if (string.IsNullOrEmpty(soundName)) return;
        foreach (var c in channel)
            if (c.PlayingSound == soundName) c.Stop();
    }

    public void SetVolume(int channelId, float vol)
    {
        if (!CheckChannel(channelId)) return;
        channel[channelId].SetVolume(vol);
    }

    public void PauseChannel(int channelId)
    {
        if (!CheckChannel(channelId)) return;
        channel[channelId].Pause();
    }

    public void ResumeChannel(int channelId)
    {
        if (!CheckChannel(channelId)) return;
        channel[channelId].Resume();
    }

    public void HaltAll()
    {
        foreach (var c in channel) c.Stop();
    }

    private void OnPause(bool pause)
    {
        foreach (var c in channel)
        {
            if (pause) c.Pause();
            else c.Resume();
        }
    }

    /// <summary>The button relays' click sounds, through the manager (created on the first click that has a sound).</summary>
    internal static IUISoundPlayer ClickSounds { get; } = new ClickSoundPlayer();

    private sealed class ClickSoundPlayer : IUISoundPlayer
    {
        public void PlaySoundByClip(int channel, AudioClip clip) => instance.PlaySoundByClip(channel, clip);

        public void PlayUI(string soundName) => instance.PlayUI(soundName);
    }
}
