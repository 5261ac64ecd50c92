/*
 * Holds an on/off state and, through a shared group, switches the other members off when one comes
 * on. Clicks and submits pass through InternalToggle to IsOn and Set, which asks the group to call
 * Set on the others before it fades the check graphic and raises OnValueChanged. Toggles join the
 * group's list while enabled and leave it when disabled, so the group acts on enabled members.
 */
namespace Engine.UI;

/// <summary>An on/off widget: a click flips it (within a group, turning the others off), and the check graphic shows the state.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    private bool _isOn;
    private ToggleGroup? _group;

    public ToggleTransition ToggleTransitionMode { get; set; } = ToggleTransition.Fade;
    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic { get; set; }
    public UIEvent<bool> OnValueChanged { get; } = new();

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            // An inactive toggle is not registered here; OnEnable does that later.
            if (value is not null && IsActive()) value.RegisterToggle(this);
            if (value is not null && _isOn && IsActive()) value.NotifyToggleOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is told. When B comes on while A is on, A's own Set then finds B
        // on and lets A go off.
        _isOn = value;
        if (_group is not null && IsActive())
        {
            // Switching off the last toggle is undone unless the group allows it, so listeners get
            // the resulting state and not the requested one.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff)) { _isOn = true; _group.NotifyToggleOn(this, notify); }
        }
        PlayEffect(ToggleTransitionMode == ToggleTransition.None);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void PlayEffect(bool instant) => Graphic?.CrossFadeAlpha(_isOn ? 1 : 0, instant ? 0 : 0.1f, true);

    protected override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void RegisterToggle(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        // Works on a copy, because a listener may enable, disable or regroup toggles and so change
        // the list during the loop.
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => t.IsOn);

    /// <summary>
    /// Evaluated lazily over the live list, so copy the result before doing anything that registers
    /// or unregisters toggles.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = AllowSwitchOff;
        // Without this, Set would turn the last toggle back on; the group's own setting is
        // restored after the loop.
        AllowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) { if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false); }
        AllowSwitchOff = old;
    }
}
