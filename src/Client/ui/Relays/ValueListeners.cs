/*
 * Holds listeners that hook into an input control's change event. The two Get methods find or
 * create a listener on the control's object, and callers then assign onChanged to receive the
 * object together with the new value. InputRegMatch instead writes back to its field, shortening
 * text that fails its pattern.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace Client.Library
{
    /// <summary>Forwards a text field's changes to one callback with the field's object.</summary>
    public class InputChangedListener : Behaviour
    {
        public delegate void ValueChangedDelegate(SceneObject obj, string val);

        public ValueChangedDelegate? onChanged;
        public InputField? input;
        private Action<string>? _handler;

        /// <summary>The field's listener, created and connected when its object has none.</summary>
        public static InputChangedListener Get(InputField slider)
        {
            var l = slider.SceneObject.GetComponent<InputChangedListener>();
            // Subscribing only on creation means repeated calls for the same field share one
            // listener and never report a change twice.
            if (l is null)
            {
                l = slider.SceneObject.AddComponent<InputChangedListener>();
                // The callback is read when a change arrives, so it can be assigned or replaced
                // after Get returns. The delegate is kept so that OnDestroy can remove the same
                // instance.
                l._handler = v => l.onChanged?.Invoke(l.SceneObject, v);
                slider.OnValueChanged.AddListener(l._handler);
            }
            l.input = slider;
            return l;
        }

        protected override void OnDestroy()
        {
            if (input is not null && _handler is not null) input.OnValueChanged.RemoveListener(_handler);
        }
    }

    /// <summary>Forwards a slider's changes to one callback with the slider's object.</summary>
    public class ProgressChangedListener : Behaviour
    {
        public delegate void ValueChangedDelegate(SceneObject obj, float val);

        public ValueChangedDelegate? onChanged;
        public Slider? slider;
        private Action<float>? _handler;

        public static ProgressChangedListener Get(Slider slider)
        {
            var l = slider.SceneObject.GetComponent<ProgressChangedListener>();
            // As with the text field, an existing listener is returned without a second
            // subscription, and its current onChanged stays in place.
            if (l is null)
            {
                l = slider.SceneObject.AddComponent<ProgressChangedListener>();
                l._handler = v => l.onChanged?.Invoke(l.SceneObject, v);
                slider.OnValueChanged.AddListener(l._handler);
            }
            l.slider = slider;
            return l;
        }

        protected override void OnDestroy()
        {
            if (slider is not null && _handler is not null) slider.OnValueChanged.RemoveListener(_handler);
        }
    }
}

/// <summary>Keeps a text field's text matching a regular expression by dropping characters from its end.</summary>
public class InputRegMatch : Behaviour
{
    public string? pattern;
    public InputField? input;
    private Regex? _regex;

    protected override void Start()
    {
        // Both fields must be set before Start; otherwise nothing is subscribed and the text stays
        // unchecked.
        if (input is null || string.IsNullOrEmpty(pattern)) return;
        input.OnValueChanged.AddListener(OnChanged);
    }

    private void OnChanged(string text)
    {
        if (string.IsNullOrEmpty(text) || input is null) return;
        // Built on the first change and then kept, so a later change to the pattern has no effect.
        // The 100 ms limit bounds how long one check can hold up the UI.
        _regex ??= new Regex(pattern!, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));
        bool ok;
        // IsMatch searches anywhere in the text, so a pattern must be anchored to cover all of it:
        // \d+ accepts "a1", while ^\d+$ does not. A timeout counts as no match.
        try { ok = _regex.IsMatch(text); }
        catch (RegexMatchTimeoutException) { ok = false; }
        // One character goes per call: with ^\d+$, "12a" becomes "12". The text is not empty here,
        // so the range is valid.
        if (!ok) input.Text = text[..^1];
    }
}
