using System.Collections;

namespace Engine;

/// <summary>A clip of a legacy <see cref="Animation"/> component under a name, with its time, speed and weight.</summary>
public sealed class AnimationClipState
{
    internal AnimationClipState(string name, AnimationClip clip) { Name = name; Clip = clip; }

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Time { get; set; }
    public float Speed { get; set; } = 1;
    public float Weight { get; set; } = 1;
    public bool Enabled { get; set; }
    public float Length => Clip.Length;

    public float NormalizedTime { get => Length > 0 ? Time / Length : 0; set => Time = value * Length; }
}

/// <summary>The legacy animation component: clips by name, one playing at a time, posing its object each frame.</summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationClipState>
{
    private readonly List<AnimationClipState> _states = new();
    private AnimationClipBinding? _binding;
    private AnimationClipState? _playing;

    /// <summary>The default clip, played on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip;
    public bool PlayAutomatically = true;

    public bool IsPlaying => _playing is not null;

    /// <summary>The state of that name, or none.</summary>
    public AnimationClipState? this[string name] => _states.FirstOrDefault(s => s.Name == name);

    public int GetClipCount() => _states.Count;

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _states.RemoveAll(s => s.Name == newName);
        _states.Add(new AnimationClipState(newName, clip));
    }

    public void RemoveClip(string name) => _states.RemoveAll(s => s.Name == name);

    /// <summary>Plays the state of that name from its start; false when there is none.</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null) return false;
        if (_playing is { } p) p.Enabled = false;
        s.Time = 0;
        s.Enabled = true;
        _playing = s;
        _binding = new AnimationClipBinding(s.Clip, SceneObject);
        _binding.Apply(0);
        return true;
    }

    public bool Play() => Clip is not null && Play(EnsureDefault());

    public void Stop()
    {
        if (_playing is { } p) { p.Enabled = false; p.Time = 0; }
        _playing = null;
    }

    /// <summary>Poses the object at the playing state's current time without advancing it.</summary>
    public void Sample() => _binding?.Apply(_playing is { } p ? p.Clip.ClipTime(p.Time) : 0);

    protected override void OnEnable()
    {
        if (PlayAutomatically && Clip is not null) Play(EnsureDefault());
    }

    protected override void Update()
    {
        if (_playing is not { } s || _binding is null) return;
        float prev = s.Time;
        s.Time += Time.DeltaTime * s.Speed;
        _binding.FireEvents(prev, s.Time, prev == 0);
        _binding.Apply(s.Clip.ClipTime(s.Time));
        if (!s.Clip.Loop && s.Time >= s.Length) { s.Enabled = false; _playing = null; }
    }

    private string EnsureDefault()
    {
        var name = Clip!.Name;
        if (this[name] is null) AddClip(Clip, name);
        return name;
    }

    public IEnumerator<AnimationClipState> GetEnumerator() => _states.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
