/*
 * Shows update progress by turning messages and direct calls into texts and a slider value on one
 * panel. Create builds the object, loads the panel from the built-in resources and looks up its
 * widgets; Awake subscribes a handler for each id in Messages. OnMessage and UpdateView both
 * change the shared _state first, and Show then copies that state to whichever widgets were found.
 * Destroying the component unsubscribes the handlers and removes the panel.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>The panel that shows the hot update before the scripts run: version, check, download size and extraction.</summary>
public class ResourceProgressViewHelper : Behaviour
{
    private static readonly string _panelPath = "Prefabs/DecompressPanel";
    private static readonly int[] Messages =
    {
        SysMsgDef.Notify_ShowUnZipLocal, SysMsgDef.Notify_ShowUnZip, SysMsgDef.Notify_ShowDown,
        SysMsgDef.Notify_CheckResource, SysMsgDef.Notify_Version,
    };

    private SceneObject? _panel;
    private Slider? _updateProgresSlider;
    private Text? _updateProgressInfoText;
    private Text? _sizeText;
    private Text? _verTxt;
    private readonly UpdateProgressState _state = new();
    /// <summary>
    /// Keeps the very delegates given to MsgCenter: each is a closure, and a newly made one would
    /// not compare equal when OnDestroy unsubscribes.
    /// </summary>
    private readonly Dictionary<int, MsgAction> _handlers = new();

    /// <summary>Builds the panel under "Canvas" (created when missing) and returns it closed.</summary>
    public static ResourceProgressViewHelper Create(bool hideBottomImage)
    {
        var go = new SceneObject("ProgressViewHelper");
        var canvas = SceneObject.Find("Canvas") ?? CreateCanvas("Canvas");
        go.Transform.SetParent(canvas.Transform, false);
        go.AddComponent<RectTransform>();
        EngineHelper.SetAdaption(go);
        var view = go.AddComponent<ResourceProgressViewHelper>();
        var template = BuiltinResources.Load<SceneTemplate>(_panelPath);
        // A missing template is only logged: the widget fields stay null, so the view is still
        // returned and its later calls skip them.
        if (template is null) EngineLog.Error("更新界面模板 {0} 不存在", _panelPath);
        else
        {
            view._panel = template.Instantiate(go.Transform);
            view._updateProgresSlider = view._panel.GetComponentInChildren<Slider>(includeInactive: true);
            view._updateProgressInfoText = Find(view._panel, "bottom/Text_Info");
            view._sizeText = Find(view._panel, "bottom/size");
            view._verTxt = Find(view._panel, "bottom/VersionNumTxt");
            if (!hideBottomImage) view._panel.Transform.Find("bottom/size")?.SceneObject.SetActive(true);
        }
        view._sizeText?.SceneObject.SetActive(false);
        view.Close();
        return view;
    }

    private static Text? Find(SceneObject root, string path) => root.Transform.Find(path)?.SceneObject.GetComponent<Text>();

    /// <summary>A root canvas on "UILayer" fitted to the reference screen, with the client's raycaster.</summary>
    public static SceneObject CreateCanvas(string _name) => UICanvasFactory.CreateUILayerCanvas(_name);

    public void Open() { if (_panel != null) EngineHelper.SetSelfActive(_panel, true); }

    /// <summary>
    /// Hides the panel without unsubscribing, so the next message that reaches OnMessage opens it
    /// again.
    /// </summary>
    public void Close() { if (_panel != null) EngineHelper.SetSelfActive(_panel, false); }

    public void UpdateView(float progress, string textWhenUnzip, string textWhenFinished)
    {
        _state.UpdateView(progress, textWhenUnzip, textWhenFinished);
        Show();
    }

    protected override void Awake()
    {
        foreach (var id in Messages)
        {
            var msg = id;
            MsgAction handler = payload => OnMessage(msg, payload);
            _handlers[id] = handler;
            MsgCenter.Subscribe(id, handler);
        }
    }

    private void OnMessage(int msg, object? payload)
    {
        // Opening comes before Apply, so a message that Apply answers with false still brings the
        // panel up but leaves its widgets as they were.
        Open();
        if (_state.Apply(msg, payload)) Show();
    }

    private void Show()
    {
        // UpdateView does not call Open, so a closed panel is activated here.
        if (_panel != null && !_panel.ActiveSelf) _panel.SetActive(true);
        if (_updateProgresSlider != null)
        {
            // The range is set before the value, so the value is placed against a maximum of 1 and
            // not one left from the template.
            _updateProgresSlider.MaxValue = 1;
            _updateProgresSlider.Value = _state.SliderValue;
        }
        if (_updateProgressInfoText != null) _updateProgressInfoText.text = _state.InfoText;
        if (_sizeText != null)
        {
            _sizeText.SceneObject.SetActive(_state.SizeVisible);
            _sizeText.text = _state.SizeText;
        }
        if (_verTxt != null) _verTxt.text = _state.VersionText;
    }

    protected override void OnDestroy()
    {
        foreach (var (id, handler) in _handlers) MsgCenter.Unsubscribe(id, handler);
        _handlers.Clear();
        if (_panel != null) DestroyImmediate(_panel);
    }
}
