using Engine;

namespace Client.Library;

public partial class SDKHelper
{
    /// <summary>The warning hook: the system popup with one button.</summary>
    public void ShowWarning(string title, string content, string suretitle, ActionDelegate? OnSureClickMethod) =>
        Popup().Show(title, content, suretitle, "", OnSureClickMethod);

    /// <summary>The alert hook: the system popup with both buttons (captions in the popup's order: confirm, then cancel).</summary>
    public void ShowAlertView(string title, string content, string cancelTitle, string suretitle, ActionDelegate? OnSureClickMethod) =>
        Popup().Show(title, content, suretitle, cancelTitle, OnSureClickMethod);

    private static UIExample.UIBase.CommonPopUpConfirmView Popup() =>
        UIExample.UIBase.CommonPopUpConfirmView.Instance ?? throw new InvalidOperationException("the system popup template is missing");

    /// <summary>The loading hook: the root manager shows its mask on message 31.</summary>
    public void ShowLoading() => MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);

    /// <summary>The loading hook: hides the loading mask (message 31 false).</summary>
    public void HideLoading() => MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, false);

    /// <summary>The hint hook: the text goes to the SDK.</summary>
    public void ShowHint(string hint) => Call("showHint", hint);

    /// <summary>The back key: the SDK quits by itself when it can, otherwise the quit dialog asks first.</summary>
    protected override void Update()
    {
        if (!Input.GetKeyUp(KeyCode.Escape)) return;
        // Over an open system dialog the back key is that dialog's cancel.
        if (UIExample.UIBase.CommonPopUpConfirmView.IsOpen)
        {
            UIExample.UIBase.CommonPopUpConfirmView.Cancel();
            return;
        }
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
