/*
 * Plays sounds and music on one or two audio sources and keeps the state that lets a stop cancel
 * work still waiting. Sounds go straight to the active source, or through a routine that first
 * waits out a delay. Music goes through a cross-fade routine that raises the idle source, lowers
 * the active one and swaps their roles at the end. The routines run on the owner and look at the
 * stop flag and the counters after each wait, so a stop or a newer request takes effect at their
 * next step.
 */
using System.Collections;
using Engine;

namespace Client.Library;

/// <summary>One of the manager's channels: one source (two with the music's cross-fade) on the manager's object.</summary>
internal sealed class AudioChannel
{
    public readonly AudioSource[] source;
    /// <summary>
    /// Index into source of the one in charge; it changes only when a fade completes, and stays 0
    /// on a channel with one source.
    /// </summary>
    public int activeId;
    public readonly bool canBlend;
    public readonly AudioManager owner;
    public bool blending;
    /// <summary>
    /// Set by a stop and cleared by the next accepted play request; a running fade ends early when
    /// it sees it.
    /// </summary>
    public bool isHalt;
    public float delta;
    private string? _playingSound;

    // Counts stops, so a delayed sound knows the channel was stopped while it waited.
    private int _stops;
    // The newest music request; an older one still waiting for a running fade gives way to it.
    private int _musicRequest;

    public AudioChannel(AudioManager owner, bool blend)
    {
        this.owner = owner;
        canBlend = blend;
        source = new AudioSource[blend ? 2 : 1];
        for (int i = 0; i < source.Length; i++) source[i] = owner.SceneObject.AddComponent<AudioSource>();
    }

    /// <summary>The name of the sound or clip started last; stopping leaves it.</summary>
    public string? PlayingSound => _playingSound;

    public AudioSource Active => source[activeId];

    public int Priority
    {
        get => Active.Priority;
        // Both sources get the value, so the priority still holds after a fade swaps them.
        set { foreach (var s in source) s.Priority = value; }
    }

    /// <summary>
    /// A missing clip is logged and comes back as null; callers then leave before changing any
    /// channel state.
    /// </summary>
    private static AudioClip? Fetch(string soundFullName)
    {
        var clip = ObjectCache.instance.SharedAudioClip(soundFullName);
        if (clip == null) EngineLog.Error("no sound with name " + soundFullName);
        return clip;
    }

    public void PlaySound(string soundFullName, float volume, bool canHalt)
    {
        var clip = Fetch(soundFullName);
        if (clip is null) return;
        isHalt = false;
        _playingSound = soundFullName;
        var src = Active;
        // A one-shot leaves the source's own clip alone, while the other branch replaces it.
        if (!canHalt) src.PlayOneShot(clip, volume);
        else
        {
            src.Clip = clip;
            src.Volume = volume;
            src.Play();
        }
    }

    public void PlayOneShot(AudioClip? clip, float volume)
    {
        if (clip == null)
        {
            EngineLog.Error("no sound with name");
            return;
        }
        isHalt = false;
        _playingSound = clip.Name;
        Active.PlayOneShot(clip, volume);
    }

    public void PlaySoundDelay(string soundFullName, float delaySec, float volume)
    {
        var clip = Fetch(soundFullName);
        if (clip is null) return;
        isHalt = false;
        // The stop count is taken now. If it is 3 here and a stop makes it 4, the sound is dropped
        // even when a later play has cleared isHalt.
        owner.StartRoutine(Delayed(clip, delaySec, volume, _stops));
    }

    private IEnumerator Delayed(AudioClip clip, float delaySec, float volume, int stopsAtRequest)
    {
        // Whole milliseconds of game time (a delay too long to count in milliseconds waits the longest that can).
        if (delaySec > 0) yield return new WaitForSeconds((int)Math.Min(delaySec * 1000.0, int.MaxValue) / 1000f);
        // A stop of the channel or the sound switch turned off while waiting cancels the sound.
        if (_stops != stopsAtRequest || isHalt || !owner.SoundEnabled) yield break;
        // Recorded only once the sound really starts, so a cancelled one leaves the earlier name
        // in place.
        _playingSound = clip.Name;
        var src = Active;
        src.Clip = clip;
        src.Volume = volume;
        src.Play();
    }

