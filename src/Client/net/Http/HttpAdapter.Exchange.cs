/*
 * Carries one HTTP request from headers to completion. DoRequest builds and posts the body, polls
 * the handle once per frame, reduces the outcome to a single code, and then either delivers the
 * decoded record or passes the code to HandleFailure. Exceptions while building or decoding go to
 * HandleException instead, and a cancelled run ends without calling the completion. The Exchange
 * object travels along all these paths, and its Delivered flag keeps the completion from running
 * twice.
 */
using System.Globalization;
using Engine;

namespace Client.Library;

public partial class HttpAdapter
{
    /// <summary>Status codes the channel sets itself.</summary>
    public const int CodeTransport = 800;
    /// <summary>
    /// Like CodeTransport, these lie between 1 and 899, so HandleFailure treats them as
    /// network-type failures that may be re-sent.
    /// </summary>
    public const int CodeEmptyAnswer = 811;
    public const int CodeStatusOnly = 812;

    /// <summary>One exchange in progress: what its ending needs.</summary>
    private sealed class Exchange(string url, Action<bool, byte[]?> onResponse, bool showLoading, bool retry, CancellationToken token)
    {
        public readonly string Url = url;
        public readonly Action<bool, byte[]?> OnResponse = onResponse;
        public readonly bool ShowLoading = showLoading;
        public readonly bool Retry = retry;
        public readonly CancellationToken Token = token;
        /// <summary>The completion callback has been called; it is never called twice.</summary>
        public bool Delivered;
        /// <summary>What failed, in words, for the failure's log line.</summary>
        public string? Cause;
    }

