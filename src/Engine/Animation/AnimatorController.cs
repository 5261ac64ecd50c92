namespace Engine;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>How a transition condition compares its parameter with the threshold.</summary>
public enum AnimatorConditionMode { If = 1, IfNot = 2, Greater = 3, Less = 4, Equals = 6, NotEqual = 7 }

public sealed class AnimatorControllerParameter
{
    public string Name = "";
    public AnimatorControllerParameterType Type;
    public float DefaultFloat;
    public int DefaultInt;
    public bool DefaultBool;
}

public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;
}

/// <summary>A move from one state (or from any state) to another when all its conditions hold, optionally not before an exit time.</summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; none for a transition from any state.</summary>
    public string? From;
    public string To = "";
    public List<AnimatorCondition> Conditions = new();
    public bool HasExitTime;

    /// <summary>Normalized time of the source state at which an exit-time transition may fire.</summary>
    public float ExitTime = 1;
}

/// <summary>A state: the clip it plays and its speed.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Motion;
    public float Speed = 1;
}

/// <summary>What an animator runs: states with clips, parameters and transitions (one layer).</summary>
public abstract class RuntimeAnimatorController : DataObject
{
    public abstract IReadOnlyList<AnimatorState> States { get; }
    public abstract IReadOnlyList<AnimatorControllerParameter> Parameters { get; }
    public abstract IReadOnlyList<AnimatorTransition> Transitions { get; }
    public abstract string DefaultState { get; }

    /// <summary>The clip a state plays (an override controller may swap it).</summary>
    public abstract AnimationClip? ClipOf(AnimatorState state);

    /// <summary>Every clip the states play, once each.</summary>
    public AnimationClip[] AnimationClips => States.Select(ClipOf).Where(c => c is not null).Distinct().ToArray()!;

    public AnimatorState? FindState(string name) => States.FirstOrDefault(s => s.Name == name);
}

/// <summary>A controller asset (".controller.json").</summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    public List<AnimatorState> StateList { get; } = new();
    public List<AnimatorControllerParameter> ParameterList { get; } = new();
    public List<AnimatorTransition> TransitionList { get; } = new();
    public string Default = "";

    public override IReadOnlyList<AnimatorState> States => StateList;
    public override IReadOnlyList<AnimatorControllerParameter> Parameters => ParameterList;
    public override IReadOnlyList<AnimatorTransition> Transitions => TransitionList;
    public override string DefaultState => Default.Length > 0 ? Default : StateList.Count > 0 ? StateList[0].Name : "";
    public override AnimationClip? ClipOf(AnimatorState state) => state.Motion;
}

/// <summary>A controller that runs another one with some of its clips swapped, by the original clip's name.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip?> _overrides = new(StringComparer.Ordinal);

    public AnimatorOverrideController() { }

    public AnimatorOverrideController(RuntimeAnimatorController controller) => RuntimeController = controller;

    /// <summary>The controller whose states, parameters and transitions run.</summary>
    public RuntimeAnimatorController? RuntimeController { get; set; }

    /// <summary>The clip that replaces the original clip of that name (setting none restores the original).</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => _overrides.TryGetValue(originalClipName, out var c) && c is not null ? c : RuntimeController?.AnimationClips.FirstOrDefault(x => x.Name == originalClipName);
        set { if (value is null) _overrides.Remove(originalClipName); else _overrides[originalClipName] = value; }
    }

    public int OverridesCount => _overrides.Count;

    public override IReadOnlyList<AnimatorState> States => RuntimeController?.States ?? Array.Empty<AnimatorState>();
    public override IReadOnlyList<AnimatorControllerParameter> Parameters => RuntimeController?.Parameters ?? Array.Empty<AnimatorControllerParameter>();
    public override IReadOnlyList<AnimatorTransition> Transitions => RuntimeController?.Transitions ?? Array.Empty<AnimatorTransition>();
    public override string DefaultState => RuntimeController?.DefaultState ?? "";

    public override AnimationClip? ClipOf(AnimatorState state)
    {
        var original = RuntimeController?.ClipOf(state);
        return original is not null && _overrides.TryGetValue(original.Name, out var c) && c is not null ? c : original;
    }
}
