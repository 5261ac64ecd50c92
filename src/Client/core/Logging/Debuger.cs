using Engine;

/// <summary>The level-filtered log facade; the level is passed boxed as the last format argument.</summary>
public static class Debuger
{
    private static bool _initialized;
    private static LogLevel _filterLevel;

    private static LogLevel FilterLevel
    {
        get
        {
            if (!_initialized)
            {
                _filterLevel = LogLevel.Verbose;
                _initialized = true;
            }
            return _filterLevel;
        }
    }

    private static object?[] ConvertContextLastToFilterLevel(out LogLevel filter, object?[] args)
    {
        filter = LogLevel.Verbose;
        if (args.Length == 0) return args;
        if (args[^1] is LogLevel level)
        {
            filter = level;
            args[^1] = null;
        }
        return args;
    }

    /// <summary>Logs the message at the level given as the last argument (Verbose when there is none).</summary>
    public static void LogFormat(string message, params object?[] args)
    {
        args ??= Array.Empty<object?>();
        args = ConvertContextLastToFilterLevel(out var level, args);
        if (level < FilterLevel) return;
        // The entry reads "Level:message"; the log file names the level once.
        switch (level)
        {
            case LogLevel.Verbose:
            case LogLevel.Debug:
            case LogLevel.Info:
            case LogLevel.Forever:
                EngineLog.Leveled(LogType.Info, level.ToString(), message, args);
                break;
            case LogLevel.Warning:
                EngineLog.Leveled(LogType.Warning, level.ToString(), message, args);
                break;
            case LogLevel.Error:
                EngineLog.Leveled(LogType.Error, level.ToString(), message, args);
                break;
            case LogLevel.Assert:
                break;
            default:
                EngineLog.Info(message, args);
                break;
        }
    }

    /// <summary>Asserts through the facade; the assert level writes nothing.</summary>
    public static void AssertFormat(bool condition, object message, params object?[] args)
    {
        if (condition) return;
        LogFormat(message?.ToString() ?? "", new object?[] { LogLevel.Assert });
    }
}
