using System.Runtime.CompilerServices;
using Engine;

namespace Client.Library;

/// <summary>The scripts' animation helpers over the tween library: named sequences, moves, fades, shakes, turntables and Bezier math.</summary>
public static partial class TweenUtils
{
    /// <summary>Sequences registered by name for scripts that refer to them by name; entries leave through <see cref="Remove"/> or a relaunch.</summary>
    public static Dictionary<string, Sequence> Sequences { get; } = new(StringComparer.Ordinal);

    // The finish callback a registered sequence runs at its end: one slot, so playing again runs only the latest.
    private sealed class FinishSlot { public ActionDelegate? OnFinish; }
    private static readonly ConditionalWeakTable<Sequence, FinishSlot> s_finishSlots = new();

    /// <summary>The sequence registered under the name, or a new one registered under it (kept alive after completing so it can play again).</summary>
    public static Sequence CreateSequence(string sequenceName)
    {
        ArgumentNullException.ThrowIfNull(sequenceName);
        if (Sequences.TryGetValue(sequenceName, out var s)) return s;
        s = Sequence.Create().SetAutoKill(false);
        Sequences[sequenceName] = s;
        return s;
    }

    public static Sequence? GetSequence(string sequenceName) =>
        sequenceName is not null && Sequences.TryGetValue(sequenceName, out var s) ? s : null;

    /// <summary>Drops the registration; the sequence itself is not killed.</summary>
    public static void Remove(string sequenceName)
    {
        if (sequenceName is not null) Sequences.Remove(sequenceName);
    }

    public static void AddTweener(string sequenceName, Tweener tweener)
    {
        if (GetSequence(sequenceName) is { } s) s.Append(tweener);
    }

    public static void InsertTweener(string sequenceName, Tweener tweener, float time = 0.3f)
    {
        if (GetSequence(sequenceName) is { } s) s.Insert(time, tweener);
    }

    /// <summary>Plays a registered sequence forward (from the start when it had finished) or backward; <paramref name="onFinish"/> replaces the one given before.</summary>
    public static void Play(string sequenceName, bool reverse = false, ActionDelegate? onFinish = null)
    {
        if (GetSequence(sequenceName) is not { } s) return;
        if (onFinish is not null)
        {
            if (!s_finishSlots.TryGetValue(s, out var slot))
            {
                slot = new FinishSlot();
                s_finishSlots.Add(s, slot);
                if (s.IsActive) s.AppendCallback(() => slot.OnFinish?.Invoke());
            }
            slot.OnFinish = onFinish;
        }
        if (reverse) s.PlayBackwards();
        else if (s.IsComplete) s.Restart();
        else s.PlayForward();
    }

    internal static void ResetForNewRun() => Sequences.Clear();

    /// <summary>Kills and forgets every registered sequence, so no callback of a disposed Lua state runs after a relaunch.</summary>
    public static void Clear()
    {
        var all = Sequences.Values.ToArray();
        Sequences.Clear();
        foreach (var s in all) s.Kill();
    }
}
