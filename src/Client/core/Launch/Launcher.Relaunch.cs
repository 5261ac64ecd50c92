using Assets.Scripts.RxFramework;
using Engine;
using UIExample.UIBase;

namespace Client.Library;

public partial class Launcher
{
    /// <summary>Message 23: relaunch; a boxed bool says whether the splash logo plays again. Ignored while a relaunch runs.</summary>
    private void OnPreBattleEnd(object? obj)
    {
        if (_relaunching) return;
        TaskObserver.Observe(Relaunch(obj), "relaunch");
    }

    private async Task Relaunch(object? obj)
    {
        _relaunching = true;
        EngineLog.Info("relaunch: {0}", obj is bool logo ? (logo ? "with the logo" : "without the logo") : "with the logo");
        try
        {
            _chain?.Cancel();
            Clear();
            await Frames.Next();
            await DoRelaunch(obj);
        }
        finally { _relaunching = false; }
    }

    private static void Clear()
    {
        ObjectCache.instance.Clear();
        ResManager.instance.Clear();
        ConfigUtil.instance.Clear();
    }

    /// <summary>Empties the managers and runs the start-up chain again; a payload that is not a bool counts as none.</summary>
    private async Task DoRelaunch(object? obj)
    {
        if (obj is bool show) StartScript.ShowLogo = show;
        enableUpdate = false;
        isFirstDevice = false;
        // A relaunch from a paused or slowed game must not hang on the splash.
        InternalTime.timeScale = 1;
        InternalTime.timeScalefactor = 1;
        MsgCenter.instance.Clear();
        AppData.instance.Clear();
        ChatManager.instance.Clear();
        ResourceUpdateManager.instance.Clear();
        HttpBehaviour.instance.Clear();
        TimeManager.instance.Clear();
        RSADecoder.instance.Clear();
        InitBehaviour.instance.Clear();
        AudioManager.instance.Clear();
        ObjectCache.instance.Clear();
        ResManager.instance.Clear();
        ConfigUtil.instance.Clear();
        CommonPopUpConfirmView.Clear();
        UpdateDispatcher.RemoveAll();
        // Registered sequences hold callbacks of the Lua state about to be disposed.
        TweenUtils.Clear();
        RootManager.instance.Dispose();
        await LuaHelper.instance.Clear();
        RootManager.instance.Clear();
        _relaunching = false;
        await RunChain();
    }

    /// <summary>Message 18: send an online record of type 1 on the background channel.</summary>
    private void OnRecordOnline(object? obj)
    {
        SendRecordOnline(1, null);
        onRecordOnline = true;
    }

    /// <summary>Message 6: the session expired.</summary>
    private void Logout(object? obj)
    {
        onRecordOnline = false;
        AppData.instance.IsLogined = false;
    }

    private static void SendRecordOnline(int type, Action? answered)
    {
        var req = new RecordOnlineReq { type = type };
        HttpBehaviour.instance.InfoHttpRequest<RecordOnlineReq, RecordOnlineResp>("recordOnline", req,
            answered is null ? null : _ => answered(), false, false);
    }

    protected override void OnApplicationFocus(bool focus) => DoResume(focus);

    private void DoResume(bool focus)
    {
        if (!focus)
        {
            inBackground = true;
            backgroundTime = Time.RealtimeSinceStartup;
            return;
        }
        if (!inBackground) return;
        inBackground = false;
        var limit = ConfigUtil.instance.loadIntValue("ReloadTimeAfterBackground", 10) * 60f;
        if (Time.RealtimeSinceStartup - backgroundTime > limit)
            MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, null);
    }

    /// <summary>At quit a type-2 record is sent; the quit waits for its answer at most one second.</summary>
    protected override void OnApplicationQuit()
    {
        if (!onRecordOnline) return;
        onRecordOnline = false;
        bool answered = false;
        SendRecordOnline(2, () => answered = true);
        Application.DelayQuit(() => answered, TimeSpan.FromSeconds(1));
    }

    protected override void OnDestroy()
    {
        MsgCenter.Unsubscribe(SysMsgDef.Notify_ReLaunch, OnPreBattleEnd);
        MsgCenter.Unsubscribe(SysMsgDef.Notify_RecordOnline, OnRecordOnline);
        MsgCenter.Unsubscribe(SysMsgDef.Notify_SessionExpired, Logout);
        _chain?.Cancel();
        scriptEnv?.Dispose();
        scriptEnv = null;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
