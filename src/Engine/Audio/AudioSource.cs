namespace Engine;

/// <summary>Plays a clip, and one-shots over it, through the engine's mixer; several may sit on one object.</summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The highest priority value (least important); 0 is the most important.</summary>
    public const int LowestPriority = 256;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _priority = 128;
    private AudioVoice? _main;
    private readonly List<AudioVoice> _oneShots = new();
    private bool _paused;
    private double _startPosition;
    internal bool InMixer;

    /// <summary>The source's own clip; changing it stops what it played.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _main = null;
            _startPosition = 0;
        }
    }

    /// <summary>0 to 1; one-shots are scaled by it too.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed and pitch together, 0 to 3; time scale never changes it.</summary>
    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0f, 3f); }

    /// <summary>0 (most important) to 256; when more sources play than the mixer mixes, the least important go quiet first.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, LowestPriority); }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>The own clip plays (not paused, not ended).</summary>
    public bool IsPlaying => _main is not null && !_paused;

    /// <summary>The own clip was paused by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused && _main is not null;

    /// <summary>One-shots still sounding (or paused) on this source.</summary>
    public int OneShotCount => _oneShots.Count;

    /// <summary>Playback position of the own clip in seconds; setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => (float)TimeDouble;
        set => TimeDouble = value;
    }

    /// <summary>Playback position in seconds as a double.</summary>
    public double TimeDouble
    {
        get
        {
            if (_clip is null || _clip.Frequency <= 0) return 0;
            var pos = _main?.Position ?? _startPosition;
            return pos / _clip.Frequency;
        }
        set
        {
            if (_clip is null) return;
            var frames = _clip.SampleCount;
            var pos = Math.Clamp(value * _clip.Frequency, 0, Math.Max(0, frames - 1));
            if (double.IsNaN(pos)) pos = 0;
            if (_main is not null) _main.Position = pos;
            else _startPosition = pos;
        }
    }

    /// <summary>Playback position of the own clip in clip frames.</summary>
    public int TimeSamples
    {
        get => (int)(_main?.Position ?? _startPosition);
        set
        {
            if (_clip is null) return;
            var pos = Math.Clamp(value, 0, Math.Max(0, _clip.SampleCount - 1));
            if (_main is not null) _main.Position = pos;
            else _startPosition = pos;
        }
    }

    /// <summary>Plays the own clip from the position set while stopped (normally its start); unpauses one-shots.</summary>
    public void Play()
    {
        _paused = false;
        if (_clip is null || _clip.SampleCount == 0) { _main = null; Attach(); return; }
        _main = new AudioVoice(_clip, 1f) { Position = _startPosition };
        _startPosition = 0;
        Attach();
    }

    /// <summary>Plays a clip over whatever plays, at the source's volume times the scale; leaves <see cref="Clip"/> alone.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            EngineLog.Warning("PlayOneShot on {0} was given no clip", SceneObject.Name);
            return;
        }
        if (clip.SampleCount == 0) return;
        _oneShots.Add(new AudioVoice(clip, Math.Max(0f, volumeScale)));
        Attach();
    }

    /// <summary>Holds the own clip and the one-shots where they are.</summary>
    public void Pause() => _paused = true;

    public void UnPause() => _paused = false;

    /// <summary>Stops the own clip (back to its start) and every one-shot.</summary>
    public void Stop()
    {
        _main = null;
        _paused = false;
        _startPosition = 0;
        _oneShots.Clear();
    }

    private void Attach()
    {
        if (InMixer || IsDestroyed) return;
        AudioSystem.Mixer.Add(this);
    }

    protected override void OnDisable() => Stop();

    /// <summary>Mixes this block; false when nothing is left to play.</summary>
    internal bool Mix(Span<float> stereo, int frames, int outputRate, bool audible)
    {
        if (_paused) return _main is not null || _oneShots.Count > 0;
        var gain = Mute || !IsActiveAndEnabled ? 0f : _volume;
        if (_main is not null)
        {
            var step = (double)_main.Clip.Frequency * _pitch / outputRate;
            if (!_main.Mix(stereo, frames, step, gain, Loop, audible))
                _main = null;
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            var step = (double)v.Clip.Frequency * _pitch / outputRate;
            if (!v.Mix(stereo, frames, step, gain * v.Scale, false, audible)) _oneShots.RemoveAt(i);
        }
        return _main is not null || _oneShots.Count > 0;
    }
}
