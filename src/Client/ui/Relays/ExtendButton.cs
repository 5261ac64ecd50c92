using Engine;
using Engine.UI;
using R3;

namespace Client.Library;

/// <summary>The companion of a scripted button: a click guard in real time, press and long-press reports, the click sound and the sender name.</summary>
[RequireComponent(typeof(Button))]
[DisallowMultipleComponent]
public class ExtendButton : Behaviour
{
    /// <summary>The click guard: seconds after a click during which further clicks are dropped (a double click counts once).</summary>
    public float OneShotDuration = 0.3f;
    /// <summary>Seconds a press must last to count as a long press (at most `MaxLongPressDuration`).</summary>
    public float LongPressDuration = 0.3f;
    /// <summary>The longest long-press threshold of any button, in seconds.</summary>
    public static float MaxLongPressDuration = 0.2f;
    /// <summary>The click callback: function(senderName, buttonObject), called once per guarded click.</summary>
    public Action<string, SceneObject>? OnClick;
    /// <summary>Called with (senderName, true) when a long press starts and (senderName, false) when it ends; a long press is no click.</summary>
    public Action<string, bool>? OnLongPress;
    /// <summary>Called with (senderName, true) on pointer down and (senderName, false) on pointer up.</summary>
    public Action<string, bool>? OnPress;
    /// <summary>The sender name handed to the callbacks; nil uses the object's name.</summary>
    public string? SetName;
    /// <summary>A click sound clip played on every click (before the named one).</summary>
    public AudioClip? ClickSoundClip;
    /// <summary>The sound asset every button plays on click unless it names its own.</summary>
    public static string? DefaultClickSound;
    /// <summary>This button's click sound asset name.</summary>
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

    /// <summary>The click sound asset this button plays.</summary>
    public string? ClickSound => !string.IsNullOrEmpty(m_clickSound) ? m_clickSound : DefaultClickSound;

    /// <summary>Whether the button reacts to the pointer.</summary>
    public bool Interactable { get => Btn.Interactable; set => Btn.Interactable = value; }

    /// <summary>The button image's material (for grey-out effects).</summary>
    public Material? Material
    {
        get => Btn.Image?.Material;
        set { if (Btn.Image is { } img) img.Material = value!; }
    }

    /// <summary>The name given by the view binding (an empty one counts), else the object's name.</summary>
    public string SenderName => SetName ?? thisName;

    /// <summary>Makes the button non-interactable without its disabled tint.</summary>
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