    /// <summary>One exchange: headers, body, post, poll, decode; the outcome goes to <paramref name="onResponse"/>.</summary>
    public async Task DoRequest(string url, byte[]? request, bool er, byte[]? erkey, byte[]? eriv, bool dr, byte[]? drkey, byte[]? driv,
        Action<bool, byte[]?> onResponse, progressDelegate? progress, bool showLoading, bool retry, bool isRetrying)
    {
        // The token is taken once here because EndAllRequests replaces _run; reading it later
        // would tie this old exchange to the new run.
        var exchange = new Exchange(url, onResponse, showLoading, retry, _run.Token);
        if (showLoading && !IsBackThread) SysDelegate.showLoading?.Invoke();
        // Only a first send resets the wait; a re-send keeps it so that ScheduleRetry can go on
        // doubling.
        if (!isRetrying) _retryDelayMs = 0;

        AbstractWWWAdapter? handle;
        try
        {
            var headers = BuildHeaders(url, isRetrying);
            // Cleared only after the headers have carried them. Retry restores both from lastRec,
            // so a re-send repeats the same values.
            guiding = false;
            guideId = 0;
            var body = BuildBody(request!, er, erkey);
            handle = Post(body, headers);
        }
        catch (Exception e)
        {
            // A null request, or a missing key for a non-empty one, also lands here, before
            // anything is posted.
            HandleException(exchange, e);
            return;
        }

        float start = Time.RealtimeSinceStartup;
        bool timedOut = false;
        string? errorText = null;
        byte[]? answer = null;
        try
        {
            while (true)
            {
                if (handle is null)
                {
                    errorText = "800";
                    exchange.Cause = "the request could not be posted";
                    break;
                }
                // Checked before the time limit, so an answer that is ready in the same frame as
                // the time-out is still used.
                if (handle.isDone)
                {
                    errorText = handle.error;
                    if (errorText is null) answer = handle.bytes;
                    else exchange.Cause = handle.cause ?? errorText;
                    handle.Dispose();
                    break;
                }
                float elapsed = Time.RealtimeSinceStartup - start;
                // With the default limits, an ordinary request ends once 5 s have passed, while
                // "checkresource" in any letter case may run to 30 s.
                if ((elapsed > TIME_OUT_SEC && url.ToLowerInvariant() != "checkresource") || elapsed > CHECKRESOURCE_TIMEOUT)
                {
                    timedOut = true;
                    handle.Dispose();
                    errorText = "800";
                    exchange.Cause = $"no answer within {(int)elapsed} s";
                    break;
                }
                progress?.Invoke(handle.progress);
                await Frames.Next(exchange.Token);
            }
        }
        catch (OperationCanceledException) when (exchange.Token.IsCancellationRequested)
        {
            // The run was ended, so the completion is skipped on purpose; EndAllRequests has
            // already freed the channel.
            handle?.Dispose();
            HideLoading(exchange);
            return;
        }
        catch (Exception e)
        {
            // Anything thrown while polling, including by the progress callback, counts as a
            // transport failure and so follows the normal retry rules.
            EngineLog.Error("{0} polling \"{1}\": {2}", GetType().Name, url, e.Message);
            handle?.Dispose();
            timedOut = true;
            exchange.Cause = e.Message;
        }

        // The first match wins: time-out, error text, length, then the status byte. An error text
        // such as "status 404" gives 404, and one without digits gives 800.
        int code;
        if (timedOut) code = CodeTransport;
        else if (errorText is not null)
            code = int.TryParse(ParseError(errorText), NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? parsed : CodeTransport;
        else if (answer is null || answer.Length == 0) code = CodeEmptyAnswer;
        else if (answer.Length == 1) code = CodeStatusOnly;
        else code = answer[0];

        int action = 0;
        string? desp = null;
        try
        {
            byte[]? resp = null;
            if (code == 0)
            {
                var rest = answer![1..];
                if (dr)
                    rest = XXTEA.Decrypt(rest, drkey ?? throw new InvalidOperationException("no session key to decipher the answer"))
                        ?? throw new InvalidDataException($"the answer of \"{url}\" does not decipher");
                var envelope = ProtoBytes.Deserialize<HttpResp>(rest);
                // Applied before delivery, so the completion already sees the new data items and
                // versions.
                ApplyAnswer(envelope.serverTime, envelope.datas, envelope.version, envelope.sysTblVersion);
                // Servers leave an empty bytes field out, so a missing record is an empty answer.
                resp = envelope.resp ?? Array.Empty<byte>();
            }
            else if (answer is { Length: >= 2 } && code == answer[0])
            {
                // An error record is read as it stands, without deciphering, unlike a success
                // record.
                var rest = answer[1..];
                if (rest.Length < 2) { code = CodeTransport; exchange.Cause = "an error answer too short to hold its record"; }
                else
                {
                    var error = ProtoBytes.Deserialize<ExceptionDesp>(rest);
                    // The record's code replaces the status byte, which cannot exceed 255; this is
                    // how codes of 900 and above reach HandleFailure. A record code of 0 turns the
                    // answer into a success with an empty record.
                    code = error.code;
                    action = error.action;
                    desp = error.desp;
                    exchange.Cause = string.IsNullOrEmpty(desp) ? $"server error {code}" : $"server error {code}: {desp}";
                    ApplyAnswer(error.serverTime, error.datas, error.version, error.sysTblVersion);
                    if (code == 0) resp = Array.Empty<byte>();
                }
            }
            if (code == 0)
            {
                _retryDelayMs = 0;
                LogSuccess();
                // Deliver is used rather than End so that an exception from the completion reaches
                // the catch below; Delivered is already set by then, so HandleException does not
                // call it again.
                Deliver(exchange, false, resp);
                HideLoading(exchange);
                return;
            }
        }
        catch (Exception e)
        {
            HandleException(exchange, e);
            return;
        }
        HandleFailure(exchange, code, action, desp);
    }

    /// <summary>
    /// Null stands for both a missing post delegate and a post that threw; the polling loop turns
    /// it into code 800 on its first pass.
    /// </summary>
    private AbstractWWWAdapter? Post(byte[] body, Dictionary<string, string> headers)
    {
        var post = SysDelegate.wwwPost;
        if (post is null) return null;
        try { return post(serverURL, body, headers); }
        catch (Exception e)
        {
            EngineLog.Error("{0} post to {1} failed: {2}", GetType().Name, serverURL, e.Message);
            return null;
        }
    }

    private static void ApplyAnswer(long serverTime, List<DataItem>? datas, long resVersion, long sysTblVersion)
    {
        TimeManager.instance.ServerTime = serverTime;
        var appData = AppData.instance;
        // The items go in before the version numbers: if updateValue throws, the next request
        // still reports the old versions.
        appData.updateValue(datas);
        appData.Version = resVersion;
        appData.SysTblVersion = sysTblVersion;
    }

    /// <summary>The headers of one send, in their order.</summary>
    private Dictionary<string, string> BuildHeaders(string url, bool isRetrying)
    {
        // A re-send keeps the first send's timestamp; a first send at 12.5 s gives "12500".
        if (!isRetrying) timeStamp = ((int)(Time.RealtimeSinceStartup * 1000f)).ToString(CultureInfo.InvariantCulture);
        var headers = new Dictionary<string, string>
        {
            ["Session"] = cookie,
            ["Accept"] = "application/x-protobuf",
            ["Content-Type"] = "application/x-protobuf",
            ["URL"] = url,
            ["Retry"] = isRetrying ? "True" : "False",
            ["Timestamp"] = timeStamp ?? "",
            ["lan"] = language,
            ["ResVersion"] = AppData.instance.Version.ToString(CultureInfo.InvariantCulture),
            ["SysTblVersion"] = AppData.instance.SysTblVersion.ToString(CultureInfo.InvariantCulture),
        };
        if (!string.IsNullOrEmpty(version)) headers["version"] = version;
        headers["guiding"] = guiding ? "True" : "False";
        headers["guideId"] = guideId.ToString(CultureInfo.InvariantCulture);
        var google = NetScriptHooks.GoogleParam();
        if (!string.IsNullOrEmpty(google)) headers["googleParam"] = google;
        return headers;
    }

    /// <summary>Four zero bytes for an empty request; else the status byte 0 and the record, enciphered.</summary>
    private static byte[] BuildBody(byte[] request, bool er, byte[]? erkey)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Length == 0) return new byte[4];
        if (!er) return Array.Empty<byte>();
        ArgumentNullException.ThrowIfNull(erkey);
        // The array starts zeroed, so copying from index 1 leaves the status byte 0 in front. A
        // 7-byte request becomes 8 plain bytes and 12 enciphered ones.
        var plain = new byte[request.Length + 1];
        request.CopyTo(plain, 1);
        return XXTEA.Encrypt(plain, erkey);
    }
}
