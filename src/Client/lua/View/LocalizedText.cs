using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Shows the scripts' localised text for a key on its object's text, and follows language changes (message 4).</summary>
public class LocalizedText : Behaviour
{
    public string Key = "";
    public int IntKey;
    public string[]? Args;

    private Text? _text;
    private MsgAction? _onLanguage;

    /// <summary>Shows the text of a text key (the numeric key cleared).</summary>
    public void Set(string key, string[]? args)
    {
        IntKey = 0;
        Key = key;
        Args = args;
        Refresh();
    }

    /// <summary>Shows the text of a numeric key (the text key kept for when it is cleared).</summary>
    public void SetInt(int intKey, string[]? args)
    {
        IntKey = intKey;
        Args = args;
        Refresh();
    }

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable()
    {
        _onLanguage ??= _ => Refresh();
        MsgCenter.Subscribe(SysMsgDef.Notify_LocalizeChanged, _onLanguage);
        Refresh();
    }

    protected override void Start() => Refresh();

    protected override void OnDisable()
    {
        if (_onLanguage is not null) MsgCenter.Unsubscribe(SysMsgDef.Notify_LocalizeChanged, _onLanguage);
    }

    private void Refresh()
    {
        object key;
        if (IntKey != 0) key = IntKey;
        else if (!string.IsNullOrEmpty(Key)) key = Key;
        else return;
        var text = LuaHelper.GetLocalizedString(key, Args);
        if (_text is { IsDestroyed: false } t && t.text != text) t.text = text ?? "";
    }
}
