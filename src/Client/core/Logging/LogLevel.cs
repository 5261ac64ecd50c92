/// <summary>Levels of the log facade.</summary>
public enum LogLevel
{
    None = 0,
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warning = 4,
    Error = 5,
    Assert = 6,
    Forever = 1000,
}
