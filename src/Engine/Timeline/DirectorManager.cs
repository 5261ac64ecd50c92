/*
 * Hands registered directors the scaled and unscaled seconds that passed since the previous tick.
 * Reset hooks Tick into the update phase and takes the clock readings the first tick measures
 * from, so it has to run before anything advances. Directors then join and leave through Add and
 * Remove.
 */
namespace Engine;

/// <summary>Advances every playing director once a frame in the update phase.</summary>
internal static class DirectorManager
{
    private static readonly List<Director> s_directors = new();
    private static readonly HashSet<Director> s_playedThisPhase = new();
    private static IDisposable? s_hook;
    private static bool s_ticking;
    private static double s_lastGame, s_lastReal;

    internal static void Reset()
    {
        s_directors.Clear();
        s_playedThisPhase.Clear();
        s_hook?.Dispose();
        s_hook = EngineLoop.AddHandler(FramePhase.Update, Tick);
        s_ticking = false;
        s_lastGame = Time.GameTimeDouble;
        s_lastReal = Time.UnscaledTimeDouble;
    }

    internal static void Add(Director d) { if (!s_directors.Contains(d)) s_directors.Add(d); }

    internal static void Remove(Director d) => s_directors.Remove(d);

    /// <summary>A director played from inside this phase starts advancing next frame.</summary>
    internal static void MarkPlayedThisPhase(Director d) { if (s_ticking) s_playedThisPhase.Add(d); }

    private static void Tick()
    {
        s_ticking = true;
        // Differences of running totals: game time going from 10.0 to 10.5 gives 0.5.
        double scaled = Time.GameTimeDouble - s_lastGame, unscaled = Time.UnscaledTimeDouble - s_lastReal;
        s_lastGame = Time.GameTimeDouble;
        s_lastReal = Time.UnscaledTimeDouble;
        try
        {
            // Loops over a copy, since a tick that adds or removes a director would otherwise
            // break the enumeration.
            foreach (var d in s_directors.ToArray())
            {
                // The copy can still hold directors destroyed earlier in this loop.
                if (d.IsDestroyed || s_playedThisPhase.Contains(d)) continue;
                try { d.Tick(scaled, unscaled); }
                catch (Exception e) { EngineLog.Exception(e, $"director {d.Name}"); }
            }
        }
        finally
        {
            s_ticking = false;
            s_playedThisPhase.Clear();
        }
    }
}
