/*
 * Edits a string through a caret and selection, and shows it in a separate Text component.
 * Selecting or pressing the field activates it; from then on OnUpdateSelected turns the frame's
 * keys and typed characters into edits until submit, cancel, deselection or disabling ends the
 * session. The edit helpers change _text, _anchor and _focus directly and return whether the text
 * changed, leaving the single OnValueChanged call to OnUpdateSelected. UpdateLabel then copies the
 * text, masked if need be, to the component. InputCaret reads the selection and the text layout
 * back from the field to draw the caret or highlight.
 */
namespace Engine.UI;

/// <summary>An editable text box: typing (committed text of an input method included), caret, selection, clipboard, content validation and character limit.</summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler
{
    public enum ContentTypeMode { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8, Custom = 9 }
    public enum LineTypeMode { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    /// <summary>Checks a character before it is inserted; return '\0' to refuse it.</summary>
    public delegate char OnValidateInputDelegate(string text, int charIndex, char addedChar);

    private string _text = "";
    /// <summary>
    /// The text as it was when editing began, put back if the edit is cancelled.
    /// </summary>
    private string _originalText = "";
    private Text? _textComponent;
    private bool _focused, _wasCanceled;
    /// <summary>
    /// Caret slots in _text, from 0 to its length. _anchor is the fixed end of the selection and
    /// _focus the moving end, where the caret stands; equal values mean no selection.
    /// </summary>
    private int _anchor, _focus;
    private InputCaret? _caret;
    private float _blinkStart;

    public Text? TextComponent { get => _textComponent; set { _textComponent = value; UpdateLabel(); } }
    public Graphic? Placeholder { get; set; }
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int CharacterLimit { get; set; }
    public ContentTypeMode ContentType { get; set; }
    public LineTypeMode LineType { get; set; }
    public char AsteriskChar { get; set; } = '*';
    public bool ReadOnly { get; set; }
    public float CaretBlinkRate { get; set; } = 0.85f;
    public int CaretWidth { get; set; } = 1;
    public Color CaretColor { get; set; } = new(50f / 255, 50f / 255, 50f / 255, 1);
    public Color SelectionColor { get; set; } = new(168f / 255, 206f / 255, 1, 192f / 255);
    public OnValidateInputDelegate? OnValidateInput { get; set; }
    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnEndEdit { get; } = new();
    public UIEvent<string> OnSubmitEvent { get; } = new();

    public bool IsFocused => _focused;
    public bool MultiLine => LineType != LineTypeMode.SingleLine;

    public string Text { get => _text; set => SetText(value, true); }
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>
    /// Setting it moves both ends, which drops any selection; out-of-range values are clamped.
    /// </summary>
    public int CaretPosition { get => _focus; set { SelectionAnchorPosition = value; SelectionFocusPosition = value; } }
    public int SelectionAnchorPosition { get => _anchor; set { _anchor = Math.Clamp(value, 0, _text.Length); MarkCaretDirty(); } }
    public int SelectionFocusPosition { get => _focus; set { _focus = Math.Clamp(value, 0, _text.Length); MarkCaretDirty(); } }

    private bool HasSelectionRange => _anchor != _focus;

    /// <summary>
    /// Null becomes empty and text over the limit is cut, so "abcdefg" with a limit of 5 becomes
    /// "abcde". Validate and OnValidateInput are not run here; they act on typed and pasted
    /// characters. An unchanged result returns early without an event.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (_text == value) return;
        _text = value;
        // Shorter text could leave the caret or selection past the end, which would break later
        // inserts and slices.
        _anchor = Math.Min(_anchor, _text.Length); _focus = Math.Min(_focus, _text.Length);
        UpdateLabel();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Ends the edit before the base class shuts down, so OnEndEdit still fires for a field
        // disabled while in use.
        DeactivateInputField();
        base.OnDisable();
    }

    /// <summary>The text as shown: masked for passwords and pins.</summary>
    private string DisplayText => ContentType is ContentTypeMode.Password or ContentTypeMode.Pin ? new string(AsteriskChar, _text.Length) : _text;

    private void UpdateLabel()
    {
        if (_textComponent is null || _textComponent.IsDestroyed) return;
        // The mask has one character per character of _text, so caret indexes fit both strings.
        var shown = DisplayText;
        // Text still being composed by an input method is only displayed at the caret; it enters
        // _text once it arrives as typed input.
        if (_focused && Engine.Input.CompositionString.Length > 0) shown = shown.Insert(Math.Min(_focus, shown.Length), Engine.Input.CompositionString);
        _textComponent.text = shown;
        if (Placeholder is not null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0;
        MarkCaretDirty();
    }

    private void MarkCaretDirty() => _caret?.SetVerticesDirty();

    /// <summary>Starts editing: takes the keyboard, places the caret at the end.</summary>
    public void ActivateInputField()
    {
        // Returning when already focused keeps _originalText from being overwritten in mid-edit.
        // The text component is required because EnsureCaret builds beside it.
        if (_focused || !IsActive() || !IsInteractable() || _textComponent is null) return;
        _focused = true;
        _wasCanceled = false;
        _originalText = _text;
        _anchor = _focus = _text.Length;
        _blinkStart = Time.UnscaledTime;
        EnsureCaret();
        _caret!.Enabled = true;
        UpdateLabel();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared first, so a nested or repeated call returns at once and OnEndEdit fires once per
        // edit.
        _focused = false;
        // Restores before OnEndEdit, so its listeners get the original text; OnValueChanged fires
        // too if the text had changed.
        if (_wasCanceled) SetText(_originalText, true);
        if (_caret is not null && !_caret.IsDestroyed) _caret.Enabled = false;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    private void EnsureCaret()
    {
        if (_caret is not null && !_caret.IsDestroyed) return;
        var go = new SceneObject(SceneObject.Name + " Input Caret", typeof(RectTransform));
        go.Transform.SetParent(_textComponent!.Transform.Parent ?? Transform, false);
        // Takes the text's place among its siblings, which puts the caret object just ahead of the
        // text in that order.
        go.Transform.SetSiblingIndex(_textComponent.Transform.GetSiblingIndex());
        var rt = (RectTransform)go.Transform;
        var tr = _textComponent.RectTransform;
        // The caret mesh uses glyph positions unconverted, so anchors, pivot, position and size
        // all have to match the text's.
        rt.AnchorMin = tr.AnchorMin; rt.AnchorMax = tr.AnchorMax; rt.Pivot = tr.Pivot;
        rt.AnchoredPosition = tr.AnchoredPosition; rt.SizeDelta = tr.SizeDelta;
        // Keeps a layout group on the shared parent from giving the caret a slot of its own.
        go.AddComponent<LayoutElement>().IgnoreLayout = true;
        _caret = go.AddComponent<InputCaret>();
        _caret.Field = this;
        _caret.RaycastTarget = false;
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        base.OnPointerDown(eventData);
        // The base call may already have activated the field through OnSelect. Activation puts the
        // caret at the end, so the pressed position has to be applied after it; a field that
        // refuses to activate stops at the next check.
        if (!_focused) ActivateInputField();
        if (!_focused) return;
        int i = IndexAt(eventData.Position, eventData.PressEventCamera);
        _anchor = _focus = i;
        _blinkStart = Time.UnscaledTime;
        MarkCaretDirty();
        eventData.Use();
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_focused || eventData.Button != PointerEventData.InputButton.Left) return;
        // Only the moving end follows the pointer; the anchor stays where the press put it, which
        // forms the selection.
        _focus = IndexAt(eventData.Position, eventData.PressEventCamera);
        MarkCaretDirty();
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        if (!_focused) ActivateInputField();
    }

    /// <summary>The caret index nearest a screen point.</summary>
    private int IndexAt(Vector2 screen, Camera? cam)
    {
        if (_textComponent is null) return _text.Length;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(_textComponent.RectTransform, screen, cam, out var local)) return _text.Length;
        var gen = Generator();
        var lines = gen.Lines;
        var chars = gen.Characters;
        if (lines.Count == 0 || chars.Count == 0) return 0;
        int line = 0;
        for (int l = 0; l < lines.Count; l++) if (local.y <= lines[l].TopY) line = l;
        // Except on the last line, the furthest slot is the one before the line's final character,
        // since the slot after it already belongs to the next line.
        int start = lines[line].StartCharIdx, end = line + 1 < lines.Count ? lines[line + 1].StartCharIdx - 1 : chars.Count - 1;
        // The middle of a character decides the side: at x 10 and width 8, a click at 13 lands
        // before it and one at 15 moves on. Results are capped at the text length because the
        // label may also hold composing text.
        for (int i = start; i < end && i < chars.Count; i++)
            if (local.x < chars[i].CursorPos.x + chars[i].CharWidth * 0.5f) return Math.Min(i, _text.Length);
        return Math.Min(end, _text.Length);
    }

    /// <summary>
    /// Lays out the label's string, not _text, so masked and composing text are measured as
    /// displayed. The text component must be set; both callers check that first.
    /// </summary>
    internal TextGenerator Generator()
    {
        var t = _textComponent!;
        var gen = t.CachedTextGenerator;
        gen.Populate(t.text, t.GetGenerationSettings(t.RectTransform.Rect.size));
        return gen;
    }

    /// <summary>
    /// Ordered whichever way the selection was made, with an exclusive end: anchor 5 and focus 2
    /// give (2, 5).
    /// </summary>
    internal (int start, int end) SelectionRange => (Math.Min(_anchor, _focus), Math.Max(_anchor, _focus));
    /// <summary>
    /// The rate is in blinks per second: at 0.85 the caret shows for about 0.59 s, then hides for
    /// as long. Resetting _blinkStart makes it visible at once, and a rate of zero or less keeps it
    /// steady.
    /// </summary>
    internal bool CaretVisible => _focused && (CaretBlinkRate <= 0 || ((Time.UnscaledTime - _blinkStart) * CaretBlinkRate * 2 % 2) < 1);

    protected override void Update()
    {
        // Blinking is decided while the mesh is built, so the mesh has to be rebuilt as time
        // passes.
        if (_focused && _caret is not null && CaretBlinkRate > 0) MarkCaretDirty();
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        bool ctrl = Engine.Input.GetKey(KeyCode.LeftControl) || Engine.Input.GetKey(KeyCode.RightControl);
        bool shift = Engine.Input.GetKey(KeyCode.LeftShift) || Engine.Input.GetKey(KeyCode.RightShift);
        bool changed = false;
        // Walks a copy, so a change to the key list by a listener cannot break the loop. Keys are
        // applied before typed text.
        foreach (var key in Engine.Input.KeysDownThisFrame.ToArray())
        {
            switch (key)
            {
                case KeyCode.Backspace: if (!ReadOnly) changed |= DeleteBack(); break;
                case KeyCode.Delete: if (!ReadOnly) changed |= DeleteForward(); break;
                case KeyCode.LeftArrow: Move(_focus - 1, shift); break;
                case KeyCode.RightArrow: Move(_focus + 1, shift); break;
                case KeyCode.Home: Move(0, shift); break;
                case KeyCode.End: Move(_text.Length, shift); break;
                case KeyCode.A when ctrl: _anchor = 0; _focus = _text.Length; MarkCaretDirty(); break;
                case KeyCode.C when ctrl: if (HasSelectionRange && ContentType != ContentTypeMode.Password) Clipboard.Text = Selected(); break;
                // A password is still deleted by a cut but never reaches the clipboard.
                case KeyCode.X when ctrl: if (HasSelectionRange && !ReadOnly) { if (ContentType != ContentTypeMode.Password) Clipboard.Text = Selected(); changed |= DeleteSelection(); } break;
                case KeyCode.V when ctrl: if (!ReadOnly) changed |= Append(Clipboard.Text); break;
                case KeyCode.Return:
                case KeyCode.KeypadEnter:
                    // A read-only field does not take the line break, so Enter submits there even
                    // in this mode.
                    if (LineType == LineTypeMode.MultiLineNewline && !ReadOnly) { changed |= Append("\n"); break; }
                    OnSubmitEvent.Invoke(_text);
                    EventSystem.Current?.SetSelectedGameObject(null, eventData);
                    // Clearing the selection may already have ended the edit through OnDeselect,
                    // in which case this does nothing; it matters when there is no current event
                    // system.
                    DeactivateInputField();
                    return;
                case KeyCode.Escape:
                    // Has to be set before the selection is cleared, since that can end the edit
                    // and DeactivateInputField reads the flag.
                    _wasCanceled = true;
                    EventSystem.Current?.SetSelectedGameObject(null, eventData);
                    DeactivateInputField();
                    return;
            }
        }
        var typed = Engine.Input.InputString;
        // With Ctrl held the characters belong to a shortcut and are not inserted.
        if (!ctrl && typed.Length > 0 && !ReadOnly) changed |= Append(typed);
        if (changed) { _blinkStart = Time.UnscaledTime; OnValueChanged.Invoke(_text); }
        // Runs even without an edit, because the composing text can change on its own.
        UpdateLabel();
        eventData.Use();
    }

    private string Selected() { var (s, e) = SelectionRange; return _text[s..e]; }

    /// <summary>
    /// Without extend the anchor follows and the selection collapses: anchor 2 and focus 5 with the
    /// left arrow put both at 4.
    /// </summary>
    private void Move(int to, bool extend)
    {
        _focus = Math.Clamp(to, 0, _text.Length);
        if (!extend) _anchor = _focus;
        _blinkStart = Time.UnscaledTime;
        MarkCaretDirty();
    }

    /// <summary>
    /// Returns false when nothing is selected, which lets the other edit helpers call it first and
    /// carry on with a single caret.
    /// </summary>
    private bool DeleteSelection()
    {
        if (!HasSelectionRange) return false;
        var (s, e) = SelectionRange;
        _text = _text.Remove(s, e - s);
        _anchor = _focus = s;
        return true;
    }

    private bool DeleteBack()
    {
        if (DeleteSelection()) return true;
        if (_focus == 0) return false;
        // Characters outside the basic plane, such as emoji, take two chars; removing just one
        // would leave a broken half.
        int n = _focus >= 2 && char.IsLowSurrogate(_text[_focus - 1]) && char.IsHighSurrogate(_text[_focus - 2]) ? 2 : 1;
        _text = _text.Remove(_focus - n, n);
        _anchor = _focus -= n;
        return true;
    }

    private bool DeleteForward()
    {
        if (DeleteSelection()) return true;
        if (_focus >= _text.Length) return false;
        int n = _focus + 1 < _text.Length && char.IsHighSurrogate(_text[_focus]) && char.IsLowSurrogate(_text[_focus + 1]) ? 2 : 1;
        _text = _text.Remove(_focus, n);
        return true;
    }

    /// <summary>Inserts typed or pasted text at the caret, character by character through validation and the limit.</summary>
    private bool Append(string input)
    {
        // Removing the selection first makes room under the character limit. It counts as a change
        // even if all the new characters are refused.
        bool changed = DeleteSelection();
        foreach (var raw in input)
        {
            char c = raw;
            // Pasted "\r\n" thus becomes a single line break.
            if (c == '\r') continue;
            if (c == '\n' && !MultiLine) continue;
            // Drops the remaining control characters, tab included.
            if (c < ' ' && c != '\n') continue;
            if (CharacterLimit > 0 && _text.Length >= CharacterLimit) break;
            c = Validate(_text, _focus, c);
            // Gets the built-in check's result, which may be '\0', and has the final say: it can
            // refuse or replace the character.
            if (OnValidateInput is not null) c = OnValidateInput(_text, _focus, c);
            if (c == '\0') continue;
            _text = _text.Insert(_focus, c.ToString());
            _anchor = ++_focus;
            changed = true;
        }
        return changed;
    }

    /// <summary>
    /// Judges one character against the text before insertion and returns '\0' to refuse it. A
    /// minus sign passes only at position 0 when there is none yet; a decimal takes one separator
    /// in total, so "1.5" refuses a comma. Modes without a case accept everything.
    /// </summary>
    private char Validate(string text, int pos, char c)
    {
        switch (ContentType)
        {
            case ContentTypeMode.IntegerNumber:
                if (char.IsAsciiDigit(c)) return c;
                return c == '-' && pos == 0 && !text.Contains('-') ? c : '\0';
            case ContentTypeMode.Pin:
                return char.IsAsciiDigit(c) ? c : '\0';
            case ContentTypeMode.DecimalNumber:
                if (char.IsAsciiDigit(c)) return c;
                if (c == '-' && pos == 0 && !text.Contains('-')) return c;
                return (c == '.' || c == ',') && !text.Contains('.') && !text.Contains(',') ? c : '\0';
            case ContentTypeMode.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case ContentTypeMode.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'' || c == '-' ? c : '\0';
            case ContentTypeMode.EmailAddress:
                return char.IsAsciiLetterOrDigit(c) || "@.-_+!#$%&'*/=?^`{|}~".Contains(c) ? c : '\0';
            default:
                return c;
        }
    }
}

