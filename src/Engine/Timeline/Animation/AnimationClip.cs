namespace Engine;

/// <summary>One animated property of a clip: the child path from the animated object, the property name, the curve.</summary>
public sealed record AnimationCurveBinding(string Path, string Property, AnimationCurve Curve);

/// <summary>Keyframed animation of properties of an object and its children, with events.</summary>
public sealed class AnimationClip : DataObject
{
    private readonly List<AnimationCurveBinding> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public IReadOnlyList<AnimationCurveBinding> Curves => _curves;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Seconds of one play: as set, or else the time of the last key or event.</summary>
    public float Length
    {
        get => _length ?? Math.Max(_curves.Count == 0 ? 0 : _curves.Max(c => c.Curve.LastTime), _events.Count == 0 ? 0 : _events[^1].Time);
        set => _length = float.IsFinite(value) && value >= 0 ? value : null;
    }

    /// <summary>The clip repeats when played longer than its length.</summary>
    public bool Loop { get; set; }

    public void AddCurve(string path, string property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curves.Add(new AnimationCurveBinding(path ?? "", property ?? "", curve));
    }

    public void AddEvent(AnimationEvent ev)
    {
        ArgumentNullException.ThrowIfNull(ev);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > ev.Time) i--;
        _events.Insert(i, ev);
    }

    /// <summary>Maps seconds played to the clip's own time, looping or holding at the end.</summary>
    public float ClipTime(double played)
    {
        var len = Length;
        if (played <= 0) return 0f;
        if (!Loop || len <= 0) return (float)Math.Min(played, len);
        var t = played % len;
        return (float)t;
    }

    /// <summary>Applies the pose at <paramref name="time"/> seconds of the clip to <paramref name="root"/> and its children.</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        ArgumentNullException.ThrowIfNull(root);
        new AnimationClipBinding(this, root).Apply(time);
    }
}
