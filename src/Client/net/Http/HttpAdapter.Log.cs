using System.Globalization;
using Engine;

namespace Client.Library;

public partial class HttpAdapter
{
    /// <summary>The channel's name in log lines ("http", "gameHttp", "infoHttp").</summary>
    public string ChannelName { get; set; } = "http";

    // The last failure logged, and how many times in a row it came, so a retry loop does not flood the log.
    private string? _lastFailure;
    private int _failureRepeats;

    /// <summary>Logs one line for a failed exchange: channel, request name, address and cause (never the session or keys).
    /// The same failure again in a row is logged on its 1st, 10th, 100th ... time.</summary>
    private void LogFailure(Exchange exchange, int code)
    {
        var cause = exchange.Cause ?? CodeMeaning(code);
        var line = $"HTTP {ChannelName} \"{exchange.Url}\" to {SafeAddress(serverURL)} failed: {cause} (code {code.ToString(CultureInfo.InvariantCulture)})";
        if (line == _lastFailure)
        {
            _failureRepeats++;
            if (!IsPowerOfTen(_failureRepeats)) return;
            line += $", {_failureRepeats.ToString(CultureInfo.InvariantCulture)} times in a row";
        }
        else
        {
            _lastFailure = line;
            _failureRepeats = 1;
        }
        EngineLog.Warning("{0}", line);
    }

    /// <summary>Forgets the failure streak after a success.</summary>
    private void LogSuccess() => _lastFailure = null;

    private static bool IsPowerOfTen(int n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }

    private static string CodeMeaning(int code) => code switch
    {
        CodeTransport => "transport failure",
        CodeEmptyAnswer => "empty answer",
        CodeStatusOnly => "an answer of the status byte only",
        >= 900 => $"server error {code}",
        _ => $"server code {code}",
    };

    /// <summary>The address without user name or password.</summary>
    internal static string SafeAddress(string url)
    {
        if (string.IsNullOrEmpty(url)) return "(no address)";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.UserInfo)) return url;
        return new UriBuilder(uri) { UserName = "", Password = "" }.Uri.ToString();
    }
}
