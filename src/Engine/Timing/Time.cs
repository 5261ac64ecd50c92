namespace Engine;

/// <summary>Frame and clock readings of the engine, updated at the start of each frame.</summary>
public static class Time
{
    private static float s_timeScale = 1f;
    internal static IClock Clock = new StopwatchClock();
    internal static double ClockStart;

    public static int FrameCount { get; internal set; }
    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled game seconds since start.</summary>
    public static float GameTime => (float)GameTimeDouble;
    public static double GameTimeDouble { get; internal set; }
    public static float UnscaledTime => (float)UnscaledTimeDouble;
    public static double UnscaledTimeDouble { get; internal set; }
    /// <summary>Live real seconds since start, read from the clock at the moment of the call.</summary>
    public static float RealtimeSinceStartup => (float)(Clock.Now - ClockStart);
    public static double RealtimeSinceStartupDouble => Clock.Now - ClockStart;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds of one fixed step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Real seconds that one fixed step stands for at the current time scale.</summary>
    public static float FixedUnscaledDeltaTime => s_timeScale > 0 ? FixedDeltaTime / s_timeScale : 0f;
    public static double FixedTime { get; internal set; }
    public static bool InFixedTimeStep { get; internal set; }

    internal static void Reset(IClock clock)
    {
        Clock = clock;
        ClockStart = clock.Now;
        FrameCount = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        GameTimeDouble = UnscaledTimeDouble = FixedTime = 0;
        s_timeScale = 1f;
        FixedDeltaTime = 0.02f;
    }
}
