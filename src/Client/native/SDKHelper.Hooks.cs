using Engine;

namespace Client.Library;

public partial class SDKHelper
{
    /// <summary>The loading hook: the root manager shows its mask on message 31.</summary>
    public void ShowLoading() => MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);

    public void HideLoading() => MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, false);

    /// <summary>The hint hook: the text goes to the SDK.</summary>
    public void ShowHint(string hint) => Call("showHint", hint);

    /// <summary>The back key: the SDK quits by itself when it can, otherwise the quit dialog asks first.</summary>
    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        var hint = UnZipHintHelper.instance.CheckLanHint();
        if (activity is not null && enableSDK && SDKQuit)
        {
            Call("onBackPressed");
            return;
        }
        if (hint is null) return;
        SysDelegate.showAlert?.Invoke(hint.Hint ?? "", hint.QuitGame ?? "", hint.cancel ?? "", hint.sure ?? "", () => Call("onBackPressed"));
    }
}