    public void PlayMusic(string soundFullName, bool isLoop, float fadeSec, float volume)
    {
        var current = Active.Clip;
        // Music the active source already holds is not restarted. Stopping clears the clip, so the
        // same name can be played again afterwards.
        if ((current != null && current.Name == soundFullName) || !canBlend) return;
        var clip = Fetch(soundFullName);
        if (clip is null) return;
        isHalt = false;
        StartFade(clip, isLoop, fadeSec, volume);
    }

    public void PlayMusic(AudioClip? clip, bool isLoop, float fadeSec, float volume)
    {
        if (clip == null)
        {
            EngineLog.Error("no music clip");
            return;
        }
        var current = Active.Clip;
        if (current != null && current.Name == clip.Name) return;
        if (!canBlend) return;
        isHalt = false;
        StartFade(clip, isLoop, fadeSec, volume);
    }

    /// <summary>
    /// The request number rises at the call, before the routine waits, so an older waiting request
    /// sees the difference and quits.
    /// </summary>
    private void StartFade(AudioClip clip, bool isLoop, float fadeSec, float volume) =>
        owner.StartRoutine(CrossFade(clip, isLoop, fadeSec, volume, ++_musicRequest));

    private IEnumerator CrossFade(AudioClip clip, bool isLoop, float fadeSec, float volume, int request)
    {
        // Requests behind a running fade wait; only the newest of them goes on when it ends.
        while (blending)
        {
            if (request != _musicRequest) yield break;
            yield return null;
        }
        if (request != _musicRequest) yield break;
        blending = true;
        try
        {
            // Flips 0 and 1, which needs two sources; both PlayMusic methods refuse a channel
            // without blending.
            var newId = 1 - activeId;
            var fresh = source[newId];
            var old = source[activeId];
            fresh.Clip = clip;
            fresh.Loop = isLoop;
            fresh.Play();
            var start = Time.GameTime;
            var oldVolume = old.Volume;
            // With a fadeSec of 0 the body never runs, so nothing is divided by zero and the new
            // music takes over at once.
            while (Time.GameTime - start < fadeSec && !isHalt)
            {
                var t = Math.Clamp((Time.GameTime - start) / fadeSec, 0f, 1f);
                // For example, 0.5 s into a 2 s fade t is 0.25: a target of 0.8 gives 0.2 here,
                // and an old volume of 0.6 drops to 0.45.
                fresh.Volume = t * volume;
                if (old.IsPlaying) old.Volume = (1 - t) * oldVolume;
                yield return null;
                if (fresh == null) yield break;
            }
            // After a halt the incoming music is discarded and activeId stays; Stop has already
            // silenced the outgoing source.
            if (isHalt)
            {
                fresh.Stop();
                fresh.Clip = null;
            }
            else
            {
                old.Stop();
                old.Clip = null;
                fresh.Volume = volume;
                activeId = newId;
            }
        }
        finally { blending = false; }
    }

    /// <summary>
    /// Touches only the active source; during a fade the incoming one is stopped by the fade
    /// routine once it sees isHalt.
    /// </summary>
    public void Stop()
    {
        isHalt = true;
        _stops++;
        var src = Active;
        src.Stop();
        src.Clip = null;
    }

    /// <summary>
    /// A running fade writes its own volumes again at its next step.
    /// </summary>
    public void SetVolume(float vol)
    {
        foreach (var s in source) s.Volume = vol;
    }

    public void Pause()
    {
        foreach (var s in source)
        {
            delta = s.Time;
            s.Pause();
        }
    }

    public void Resume()
    {
        foreach (var s in source)
        {
            s.Play();
            s.Time = delta;
        }
    }
}
