using System.Globalization;
using Engine;

namespace Client.Library;

public partial class HttpAdapter
{
    /// <summary>First and longest wait before an automatic re-send, in milliseconds.</summary>
    public const int RetryDelayFirstMs = 100;
    public const int RetryDelayMaxMs = 5000;

    // The wait before the next automatic re-send of the current request; 0 before the first.
    private int _retryDelayMs;

    /// <summary>The answer a failed request's completion receives: empty for the session start and the script key, else null.</summary>
    private static byte[]? FailureAnswer(string url) =>
        url == connectServer || url == checkRSAKeyUrl ? Array.Empty<byte>() : null;

    private void HandleFailure(Exchange exchange, int code, int action, string? desp)
    {
        LogFailure(exchange, code);
        if (exchange.Url == connectServer || exchange.Url == checkRSAKeyUrl)
        {
            End(exchange, true, Array.Empty<byte>());
            HideLoading(exchange);
            return;
        }
        var codeText = code.ToString(CultureInfo.InvariantCulture);
        if (code is >= 1 and <= 899)
        {
            HideLoading(exchange);
            if (IsBackThread)
            {
                if (exchange.Retry) ScheduleRetry(exchange);
                else End(exchange, true, null);
                return;
            }
            if (exchange.Retry)
            {
                var warn = SysDelegate.showWarning;
                if (warn is not null)
                {
                    var hint = UnZipHintHelper.instance.CheckLanHint();
                    var token = exchange.Token;
                    warn(hint?.netError ?? "", hint?.netErrorDesp ?? "", hint?.retry ?? "", () =>
                    {
                        if (!token.IsCancellationRequested) Retry();
                    });
                }
                else
                {
                    NetScriptHooks.ServerWarningPopUp(codeText);
                    ScheduleRetry(exchange);
                }
                return;
            }
            var content = string.IsNullOrEmpty(desp) ? NetScriptHooks.GetLocalizedString(codeText) : desp;
            if (SysDelegate.showWarning is { } show)
                show(NetScriptHooks.GetLocalizedString("networkError"), content, NetScriptHooks.GetLocalizedString("ok"), null);
            else NetScriptHooks.ServerWarningPopUp(codeText);
            End(exchange, true, null);
            return;
        }
        if (code >= 900)
        {
            HideLoading(exchange);
            var serverAction = ServerAction(action, code);
            var content = string.IsNullOrEmpty(desp) ? NetScriptHooks.GetLocalizedString(codeText) : desp;
            if (SysDelegate.showWarning is { } show)
                show(NetScriptHooks.GetLocalizedString("networkError"), content, NetScriptHooks.GetLocalizedString("ok"), serverAction);
            else serverAction?.Invoke();
            End(exchange, true, null);
            return;
        }
        HideLoading(exchange);
        End(exchange, true, FailureAnswer(exchange.Url));
    }

    /// <summary>What the server's action code does once the user confirms; null for none.</summary>
    internal static ActionDelegate? ServerAction(int action, int code) => action switch
    {
        ExceptionDesp.Action_Logout => () => MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, null),
        ExceptionDesp.Action_Quit => Application.Quit,
        ExceptionDesp.Action_ReturnHome => () => MsgCenter.Broadcast(SysMsgDef.Notify_ReturnHome, null),
        ExceptionDesp.Action_WrongUnionAuthority => () => MsgCenter.Broadcast(SysMsgDef.Notify_WrongUnionAuthority, null),
        ExceptionDesp.Action_CloseUnionModule => () =>
        {
            SysDelegate.showHint?.Invoke(NetScriptHooks.GetLocalizedString("1102"));
            MsgCenter.Broadcast(SysMsgDef.Notify_ReturnHome, null);
        },
        ExceptionDesp.Action_Relaunch => () => MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, null),
        ExceptionDesp.Action_ExtraOperate => () => MsgCenter.Broadcast(SysMsgDef.Notify_ExtreOperate, code),
        ExceptionDesp.Action_ReturnBack => () => MsgCenter.Broadcast(SysMsgDef.Notify_ReturnBack, code),
        _ => null,
    };

    /// <summary>Re-sends the last record; the channel stays in flight and the same completion ends it.</summary>
    public void Retry()
    {
        var rec = lastRec;
        if (rec is null || rec.onResponse is null) return;
        guiding = rec.guiding;
        guideId = rec.guideId;
        DoRequestServer(rec.url, rec.req, rec.onResponse, rec.showloading, rec.needRetry, true);
    }

    /// <summary>Re-sends after a wait that starts at 100 ms and doubles up to 5 s.</summary>
    private void ScheduleRetry(Exchange exchange)
    {
        _retryDelayMs = _retryDelayMs == 0 ? RetryDelayFirstMs : Math.Min(_retryDelayMs * 2, RetryDelayMaxMs);
        _ = RetryAfter(_retryDelayMs, exchange.Token);
    }

    private async Task RetryAfter(int delayMs, CancellationToken token)
    {
        try { await Frames.Delay(delayMs, realTime: true, token); }
        catch (OperationCanceledException) { return; }
        Retry();
    }

    /// <summary>A decipher, decode or callback failure: logged once, a warning, and the request ends.</summary>
    private void HandleException(Exchange exchange, Exception e)
    {
        EngineLog.Error("HTTP {0} \"{1}\" to {2} failed: {3} | {4}", ChannelName, exchange.Url, SafeAddress(serverURL), e.Message, e.StackTrace);
        HideLoading(exchange);
        if (SysDelegate.showWarning is { } show)
        {
            var hint = UnZipHintHelper.instance.CheckLanHint();
            show(hint?.netError ?? "", hint?.netErrorDesp ?? "", hint?.sure ?? "", () => { });
        }
        // A completion that already ran (and threw) is not called again with the failure answer.
        if (!exchange.Delivered) End(exchange, true, FailureAnswer(exchange.Url));
    }

    private void Deliver(Exchange exchange, bool failed, byte[]? answer)
    {
        exchange.Delivered = true;
        exchange.OnResponse(failed, answer);
    }

    /// <summary>Calls the completion once; an exception it throws takes the exception path without a second call.</summary>
    private void End(Exchange exchange, bool failed, byte[]? answer)
    {
        if (exchange.Delivered) return;
        try { Deliver(exchange, failed, answer); }
        catch (Exception e) { HandleException(exchange, e); }
    }

    private void HideLoading(Exchange exchange)
    {
        if (exchange.ShowLoading && !IsBackThread) SysDelegate.hideLoading?.Invoke();
    }
}
