using Engine;

namespace Client.Library;

public partial class UIItemGrid
{
    public ItemSlot? SelectItem { get => mSelect; set => mSelect = value; }

    public int SelectIndex { get => mSelectIndex; set => mSelectIndex = value; }

    /// <summary>Selects the slot on <paramref name="obj"/> (the previous one deselected unless multi-select).</summary>
    public void SelectItemSlot(SceneObject obj)
    {
        var slot = obj?.GetComponent<ItemSlot>();
        if (mSelect is { IsDestroyed: false } && !multiSelect) mSelect.IsSelected = false;
        if (slot is not null)
        {
            slot.IsSelected = true;
            mSelectIndex = slot.m_index;
        }
        mSelect = slot;
    }

    /// <summary>Selects by record index; the slot's flag is set when the grid next binds that index.</summary>
    public void SelectItemSlot(int index)
    {
        if (mSelect is { IsDestroyed: false } && !multiSelect) mSelect.IsSelected = false;
        mSelectIndex = index;
        mSelect = null;
        foreach (var slot in SceneObject.GetComponentsInChildren<ItemSlot>(false))
            if (slot.m_index == index) { mSelect = slot; break; }
    }
}