/// <summary>Draws an input field's caret and selection over its text.</summary>
public sealed class InputCaret : MaskableGraphic
{
    internal InputField? Field;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var f = Field;
        if (f is null || f.IsDestroyed || !f.IsFocused || f.TextComponent is null) return;
        var gen = f.Generator();
        var chars = gen.Characters;
        var lines = gen.Lines;
        if (chars.Count == 0 || lines.Count == 0) return;
        var (s, e) = f.SelectionRange;
        // The caret object copies the text's rectangle, so the text's local coordinates apply.
        if (s != e)
        {
            // Draws one quad per selected character. The minimum width of 1 keeps zero-width
            // characters visible in the highlight.
            for (int i = s; i < e && i < chars.Count; i++)
            {
                var ci = chars[i];
                float h = LineHeightAt(lines, i);
                // CursorPos.y is the top of the line, so the quad starts one line height lower.
                Image.AddQuad(vh, new Rect(ci.CursorPos.x, ci.CursorPos.y - h, Math.Max(ci.CharWidth, 1), h), new Vector4(0, 0, 1, 1), f.SelectionColor);
            }
            return;
        }
        if (!f.CaretVisible) return;
        int idx = Math.Min(f.CaretPosition, chars.Count - 1);
        var c = chars[idx];
        float lh = LineHeightAt(lines, idx);
        // CaretWidth is in pixels: 1 at two pixels per unit is 0.5 units. The floor avoids
        // dividing by zero.
        float w = f.CaretWidth / Math.Max(0.01f, f.TextComponent.PixelsPerUnit);
        Image.AddQuad(vh, new Rect(c.CursorPos.x, c.CursorPos.y - lh, w, lh), new Vector4(0, 0, 1, 1), f.CaretColor);
    }

    /// <summary>
    /// Lines are in text order, so the last one starting at or before the character wins. The list
    /// must not be empty, which the caller has checked.
    /// </summary>
    private static float LineHeightAt(IReadOnlyList<UILineInfo> lines, int charIndex)
    {
        var h = lines[0].Height;
        foreach (var l in lines) if (l.StartCharIdx <= charIndex) h = l.Height;
        return h;
    }
}
