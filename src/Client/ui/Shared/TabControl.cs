/*
 * Switches between pages by their tab buttons. Start attaches a click listener to each entry and
 * opens the first one; from then on a click selects its entry and afterwards reports it through
 * the callback. Selection by index changes the view without that report.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>One tab: its page and its button.</summary>
[Serializable]
public class TabControlEntry
{
    public SceneObject? panel;
    public Button? tab;

    public SceneObject? Panel => panel;
    public Button? Tab => tab;
}

/// <summary>A tab strip pairing tab buttons with panels; one panel shows at a time.</summary>
public class TabControl : Behaviour
{
    public Action<TabControlEntry>? TabEntryClickCallback;
    public List<TabControlEntry> entries = new();
    public SceneObject? panelContainer;
    public SceneObject? tabContainer;
    public SceneObject? tabPrefab;
    public SceneObject? panelPrefab;

    protected override void Start()
    {
        foreach (var e in entries) AddButtonListener(e);
        if (entries.Count > 0) SelectTab(entries[0]);
    }

    /// <summary>
    /// Only extends the list; click listeners are attached in Start, so an entry has to be added
    /// before then to answer clicks.
    /// </summary>
    public void AddEntry(TabControlEntry entry) => entries.Add(entry);

    public void SelectTab(int tabIndex)
    {
        // An index out of range is ignored and the current tab stays.
        if (tabIndex >= 0 && tabIndex < entries.Count) SelectTab(entries[tabIndex]);
    }

    private void SelectTab(TabControlEntry selectedEntry)
    {
        foreach (var e in entries)
        {
            bool selected = ReferenceEquals(e, selectedEntry);
            // The selected tab's button is disabled, so the open page cannot be clicked again.
            if (e.tab != null) e.tab.Interactable = !selected;
            if (e.panel != null) e.panel.SetActive(selected);
        }
    }

    private void AddButtonListener(TabControlEntry entry)
    {
        if (entry.tab == null) return;
        entry.tab.OnClick.AddListener(() =>
        {
            SelectTab(entry);
            TabEntryClickCallback?.Invoke(entry);
        });
    }
}
