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

    /// <summary>One message the popup shows: texts, captions and the confirm callback.</summary>
    private sealed record Message(string title, string content, string suretitle, string cancelTitle, ActionDelegate? onSure);

    // The message shown now (null while a confirm callback runs), and the messages it covers, newest on top:
    // a message shown over another does not lose it; closing the top one brings the one below back.
    private Message? _current;
    private readonly Stack<Message> _covered = new();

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
        var next = new Message(title ?? "", content ?? "", suretitle ?? "", cancelTitle ?? "", onSureClickMethod);
        if (_current is not null && SceneObject.ActiveSelf)
        {
            if (_current with { onSure = null } == next with { onSure = null })
            {
                // The same message again: one dialog, whose confirm answers both callers.
                var first = _current.onSure;
                next = next with { onSure = first is null ? onSureClickMethod : onSureClickMethod is null ? first : () => { first(); onSureClickMethod(); } };
            }
            else _covered.Push(_current);
        }
        _current = next;
        Apply(_current);
    }

    /// <summary>Whether a message is shown.</summary>
    public static bool IsOpen => _instance != null && _instance.SceneObject.ActiveInHierarchy;

    /// <summary>The back key over the popup: a two-button message closes as its cancel does; a one-button warning is
    /// acknowledged (its action runs), as a click on the blank area does.</summary>
    public static void Cancel()
    {
        if (IsOpen) _instance!.OnClickButton(CloseName, _instance.Find(CloseName)?.Button?.SceneObject ?? _instance.SceneObject, backKey: true);
    }

    private void Apply(Message m)
    {
        SceneObject.SetActive(true);
        var confirm = Find(ConfirmName);
        var cancel = Find(CancelName);
        SetButton(confirm, m.suretitle);
        SetButton(cancel, m.cancelTitle);
        _onClickConfirm = m.onSure;
        if (Title is not null) Title.text = m.title;
        if (Content is not null) Content.text = m.content;
        _animationControl?.PlayOpen(() => { });
    }

    /// <summary>Closes the popup and every message it covers; the relaunch calls it.</summary>
    public static void Clear()
    {
        if (_instance == null) return;
        _instance._covered.Clear();
        _instance.Close();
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

    private void OnClickButton(string buttonName, SceneObject go) => OnClickButton(buttonName, go, backKey: false);

    private void OnClickButton(string buttonName, SceneObject go, bool backKey)
    {
        if (go == null) return;
        switch (backKey ? CloseName : go.Name)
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
        var confirmed = _current;
        var onSure = _onClickConfirm;
        // The confirmed message is done: a Show from inside its callback does not keep it underneath.
        _current = null;
        try { onSure?.Invoke(); }
        catch
        {
            // The message stays open with its callback.
            if (_current is null) _current = confirmed;
            throw;
        }
        // A Show from inside the callback put up a new message: leave that one open.
        if (_current is null) Close();
    }

    /// <summary>Closes the message shown; the one it covered, if any, is shown again with its buttons and callback.</summary>
    private void Close()
    {
        if (_covered.Count > 0)
        {
            _current = _covered.Pop();
            Apply(_current);
            return;
        }
        _current = null;
        SceneObject.SetActive(false);
        _onClickConfirm = null;
    }

    internal static void ResetForNewRun() => _instance = null;
}
