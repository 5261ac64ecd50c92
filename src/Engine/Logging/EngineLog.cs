using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>Severity of an engine log entry.</summary>
public enum LogType { Info, Warning, Error }

/// <summary>One entry of the engine log.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace)
{
    /// <summary>The entry reports an exception (written by <see cref="EngineLog.Exception"/>).</summary>
    public bool IsException { get; init; }
}

/// <summary>The engine log: thread-safe, with a log-message event and a mirror file of one line per entry.</summary>
public static class EngineLog
{
    private static readonly object s_gate = new();
    private static StreamWriter? s_file;

    /// <summary>Raised for every entry, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? LogMessage;

    /// <summary>Echo entries to the console as well.</summary>
    public static bool EchoToConsole { get; set; }

    public static void Info(string message, params object?[] args) => Write(LogType.Info, message, args, "");

    /// <summary>Writes an entry of a finer level than its type (the client's log levels): the entry's message is
    /// "Level:text", and the mirror file and console name the level instead of the type.</summary>
    public static void Leveled(LogType type, string level, string message, params object?[] args) =>
        Write(type, message, args, "", level);
    public static void Warning(string message, params object?[] args) => Write(LogType.Warning, message, args, "");
    public static void Error(string message, params object?[] args) => Write(LogType.Error, message, args, "");

    /// <summary>Logs an exception as an error with its stack, optionally naming where it escaped.</summary>
    public static void Exception(Exception e, string? where = null)
    {
        var msg = where is null ? $"{e.GetType().Name}: {e.Message}" : $"{e.GetType().Name} in {where}: {e.Message}";
        Write(LogType.Error, msg, Array.Empty<object?>(), e.ToString(), isException: true);
    }

    /// <summary>Applies composite formatting; a message whose braces are not format items stands as written.</summary>
    public static string Format(string message, object?[]? args)
    {
        if (args is null || args.Length == 0) return message ?? "";
        try { return string.Format(CultureInfo.InvariantCulture, message ?? "", args); }
        catch (FormatException) { return message ?? ""; }
    }

    private static void Write(LogType type, string message, object?[] args, string stack, string? level = null, bool isException = false)
    {
        var text = Format(message, args);
        var entry = new LogEntry(type, level is null ? text : level + ":" + text, stack) { IsException = isException };
        var label = level ?? type.ToString();
        lock (s_gate)
        {
            if (s_file is not null)
            {
                try
                {
                    s_file.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
                    s_file.Write(' ');
                    s_file.Write(label.ToUpperInvariant());
                    s_file.Write(' ');
                    s_file.Write(OneLine(text));
                    if (stack.Length > 0) { s_file.Write(" | "); s_file.Write(OneLine(stack)); }
                    s_file.Write('\n');
                    s_file.Flush();
                }
                catch (IOException) { }
            }
            if (EchoToConsole)
            {
                var w = type == LogType.Info ? Console.Out : Console.Error;
                w.WriteLine($"[{label}] {text}");
            }
        }
        try { LogMessage?.Invoke(entry); }
        catch { /* a faulty listener must not break logging */ }
    }

    private static string OneLine(string s)
    {
        if (s.IndexOfAny(['\n', '\r']) < 0) return s;
        var sb = new StringBuilder(s.Length + 8);
        foreach (var ch in s)
            sb.Append(ch switch { '\n' => "\\n", '\r' => "", _ => ch.ToString() });
        return sb.ToString();
    }

    /// <summary>Mirrors the log to a file (new for each run, the previous run's kept as "NAME.1"); null stops mirroring.</summary>
    public static void MirrorTo(string? path)
    {
        lock (s_gate)
        {
            s_file?.Dispose();
            s_file = null;
            if (path is null) return;
            KeepPrevious(path);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No mirror then; the run goes on, and standard error says why.
                Console.Error.WriteLine($"The log file {path} cannot be written: {e.Message}");
            }
        }
    }

    /// <summary>Moves a non-empty log of the previous run to "NAME.1" (replacing the one before); failing that, it is overwritten.</summary>
    private static void KeepPrevious(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > 0) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the previous log {path} could not be kept: {e.Message}");
        }
    }
}
