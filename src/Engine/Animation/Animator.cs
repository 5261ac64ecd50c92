/*
 * Plays one state of a controller at a time and poses the scene object from that state's clip.
 * Each advance adds scaled time, fires the clip events in the span passed, takes the transitions
 * whose conditions hold, then applies the pose. Parameters set by name between advances are what
 * the conditions read. Assigning the controller fills the parameter maps and enters its default
 * state, so it has to happen before parameters are set or states played.
 */
namespace Engine;

/// <summary>The current state of a layer: its name, length in seconds, normalized time (1 per loop) and speed.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string name, float length, float normalizedTime, float speed, bool loop)
    {
        Name = name; Length = length; NormalizedTime = normalizedTime; Speed = speed; Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public float NormalizedTime { get; }
    /// <summary>
    /// The state's own speed, without the animator's Speed factor.
    /// </summary>
    public float Speed { get; }
    public bool Loop { get; }

    /// <summary>The state's name hash (the name's ordinal hash, stable for a run).</summary>
    public int ShortNameHash => Animator.StringToHash(Name);

    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Runs an animator controller on its object: the current state's clip poses the object each frame, transitions move
/// between states when their conditions hold (triggers are used up by the transition they fire). One layer (0).
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds both bools and triggers; a trigger is a bool that TakeTransition sets back to false.
    /// </summary>
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private RuntimeAnimatorController? _controller;
    private AnimatorState? _state;
    /// <summary>
    /// Seconds in the current state, not wrapped at the clip's end; ClipTime converts it when
    /// posing.
    /// </summary>
    private float _time;
    private AnimationClipBinding? _binding;
    /// <summary>
    /// The clip _binding was made for, compared by reference in Binding.
    /// </summary>
    private AnimationClip? _bound;

    /// <summary>The controller; setting it resets parameters to their defaults and enters the default state.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set
        {
            _controller = value;
            _floats.Clear(); _ints.Clear(); _bools.Clear();
            if (value is not null)
                foreach (var p in value.Parameters)
                    switch (p.Type)
                    {
                        case AnimatorControllerParameterType.Float: _floats[p.Name] = p.DefaultFloat; break;
                        case AnimatorControllerParameterType.Int: _ints[p.Name] = p.DefaultInt; break;
                        // Triggers start unset, even if their DefaultBool is true.
                        default: _bools[p.Name] = p.Type == AnimatorControllerParameterType.Bool && p.DefaultBool; break;
                    }
            // A null controller or an unknown default state leaves no current state, and Update
            // then does nothing.
            Enter(value?.FindState(value.DefaultState), 0);
        }
    }

    public float Speed { get; set; } = 1;

    /// <summary>Advances by game time each frame while enabled; off to drive it only through <see cref="Update(float)"/>.</summary>
    public bool AutoUpdate { get; set; } = true;

    /// <summary>
    /// String hash codes are randomised per process, so the value must not be saved or sent to
    /// another run.
    /// </summary>
    public static int StringToHash(string name) => name.GetHashCode(StringComparison.Ordinal);

    /// <summary>
    /// The setters go through Has: a name that is unknown or of another type logs a warning and
    /// changes nothing. The getters do not check and return 0 or false instead.
    /// </summary>
    public void SetFloat(string name, float value) { if (Has(name, AnimatorControllerParameterType.Float)) _floats[name] = value; }
    public void SetInteger(string name, int value) { if (Has(name, AnimatorControllerParameterType.Int)) _ints[name] = value; }
    public void SetBool(string name, bool value) { if (Has(name, AnimatorControllerParameterType.Bool)) _bools[name] = value; }
    public void SetTrigger(string name) { if (Has(name, AnimatorControllerParameterType.Trigger)) _bools[name] = true; }
    public void ResetTrigger(string name) { if (Has(name, AnimatorControllerParameterType.Trigger)) _bools[name] = false; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Jumps to a state at a normalized time (layer 0 only).</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        var s = _controller?.FindState(stateName);
        if (s is null) { EngineLog.Warning("Animator on {0}: state {1} not found", SceneObject.Name, stateName); return; }
        // Converts normalized time to seconds: 0.5 in a 2 second clip starts at 1. A state without
        // a clip has length 0 and starts at 0.
        Enter(s, normalizedTime * Length(s));
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (_state is null) return default;
        float len = Length(_state);
        var clip = _controller!.ClipOf(_state);
        // The normalized time keeps growing past 1: 3 seconds into a 2 second clip gives 1.5. Zero
        // length reports 0 to avoid a division by zero.
        return new AnimatorStateInfo(_state.Name, len, len > 0 ? _time / len : 0, _state.Speed, clip?.Loop ?? false);
    }

    /// <summary>Advances the current state by delta seconds (times the speeds), takes transitions and poses the object.</summary>
    public void Update(float deltaTime)
    {
        if (_controller is null || _state is null) return;
        float prev = _time;
        _time += deltaTime * Speed * _state.Speed;
        // Events fire before transitions, while the state that covered this span is still current;
        // afterwards its clip and time are gone.
        FireEvents(prev, _time);
        // Several transitions may chain in one update. The limit of 8 stops states whose
        // conditions keep holding in a circle from looping forever.
        for (int guard = 0; guard < 8 && TakeTransition(); guard++) { }
        Pose();
    }

    protected override void Update()
    {
        if (AutoUpdate) Update(Time.DeltaTime);
    }

    private bool Has(string name, AnimatorControllerParameterType type)
    {
        var ok = _controller?.Parameters.Any(p => p.Name == name && p.Type == type) ?? false;
        if (!ok) EngineLog.Warning("Animator on {0}: no {1} parameter {2}", SceneObject.Name, type, name);
        return ok;
    }

    private float Length(AnimatorState s) => _controller?.ClipOf(s)?.Length ?? 0;

    /// <summary>
    /// Takes the first transition in list order that qualifies, so order is priority. The new state
    /// starts at 0; time past the exit point is not carried over.
    /// </summary>
    private bool TakeTransition()
    {
        foreach (var t in _controller!.Transitions)
        {
            if (t.From is not null && t.From != _state!.Name) continue;
            // An any-state transition does not re-enter its own target, which would restart that
            // state for as long as its conditions hold.
            if (t.From is null && t.To == _state!.Name) continue;
            if (t.HasExitTime)
            {
                float len = Length(_state!);
                // With a 2 second clip and ExitTime 1, a time of 1.5 gives 0.75 and must wait. A
                // state of zero length passes at once.
                if (len > 0 && _time / len < t.ExitTime) continue;
            }
            // With neither conditions nor exit time, All would be true on an empty list and the
            // transition would fire at once, so it is skipped.
            if (t.Conditions.Count == 0 && !t.HasExitTime) continue;
            if (!t.Conditions.All(Holds)) continue;
            var to = _controller.FindState(t.To);
            if (to is null) continue;
            // Triggers are cleared only once the target is known to exist, so a skipped transition
            // uses none up. Plain bools keep their value.
            foreach (var c in t.Conditions)
                if (_controller.Parameters.Any(p => p.Name == c.Parameter && p.Type == AnimatorControllerParameterType.Trigger)) _bools[c.Parameter] = false;
            Enter(to, 0);
            return true;
        }
        return false;
    }

    /// <summary>
    /// The map that holds the parameter decides which modes apply; a mode that does not fit the
    /// type, or an unknown parameter, counts as false.
    /// </summary>
    private bool Holds(AnimatorCondition c)
    {
        if (_floats.TryGetValue(c.Parameter, out var f))
            return c.Mode switch { AnimatorConditionMode.Greater => f > c.Threshold, AnimatorConditionMode.Less => f < c.Threshold, _ => false };
        if (_ints.TryGetValue(c.Parameter, out var i))
            return c.Mode switch
            {
                AnimatorConditionMode.Greater => i > c.Threshold, AnimatorConditionMode.Less => i < c.Threshold,
                AnimatorConditionMode.Equals => i == (int)c.Threshold, AnimatorConditionMode.NotEqual => i != (int)c.Threshold, _ => false,
            };
        if (_bools.TryGetValue(c.Parameter, out var b))
            return c.Mode switch { AnimatorConditionMode.If => b, AnimatorConditionMode.IfNot => !b, _ => false };
        return false;
    }

    /// <summary>
    /// Poses at once, so the object shows the new state without waiting for the next update.
    /// </summary>
    private void Enter(AnimatorState? state, float time)
    {
        _state = state;
        _time = time;
        Pose();
    }

    private AnimationClipBinding? Binding()
    {
        var clip = _state is null ? null : _controller?.ClipOf(_state);
        if (clip is null) return null;
        // Rebuilds only when the clip changes. The check is on the clip, not the state, because an
        // override controller can swap the clip under the same state.
        if (!ReferenceEquals(clip, _bound) || _binding is null) { _binding = new AnimationClipBinding(clip, SceneObject); _bound = clip; }
        return _binding;
    }

    private void Pose()
    {
        if (IsDestroyed || _state is null) return;
        var clip = _controller!.ClipOf(_state);
        if (clip is null) return;
        Binding()?.Apply(clip.ClipTime(_time));
    }

    private void FireEvents(float from, float to)
    {
        // Only forward movement fires events; a zero step or negative speed fires none. The last
        // argument is true when the span starts at exactly 0.
        if (to > from) Binding()?.FireEvents(from, to, from == 0);
    }
}
