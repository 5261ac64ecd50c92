namespace Engine;

/// <summary>Sums every playing source and one-shot into one interleaved stereo float stream at the output's rate.</summary>
/// <remarks>Main thread only: the outputs pull blocks from the frame loop. Positions advance by exactly the frames rendered.</remarks>
public sealed class AudioMixer
{
    /// <summary>Sources mixed at once; past this the least important (highest priority value) advance silently.</summary>
    public const int MaxAudibleSources = 64;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioSource> _ordered = new();
    private float _masterGain = float.NaN;

    public AudioMixer(int sampleRate = 48000) => SampleRate = sampleRate;

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; internal set; }

    /// <summary>Output frames rendered so far (silent paused blocks included).</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Holds every source and renders silence (the application is paused).</summary>
    public bool Paused { get; set; }

    /// <summary>Sources that have something to play.</summary>
    public int ActiveSources => _sources.Count;

    internal void Add(AudioSource s)
    {
        s.InMixer = true;
        _sources.Add(s);
    }

    /// <summary>Renders frames into an interleaved stereo buffer of twice their number.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        FramesRendered += frames;
        if (frames == 0 || Paused || AudioListener.Pause) return;
        var audibleLimit = _sources.Count > MaxAudibleSources ? OrderByPriority() : null;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            bool keep;
            if (s.IsDestroyed) keep = false;
            else
            {
                try { keep = s.Mix(stereo, frames, SampleRate, audibleLimit is null || audibleLimit.Contains(s)); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, "audio source " + s.SceneObject.Name);
                    s.Stop();
                    keep = false;
                }
            }
            if (!keep)
            {
                s.InMixer = false;
                _sources.RemoveAt(i);
            }
        }
        var target = AudioListener.Volume;
        if (float.IsNaN(_masterGain)) _masterGain = target;
        if (target != 1f || _masterGain != 1f)
        {
            var g = _masterGain;
            var dg = (target - g) / frames;
            for (int k = 0; k < frames; k++, g += dg) { stereo[2 * k] *= g; stereo[2 * k + 1] *= g; }
        }
        _masterGain = target;
        SoftClipper.Process(stereo);
    }

    private HashSet<AudioSource> OrderByPriority()
    {
        _ordered.Clear();
        _ordered.AddRange(_sources);
        // Stable: among equal priorities the earlier started stays audible.
        var sorted = _ordered.Select((s, i) => (s, i)).OrderBy(p => p.s.Priority).ThenBy(p => p.i).Take(MaxAudibleSources);
        return sorted.Select(p => p.s).ToHashSet();
    }

    /// <summary>Stops and forgets every source (a new host).</summary>
    internal void Reset()
    {
        foreach (var s in _sources) s.InMixer = false;
        _sources.Clear();
        FramesRendered = 0;
        Paused = false;
        _masterGain = float.NaN;
    }
}
