/*
 * Keeps a static list of tweens and drives the root ones from a handler on the engine's update
 * phase. Reset empties the list, registers that handler and restarts the clocks, and Add appends
 * tweens. Each Update measures the time since the last one, advances the playing roots, then
 * compacts the list. Dead or parented entries can stay listed until then, so the queries filter
 * through IsLiveRoot.
 */
namespace Engine;

/// <summary>Holds the root tweens and advances them once a frame in the update phase.</summary>
internal static class TweenManager
{
    private static readonly List<Tween> s_tweens = new();
    private static IDisposable? s_hook;
    private static bool s_updating;
    private static double s_lastGame, s_lastReal;

    /// <summary>
    /// The old hook is disposed before a new one is added, so repeated resets leave one handler.
    /// Taking the clocks here keeps time before the reset out of the next delta.
    /// </summary>
    internal static void Reset()
    {
        s_tweens.Clear();
        s_hook?.Dispose();
        s_hook = EngineLoop.AddHandler(FramePhase.Update, Update);
        s_updating = false;
        s_lastGame = Time.GameTimeDouble;
        s_lastReal = Time.UnscaledTimeDouble;
    }

    internal static void Add(Tween t) => s_tweens.Add(t);

    internal static int LiveCount { get { int n = 0; foreach (var t in s_tweens) if (IsLiveRoot(t)) n++; return n; } }

    private static bool IsLiveRoot(Tween t) => t.IsActive && t.Parent is null;

    internal static IReadOnlyList<Tween> Snapshot() => s_tweens.Where(IsLiveRoot).ToArray();

    internal static int Count(Func<Tween, bool> pred)
    {
        int n = 0;
        foreach (var t in s_tweens) if (IsLiveRoot(t) && pred(t)) n++;
        return n;
    }

    /// <summary>
    /// Static Equals compares by value and accepts null, so a null target matches tweens that have
    /// none.
    /// </summary>
    internal static int ForTarget(object target, Action<Tween> act) => ForAll(act, t => Equals(t.Target, target));

    internal static int ForAll(Action<Tween> act, Func<Tween, bool>? pred = null)
    {
        // Work on a snapshot: callbacks may create or kill tweens.
        var snap = s_tweens.ToArray();
        int n = 0;
        foreach (var t in snap)
        {
            // Tested at each step, not when the snapshot is taken, because an earlier callback may
            // have killed or parented this tween.
            if (!IsLiveRoot(t) || (pred is not null && !pred(t))) continue;
            n++;
            act(t);
        }
        return n;
    }

    /// <summary>Advances every playing root tween; tweens created meanwhile start next frame.</summary>
    internal static void Update()
    {
        if (s_updating) return;
        s_updating = true;
        try
        {
            // Deltas from the double clocks, so tweens end exactly on time.
            double scaled = (Time.GameTimeDouble - s_lastGame) * Tween.GlobalTimeScale;
            double unscaled = (Time.UnscaledTimeDouble - s_lastReal) * Tween.GlobalTimeScale;
            s_lastGame = Time.GameTimeDouble;
            s_lastReal = Time.UnscaledTimeDouble;
            // The count is fixed before the loop, so tweens appended by callbacks wait for the
            // next frame.
            int n = s_tweens.Count;
            for (int i = 0; i < n; i++)
            {
                var t = s_tweens[i];
                if (!t.IsActive || !t.IsPlaying || t.Parent is not null) continue;
                if (t.TargetDestroyed) { t.KillSilently(); continue; }
                try { t.Advance((t.Unscaled ? unscaled : scaled) * t.TimeScale); }
                catch (Exception e)
                {
                    EngineLog.Exception(e, "tween update");
                    t.KillSilently();
                }
            }
            Compact();
        }
        finally { s_updating = false; }
    }

    private static void Compact()
    {
        // Stable in-place filter: with live A and B in [A, dead, B, dead], w ends at 2 and the
        // last two slots are removed.
        int w = 0;
        for (int r = 0; r < s_tweens.Count; r++)
        {
            var t = s_tweens[r];
            if (IsLiveRoot(t)) s_tweens[w++] = t;
        }
        if (w < s_tweens.Count) s_tweens.RemoveRange(w, s_tweens.Count - w);
    }
}
