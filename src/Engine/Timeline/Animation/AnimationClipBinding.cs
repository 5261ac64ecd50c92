/*
 * Plays one animation clip on one object. The constructor matches each curve to a property of the
 * root or of a child found by path, so the per-frame work in Apply is only evaluating curves and
 * writing values. FireEvents works apart from the pose: it turns a span of played time into event
 * hits and passes each to AnimationEventSender. The sender finds the named method by reflection on
 * each behaviour of the root and remembers the result for all bindings.
 */
using System.Reflection;

namespace Engine;

/// <summary>An animation clip bound to one object: each curve's property resolved once, events sent to the object.</summary>
internal sealed class AnimationClipBinding
{
    private readonly AnimationClip _clip;
    /// <summary>
    /// Runs parallel to the clip's curves by index. Null marks a curve that cannot be played here
    /// (no target, no such property, or a different component count), and Apply skips it. The
    /// length is fixed at construction, so a curve added to the clip later is not played by this
    /// binding.
    /// </summary>
    private readonly IAnimatedProperty?[] _props;
    /// <summary>
    /// Four floats suffice because AnimationCurve refuses more than 4 components. The buffer is
    /// shared by all curves, so a value must be written out before the next curve is evaluated.
    /// </summary>
    private readonly float[] _scratch = new float[4];

    public AnimationClipBinding(AnimationClip clip, SceneObject root)
    {
        _clip = clip;
        Root = root;
        _props = new IAnimatedProperty?[clip.Curves.Count];
        for (int i = 0; i < _props.Length; i++)
        {
            var c = clip.Curves[i];
            var target = string.IsNullOrEmpty(c.Path) ? root : root.Transform.Find(c.Path)?.SceneObject;
            var p = target is null ? null : AnimatedProperties.Bind(target, c.Property);
            // Apply sizes the span by the curve, so a mismatched property would be handed the
            // wrong number of values.
            if (p is not null && p.Components != c.Curve.Components) p = null;
            _props[i] = p;
        }
    }

    public SceneObject Root { get; }

    /// <summary>Writes the pose at clip time <paramref name="time"/>.</summary>
    public void Apply(float time)
    {
        if (!EngineObject.IsAlive(Root)) return;
        var curves = _clip.Curves;
        for (int i = 0; i < _props.Length; i++)
        {
            var p = _props[i];
            if (p is null) continue;
            var curve = curves[i].Curve;
            var v = _scratch.AsSpan(0, curve.Components);
            curve.Evaluate(time, v);
            p.Write(v);
        }
    }

    /// <summary>Fires the events met while play moved from <paramref name="from"/> to <paramref name="to"/> seconds played
    /// (looping clips repeat); an event at <paramref name="from"/> fires only when <paramref name="inclusive"/>.</summary>
    public void FireEvents(double from, double to, bool inclusive)
    {
        var events = _clip.Events;
        // Moving backwards fires nothing. With equal times, an event can fire only when inclusive.
        if (events.Count == 0 || to < from) return;
        var len = _clip.Length;
        if (!_clip.Loop || len <= 0)
        {
            // The span is open at its start and closed at its end, so back-to-back calls do not
            // fire an event on their boundary twice. The copy lets a called method change the
            // clip's events without breaking the loop.
            foreach (var e in events.ToArray())
                if ((e.Time > from || (inclusive && e.Time >= from)) && e.Time <= to) AnimationEventSender.Send(Root, e);
            return;
        }
        // Numbers of the repetitions that hold each end of the span. With a length of 2, moving
        // from 3.5 to 4.5 gives 1 and 2, and an event at 0.5 fires once, at 2 * 2 + 0.5 = 4.5.
        long first = (long)Math.Floor(from / len), last = (long)Math.Floor(to / len);
        // Bounds the work after a huge jump: at most 1002 repetitions are checked, and events in
        // earlier ones are dropped.
        if (last - first > 1000) first = last - 1000;
        // Starts one repetition early because an event at the very end of repetition k - 1 falls
        // on the same instant as the start of repetition k.
        for (long k = first - 1; k <= last; k++)
        {
            foreach (var e in events.ToArray())
            {
                // An event placed past the clip's length counts as being at its end, once per
                // repetition.
                var t = k * len + Math.Min(e.Time, len);
                if ((t > from || (inclusive && t >= from)) && t <= to) AnimationEventSender.Send(Root, e);
            }
        }
    }
}

/// <summary>Calls an animation event's method on the behaviours of the animated object.</summary>
internal static class AnimationEventSender
{
    /// <summary>
    /// Holds null for a failed search too, so a missing method is looked for once per type and
    /// name. Access only under the lock in Find.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    public static void Send(SceneObject target, AnimationEvent e)
    {
        if (!EngineObject.IsAlive(target) || string.IsNullOrEmpty(e.FunctionName)) return;
        bool received = false;
        // Works on a copy because a called method may add or remove components; one destroyed by
        // an earlier call is skipped by the check below.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            var m = Find(b.GetType(), e.FunctionName);
            if (m is null) continue;
            // Set before the call, so a receiver that throws still counts and no missing-receiver
            // warning follows.
            received = true;
            var ps = m.GetParameters();
            object?[]? args = ps.Length == 0 ? null : new object?[] { Argument(ps[0].ParameterType, e) };
            // Invoke wraps what the method throws, so the inner exception is logged, and the
            // remaining behaviours still get the event.
            try { m.Invoke(b, args); }
            catch (TargetInvocationException ex) { EngineLog.Exception(ex.InnerException ?? ex, $"animation event {e.FunctionName} on {target.Name}"); }
        }
        if (!received) EngineLog.Warning("AnimationEvent '{0}' at {1}s has no receiver on {2}", e.FunctionName, e.Time, target.Name);
    }

    private static object? Argument(Type t, AnimationEvent e) =>
        t == typeof(int) ? e.IntParameter : t == typeof(float) ? e.FloatParameter : t == typeof(string) ? e.StringParameter : e;

    // Only methods declared by the game's own behaviour types answer, never the engine's base members.
    private static MethodInfo? Find(Type type, string name)
    {
        lock (s_methods)
        {
            if (s_methods.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t is not null && t != typeof(Behaviour) && t.Assembly != typeof(Behaviour).Assembly; t = t.BaseType)
            {
                // Searching one level at a time makes the most derived match win and also reaches
                // private methods of base classes, which a plain search on the derived type would
                // not return.
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0 || (ps.Length == 1 && IsArgumentType(ps[0].ParameterType))) { found = m; break; }
                }
                if (found is not null) break;
            }
            s_methods[(type, name)] = found;
            return found;
        }
    }

    private static bool IsArgumentType(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(AnimationEvent);
}
