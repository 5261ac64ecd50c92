namespace Engine;

/// <summary>Runs one frame in the engine's fixed order; both hosts drive it.</summary>
public static class EngineLoop
{
    private static readonly List<Action>[] s_handlers = Enum.GetValues<FramePhase>().Select(_ => new List<Action>()).ToArray();
    private static double s_lastNow;
    private static double s_fixedAccumulator;
    private static bool s_inFrame;

    /// <summary>True while a frame is running.</summary>
    public static bool InFrame => s_inFrame;

    /// <summary>Adds work run at a point of every frame; the returned handle removes it.</summary>
    public static IDisposable AddHandler(FramePhase phase, Action handler)
    {
        s_handlers[(int)phase].Add(handler);
        return new Remover(phase, handler);
    }

    private sealed class Remover(FramePhase phase, Action handler) : IDisposable
    {
        public void Dispose() => s_handlers[(int)phase].Remove(handler);
    }

    internal static void Reset(IClock clock)
    {
        Time.Reset(clock);
        s_lastNow = clock.Now;
        s_fixedAccumulator = 0;
        s_inFrame = false;
    }

    /// <summary>Resets every hook; only for a new host in the same process.</summary>
    internal static void ClearHandlers()
    {
        foreach (var l in s_handlers) l.Clear();
    }

    /// <summary>Runs one frame with the clock's current reading.</summary>
    public static void RunFrame()
    {
        if (s_inFrame) throw new InvalidOperationException("a frame is already running");
        s_inFrame = true;
        try { RunFrameCore(); }
        finally { s_inFrame = false; }
    }

    private static void RunFrameCore()
    {
        var now = Time.Clock.Now;
        var real = Math.Max(0, now - s_lastNow);
        s_lastNow = now;
        var scale = Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = (float)real;
        Time.UnscaledTimeDouble += real;
        var scaled = real * scale;
        Time.DeltaTime = (float)scaled;
        Time.GameTimeDouble += scaled;

        // The sound of the time since the last frame, rendered with the state it had: real time, never scaled.
        AudioSystem.Advance(real);

        RunHandlers(FramePhase.Input);
        AndroidBridge.DeliverMessages();
        LocalNotifications.DeliverDue();

        // Fixed steps from scaled time; none while the time scale is 0.
        if (scale > 0)
        {
            s_fixedAccumulator += scaled;
            var step = Time.FixedDeltaTime;
            int guard = 0;
            while (s_fixedAccumulator >= step && guard++ < 100)
            {
                s_fixedAccumulator -= step;
                Time.FixedTime += step;
                Time.InFixedTimeStep = true;
                var frameDelta = Time.DeltaTime;
                Time.DeltaTime = step;
                World.RunFixedUpdates();
                RunHandlers(FramePhase.FixedStep);
                Time.DeltaTime = frameDelta;
                Time.InFixedTimeStep = false;
            }
            if (guard >= 100) s_fixedAccumulator = 0;
        }

        World.RunStarts();
        World.RunUpdates();
        EngineFrameProvider.Instance.Run();
        RunHandlers(FramePhase.Update);
        Routines.RunFrameStep();
        Frames.RunFrameStep();
        MainThreadContext.Instance.Drain();
        World.RunLateUpdates();
        RunHandlers(FramePhase.Layout);
        RunHandlers(FramePhase.Draw);
        Routines.RunEndOfFrame();
        MainThreadContext.Instance.Drain();
        World.RunDeferredDestroys();
        SceneManager.RunPendingLoad();
        RunHandlers(FramePhase.EndOfFrame);
        StoredPrefs.FlushIfDirty();
    }

    private static void RunHandlers(FramePhase phase)
    {
        var list = s_handlers[(int)phase];
        if (list.Count == 0) return;
        foreach (var h in list.ToArray())
        {
            try { h(); }
            catch (Exception e) { EngineLog.Exception(e, $"frame phase {phase}"); }
        }
    }
}
