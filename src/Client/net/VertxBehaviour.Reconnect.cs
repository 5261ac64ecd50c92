using System.Collections;
using Engine;

/// <summary>Keeping the connection: the ping, the retry budget with its gate, and the wait between ungated reconnects.</summary>
public partial class VertxBehaviour
{
    /// <summary>Pending replies get this error text when the connection is replaced.</summary>
    public const string ConnectionErrorText = "connection error or time out";

    private const double FirstBackoffSeconds = 0.1;
    private const double MaxBackoffSeconds = 5;

    private double backoffSeconds = FirstBackoffSeconds;
    private Routine? backoffRoutine;
    private double? reconnectWaitUntil;

    /// <summary>The current transport.</summary>
    internal RawTCP? Transport => tcp;

    /// <summary>A frame (a pong or any other) arrived since the last ping.</summary>
    internal bool Pinged => pinged;

    /// <summary>While waiting between ungated rounds of reconnects: the real time at which the next one starts.</summary>
    internal double? ReconnectWaitUntil => reconnectWaitUntil;

    private void Reconnect()
    {
        // A transport whose error has been seen is finished, whatever its state reads.
        if (tcp == null || (tcp.connecting && !tcpFailed))
            return;
        if (backoffRoutine != null && !backoffRoutine.IsDone)
            return;

        if (retry < retryCnt)
        {
            DoReconnect();
            retry++;
            return;
        }

        totalRetry += retry;
        retry = 0;
        if (onRetry == null)
        {
            // No gate: wait before the next round of attempts rather than retrying without pause.
            var wait = backoffSeconds;
            backoffSeconds = Math.Min(backoffSeconds * 2, MaxBackoffSeconds);
            reconnectWaitUntil = Time.RealtimeSinceStartupDouble + wait;
            backoffRoutine = StartRoutine(ReconnectAfterWait());
            return;
        }
        onRetry(totalRetry, DoReconnect);
    }

    private IEnumerator ReconnectAfterWait()
    {
        yield return new WaitUntil(() => Time.RealtimeSinceStartupDouble >= reconnectWaitUntil);
        reconnectWaitUntil = null;
        backoffRoutine = null;
        DoReconnect();
    }

    private void DoReconnect()
    {
        if (tcp == null)
            return;
        tcp.CloseAsync();
        NewTransport();

        var pending = replyHandlers.Values.ToArray();
        replyHandlers.Clear();
        foreach (var reply in pending)
            Guard(() => reply(ConnectionErrorText, null));
    }

    private void StartPing()
    {
        StopRoutine(pingRoutine);
        pingRoutine = StartRoutine(Ping());
    }

    private IEnumerator Ping()
    {
        float interval = timeoutMilliSec <= 1000 ? 1f : timeoutMilliSec / 1000f;
        while (tcp != null && tcp.connected)
        {
            Request(PingAddress, new Dictionary<string, string>(), "{}", static (_, _) => { });
            pinged = false;
            yield return new WaitForSeconds(interval);
            // Only a link silent for the whole interval is replaced.
            if (!pinged)
            {
                Debuger.LogFormat("VertxBehaviour: ping 超时", LogLevel.Warning);
                Reconnect();
                yield break;
            }
        }
    }
}
