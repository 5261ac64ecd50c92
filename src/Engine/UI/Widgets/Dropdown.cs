/*
 * Keeps an index into Options, mirrors that option in the caption text and image, and builds a
 * temporary pop-up for picking another. Show creates the list under the drop-down and then the
 * blocker under the root canvas; Hide destroys both, and disabling the widget runs it too. A row's
 * toggle writes Value and then calls Hide, while a click on the blocker just calls Hide. Value
 * passes through Set, which clamps, refreshes the caption and then raises OnValueChanged. The
 * caption does not watch Options, so code that edits that list directly must call
 * RefreshShownValue.
 */
namespace Engine.UI;

/// <summary>A drop-down list: shows the chosen option; a click opens the option list above everything, with a full-screen blocker that closes it.</summary>
/// <remarks>The list is built in code below the drop-down, styled from the item text and image when set (no template cloning).</remarks>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One option: a caption and an optional image.</summary>
    public sealed class OptionData
    {
        public OptionData() { }
        public OptionData(string text, Sprite? image = null) { Text = text; Image = image; }
        public string Text { get; set; } = "";
        public Sprite? Image { get; set; }
    }

    private int _value;
    /// <summary>
    /// Show fills both and Hide clears both. Either object can be destroyed in between, so the code
    /// tests IsDestroyed as well as null.
    /// </summary>
    private SceneObject? _list, _blocker;

    public RectTransform? Template { get; set; }
    public Text? CaptionText { get; set; }
    public Image? CaptionImage { get; set; }
    public Text? ItemText { get; set; }
    public Image? ItemImage { get; set; }
    public List<OptionData> Options { get; set; } = new();
    public UIEvent<int> OnValueChanged { get; } = new();
    /// <summary>Height of one item in the open list.</summary>
    public float ItemHeight { get; set; } = 40;

    public bool IsExpanded => _list is not null && !_list.IsDestroyed;

    /// <summary>The open list, or null.</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    public int Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(int v) => Set(v, false);

    /// <summary>
    /// Clamps to the option range: with three options, 7 becomes 2 and -1 becomes 0. Setting the
    /// current index again refreshes the caption but raises no event, and with no options the index
    /// drops to 0 silently.
    /// </summary>
    private void Set(int v, bool notify)
    {
        if (Options.Count == 0) { _value = 0; RefreshShownValue(); return; }
        v = Math.Clamp(v, 0, Options.Count - 1);
        if (v == _value) { RefreshShownValue(); return; }
        _value = v;
        // The caption changes before the event, so listeners already see the new option shown.
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts) { foreach (var t in texts) Options.Add(new OptionData(t)); RefreshShownValue(); }
    public void AddOptions(IEnumerable<OptionData> options) { Options.AddRange(options); RefreshShownValue(); }
    /// <summary>
    /// Returns the index to 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions() { Options.Clear(); _value = 0; RefreshShownValue(); }

    public void RefreshShownValue()
    {
        // Options can be shortened from outside while _value stays put; an index past the end then
        // shows a blank caption instead of throwing.
        var data = Options.Count > 0 && _value < Options.Count ? Options[_value] : null;
        if (CaptionText is not null && !CaptionText.IsDestroyed) CaptionText.text = data?.Text ?? "";
        if (CaptionImage is not null && !CaptionImage.IsDestroyed)
        {
            CaptionImage.Sprite = data?.Image;
            CaptionImage.Enabled = data?.Image is not null;
        }
    }

    protected override void Start()
    {
        if (Template is not null && !Template.IsDestroyed) Template.SceneObject.SetActive(false);
        RefreshShownValue();
    }

    /// <summary>
    /// The blocker lives under the root canvas, not under this object, so it would stay on screen
    /// if the pop-up were not closed here.
    /// </summary>
    protected override void OnDisable() { Hide(); base.OnDisable(); }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();
    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the option list.</summary>
    public void Show()
    {
        if (!IsActive() || !IsInteractable() || IsExpanded) return;
        var root = GetComponentInParent<Canvas>()?.RootCanvas;
        // Without a canvas there is no parent for the blocker and no sorting layer to copy, so
        // nothing opens.
        if (root is null) return;
        _list = CreateDropdownList(Template?.SceneObject);
        _list.Name = "Dropdown List";
        var listRt = (RectTransform)_list.Transform;
        listRt.SetParent(Transform, false);
        // Anchors on the parent's bottom edge and a pivot at the list's own top make it hang just
        // below the drop-down; a width delta of 0 keeps the same width. Three options at the
        // default height of 40 give a list 120 high.
        listRt.AnchorMin = new Vector2(0, 0); listRt.AnchorMax = new Vector2(1, 0);
        listRt.Pivot = new Vector2(0.5f, 1);
        listRt.AnchoredPosition = Vector2.zero;
        listRt.SizeDelta = new Vector2(0, ItemHeight * Options.Count);
        var listCanvas = _list.GetOrAddComponent<Canvas>();
        listCanvas.OverrideSorting = true;
        listCanvas.SortingLayerName = root.SortingLayerName;
        // Must stay above the blocker's 29999, or the blocker would cover the rows and take their
        // clicks.
        listCanvas.SortingOrder = 30000;
        _list.GetOrAddComponent<GraphicRaycaster>();
        // An override of CreateDropdownList may already supply a background, so one is added only
        // when missing.
        if (_list.GetComponent<Image>() is null) _list.AddComponent<Image>().Color = new Color(1, 1, 1, 1);
        for (int i = 0; i < Options.Count; i++)
        {
            var item = CreateItem(i, Options[i]);
            var rt = (RectTransform)item.Transform;
            rt.SetParent(listRt, false);
            rt.AnchorMin = new Vector2(0, 1); rt.AnchorMax = new Vector2(1, 1); rt.Pivot = new Vector2(0.5f, 1);
            rt.SizeDelta = new Vector2(0, ItemHeight);
            // Rows stack downwards from the top edge: at height 40, row 2 sits at -80.
            rt.AnchoredPosition = new Vector2(0, -ItemHeight * i);
        }
        _blocker = CreateBlocker(root);
    }

    /// <summary>Closes the option list.</summary>
    public void Hide()
    {
        // Each object is checked on its own, so calling this when nothing is open, or twice in a
        // row, does nothing.
        if (_list is not null && !_list.IsDestroyed) DestroyDropdownList(_list);
        _list = null;
        if (_blocker is not null && !_blocker.IsDestroyed) DestroyBlocker(_blocker);
        _blocker = null;
    }

    protected virtual SceneObject CreateDropdownList(SceneObject? template) => new("Dropdown List", typeof(RectTransform));

    protected virtual void DestroyDropdownList(SceneObject list) => DestroyImmediate(list);

    /// <summary>One option row: a toggle with a background, the caption and the image.</summary>
    protected virtual SceneObject CreateItem(int index, OptionData data)
    {
        var item = new SceneObject($"Item {index}: {data.Text}", typeof(RectTransform));
        var bg = item.AddComponent<Image>();
        bg.Color = index == _value ? new Color(0.85f, 0.9f, 1f) : Color.white;
        var toggle = item.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.SetIsOnWithoutNotify(index == _value);
        int captured = index;
        // Ignores the toggle's new state: clicking the chosen row switches it off, yet still
        // closes the list, and Set raises no event because the index is unchanged.
        toggle.OnValueChanged.AddListener(_ => { Value = captured; Hide(); });
        var label = new SceneObject("Item Label", typeof(RectTransform));
        label.Transform.SetParent(item.Transform, false);
        var lrt = (RectTransform)label.Transform;
        lrt.AnchorMin = Vector2.zero; lrt.AnchorMax = Vector2.one; lrt.OffsetMin = new Vector2(10, 0); lrt.OffsetMax = new Vector2(-10, 0);
        var text = label.AddComponent<Text>();
        text.text = data.Text;
        // Lets the pointer reach the row's background, which belongs to the toggle.
        text.RaycastTarget = false;
        text.Alignment = TextAnchor.MiddleLeft;
        if (ItemText is not null && !ItemText.IsDestroyed) { text.Font = ItemText.Font; text.FontSize = ItemText.FontSize; text.Color = ItemText.Color; }
        else { text.FontSize = 24; text.Color = Color.black; }
        if (data.Image is not null)
        {
            var img = new SceneObject("Item Image", typeof(RectTransform));
            img.Transform.SetParent(item.Transform, false);
            var irt = (RectTransform)img.Transform;
            irt.AnchorMin = new Vector2(1, 0.5f); irt.AnchorMax = new Vector2(1, 0.5f); irt.Pivot = new Vector2(1, 0.5f);
            // Leaves a margin of 4 above and below; a 40-high row gets a 32 by 32 image, set 4 in
            // from the right edge.
            irt.SizeDelta = new Vector2(ItemHeight - 8, ItemHeight - 8);
            irt.AnchoredPosition = new Vector2(-4, 0);
            var image = img.AddComponent<Image>();
            image.Sprite = data.Image;
            image.RaycastTarget = false;
        }
        return item;
    }

    /// <summary>A full-screen, invisible object under the root canvas, just below the list, that closes the list when clicked.</summary>
    protected virtual SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new SceneObject("Blocker", typeof(RectTransform));
        blocker.Transform.SetParent(rootCanvas.Transform, false);
        var rt = (RectTransform)blocker.Transform;
        rt.AnchorMin = Vector2.zero; rt.AnchorMax = Vector2.one; rt.SizeDelta = Vector2.zero; rt.AnchoredPosition = Vector2.zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = rootCanvas.SortingLayerName;
        canvas.SortingOrder = 29999;
        // The blocker has its own canvas, so it needs its own raycaster to receive clicks.
        blocker.AddComponent<GraphicRaycaster>();
        blocker.AddComponent<Image>().Color = Color.clear;
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        return blocker;
    }

    protected virtual void DestroyBlocker(SceneObject blocker) => DestroyImmediate(blocker);
}
