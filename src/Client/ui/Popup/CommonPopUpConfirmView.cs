using Client.Library;
using Engine;
using Engine.UI;

namespace UIExample.UIBase;

/// <summary>The system's own confirm popup on the "PopRoot" canvas: a title, a message, up to two buttons and one confirm callback.</summary>
public class CommonPopUpConfirmView : Behaviour
{
    /// <summary>The template the popup is made from, in the built-in resources.</summary>
    public const string TemplatePath = "Prefabs/CommonPopUpConfirmView";

    private const string ConfirmName = "_btnConfirm";
    private const string CancelName = "_btnCancel";
    private const string CloseName = "_btnClose";
    private const string BlankName = "_blank";

    private static CommonPopUpConfirmView? _instance;

    public Text? Title;
    public Text? Content;
    public Transform? Bg;
    private readonly Dictionary<string, ButtonRef> _buttons = new();
    private ActionDelegate? _onClickConfirm;
    private TimeLineAnimationControl? _animationControl;
    public ButtonRef[]? Buttons;

    // Counts shows, so a confirm whose callback showed the popup again leaves the new message open.
    private int _shows;

    /// <summary>The popup, made from its template when missing or destroyed; null (logged) when the template cannot be loaded.</summary>
    public static CommonPopUpConfirmView? Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = null;
                var template = BuiltinResources.Load<SceneTemplate>(TemplatePath);
                var go = template?.Instantiate();
                _instance = go?.GetComponent<CommonPopUpConfirmView>();
                if (_instance is null)
                {
                    EngineLog.Error("{0} could not be made from the built-in resources", TemplatePath);
                    if (go is not null) DestroyImmediate(go);
                }
            }
            return _instance;
        }
    }

    /// <summary>Attaches the popup to "PopRoot" (sorting layer "WarnLayer", order 10000), records its buttons and hides it.</summary>
    public void Init()
    {
        var root = RootManager.instance.CreateCanvasRoot("PopRoot", "WarnLayer");
        root.SortingOrder = 10000;
        Transform.SetParent(root.Transform, false);
        Transform.LocalScale = Vector3.one;
        if (Transform is RectTransform rt)
        {
            rt.AnchoredPosition = Vector2.zero;
            rt.SizeDelta = Vector2.zero;
        }
        _animationControl = GetComponent<TimeLineAnimationControl>();
        RecordButtons();
        SceneObject.SetActive(false);
    }

    public void Show(string title, string content, string suretitle, string cancelTitle, ActionDelegate? onSureClickMethod)
    {
        _shows++;
        SceneObject.SetActive(true);
        var confirm = Find(ConfirmName);
        var cancel = Find(CancelName);
        SetButton(confirm, suretitle);
        SetButton(cancel, cancelTitle);
        _onClickConfirm = onSureClickMethod;
        if (Title is not null) Title.text = title ?? "";
        if (Content is not null) Content.text = content ?? "";
        _animationControl?.PlayOpen(() => { });
    }

    /// <summary>Closes the popup; the relaunch calls it.</summary>
    public static void Clear()
    {
        if (_instance != null) _instance.Close();
    }

    private static void SetButton(ButtonRef? b, string? caption)
    {
        if (b?.Button is not { } button) return;
        button.SceneObject.SetActive(!string.IsNullOrEmpty(caption));
        if (b.ButtonText is not null) b.ButtonText.text = caption ?? "";
    }

    private ButtonRef? Find(string name)
    {
        if (_buttons.Count == 0) RecordButtons();
        return _buttons.TryGetValue(name, out var b) ? b : null;
    }

    private void RecordButtons()
    {
        _buttons.Clear();
        if (Buttons is null) return;
        foreach (var b in Buttons)
        {
            if (b?.Button == null) continue;
            var name = b.Button.SceneObject.Name;
            if (_buttons.ContainsKey(name))
            {
                EngineLog.Info("按钮名重复！" + name);
                continue;
            }
            _buttons[name] = b;
            b.Button.OnClick = OnClickButton;
        }
    }

    private void OnClickButton(string buttonName, SceneObject go)
    {
        if (go == null) return;
        switch (go.Name)
        {
            case CancelName or CloseName or BlankName:
                var cancel = Find(CancelName)?.Button;
                if (cancel != null && cancel.SceneObject.ActiveInHierarchy) Close();
                else Confirm(); // a one-button warning is acknowledged by any of these
                break;
            case ConfirmName:
                Confirm();
                break;
        }
    }

    private void Confirm()
    {
        var shows = _shows;
        _onClickConfirm?.Invoke();
        // A Show from inside the callback put up a new message: leave that one open.
        if (_shows == shows) Close();
    }

    private void Close()
    {
        SceneObject.SetActive(false);
        _onClickConfirm = null;
    }

    internal static void ResetForNewRun() => _instance = null;
}
