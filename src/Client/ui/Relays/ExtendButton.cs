using Engine;
using Engine.UI;
using R3;

namespace Client.Library;

/// <summary>The companion of a scripted button: a click guard in real time, press and long-press reports, the click sound and the sender name.</summary>
[RequireComponent(typeof(Button))]
[DisallowMultipleComponent]
public class ExtendButton : Behaviour
{
    public float OneShotDuration = 0.3f;
    public float LongPressDuration = 0.3f;
    public static float MaxLongPressDuration = 0.2f;
    public Action<string, SceneObject>? OnClick;
    public Action<string, bool>? OnLongPress;
    public Action<string, bool>? OnPress;
    public string? SetName;
    public AudioClip? ClickSoundClip;
    public static string? DefaultClickSound;
    public string? m_clickSound;

    private Button? _button;
    private IDisposable? _clickObserver, _downObserver, _downDetectObserver, _upObserver;
    private float _validClickTime;
    private float _downTime;
    private bool _pressed;
    private bool _longPressed;
    private string? _thisName;

    private Button Btn => _button ??= GetComponent<Button>()!;
    private string thisName => _thisName ??= SceneObject.Name;

    public string? ClickSound => !string.IsNullOrEmpty(m_clickSound) ? m_clickSound : DefaultClickSound;

    public bool Interactable { get => Btn.Interactable; set => Btn.Interactable = value; }

    public Material? Material
    {
        get => Btn.Image?.Material;
        set { if (Btn.Image is { } img) img.Material = value!; }
    }

    /// <summary>The name given by the view binding (an empty one counts), else the object's name.</summary>
    public string SenderName => SetName ?? thisName;

    public void DisableButton()
    {
        Btn.Transition = Selectable.TransitionMode.None;
        Btn.Interactable = false;
    }

    protected override void Awake()
    {
        var sound = ClickSound;
        if (!string.IsNullOrEmpty(sound)) UIRelayHooks.CacheClickSounds?.Invoke(new[] { sound });
    }

    protected override void OnEnable()
    {
        var b = Btn;
        _clickObserver = b.OnClickAsObservable()
            .Where(_ => !_longPressed && Time.RealtimeSinceStartup - _validClickTime >= OneShotDuration)
            .Subscribe(_ => ValidClick());
        _downObserver = b.OnPointerDownAsObservable().Subscribe(_ =>
        {
            _downTime = Time.RealtimeSinceStartup;
            _pressed = true;
            _longPressed = false;
            OnPress?.Invoke(thisName, true);
        });
        _downDetectObserver = this.UpdateAsObservable()
            .Where(_ => Time.FrameCount % 2 == 0 && _pressed && !_longPressed)
            .Subscribe(_ =>
            {
                if (Time.RealtimeSinceStartup - _downTime > Math.Min(LongPressDuration, MaxLongPressDuration))
                {
                    _longPressed = true;
                    OnLongPress?.Invoke(thisName, true);
                }
            });
        _upObserver = b.OnPointerUpAsObservable().Subscribe(_ =>
        {
            _pressed = false;
            OnPress?.Invoke(thisName, false);
            if (_longPressed) OnLongPress?.Invoke(thisName, false);
        });
    }

    protected override void OnDisable()
    {
        _clickObserver?.Dispose(); _clickObserver = null;
        _downObserver?.Dispose(); _downObserver = null;
        _downDetectObserver?.Dispose(); _downDetectObserver = null;
        _upObserver?.Dispose(); _upObserver = null;
    }

    protected override void OnDestroy()
    {
        OnClick = null;
        OnLongPress = null;
        OnPress = null;
    }

    private void ValidClick()
    {
        _validClickTime = Time.RealtimeSinceStartup;
        UIRelayHooks.PlayClick(ClickSoundClip, ClickSound);
        OnClick?.Invoke(SenderName, Btn.SceneObject);
    }
}
