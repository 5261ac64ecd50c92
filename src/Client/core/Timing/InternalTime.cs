using Engine;

namespace Client.Library;

/// <summary>The game's time scale and game-speed factor; the engine's time scale is always their product.</summary>
public static class InternalTime
{
    private static float _timeScale = 1f;
    private static float _timeScaleFactor = 1f;

    /// <summary>The time scale of slow motion and pauses.</summary>
    public static float timeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            UpdateTimeScale();
        }
    }

    /// <summary>The game-speed factor.</summary>
    public static float timeScalefactor
    {
        get => _timeScaleFactor;
        set
        {
            _timeScaleFactor = value;
            UpdateTimeScale();
        }
    }

    /// <summary>The engine's scaled frame time times the factor (the factor thus counts twice).</summary>
    public static float deltaTime => Time.DeltaTime * _timeScaleFactor;

    /// <summary>The real frame time times the factor.</summary>
    public static float unscaledDeltaTime => Time.UnscaledDeltaTime * _timeScaleFactor;

    public static float DeltaTime(bool ignoreTimeScale) => ignoreTimeScale ? unscaledDeltaTime : deltaTime;

    public static void UpdateTimeScale() => Time.TimeScale = _timeScale * _timeScaleFactor;

    /// <summary>Both factors back to 1, for a new host in the same process.</summary>
    internal static void ResetForNewRun()
    {
        _timeScale = 1f;
        _timeScaleFactor = 1f;
    }
}
