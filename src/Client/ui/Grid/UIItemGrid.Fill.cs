using Engine;
using Engine.UI;

namespace Client.Library;

public partial class UIItemGrid
{
    /// <summary>Plain grid fill with exactly <paramref name="targetCount"/> slots of template <paramref name="viewName"/>.</summary>
    /// <remarks>With <see cref="GenerateBatchCount"/> at least 1 and the target count a multiple of it, every slot waits a frame; otherwise none does.</remarks>
    public async Task RefreshSlots(int targetCount, string viewName)
    {
        var shown = getListComponentsInChildren();
        if (viewName == "") return;
        mSelect = null;
        int remaining = targetCount;
        int index = Reverse ? targetCount - 1 : 0;
        int step = Reverse ? -1 : 1;
        foreach (var slot in shown) PoolSlot(slot);
        bool paced = GenerateBatchCount >= 1 && targetCount % GenerateBatchCount == 0;
        while (remaining > 0)
        {
            remaining--;
            var slot = GetItemSlot(viewName);
            if (Reverse) slot.Transform.SetAsFirstSibling();
            else slot.Transform.SetAsLastSibling();
            BindValue(slot, index);
            if (paced)
            {
                RebuildAndNotify();
                await Frames.Next();
                if (IsDestroyed) return;
            }
            index += step;
        }
        RebuildAndNotify();
    }

    private void RebuildAndNotify()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)Transform);
        OnItemSlotsLoaded.Invoke();
    }

    /// <summary>The hidden pool parent "slotParent" under the grid's parent (made again when destroyed).</summary>
    internal static Transform PoolParent(ref Transform? cached, Transform grid)
    {
        if (cached is { IsDestroyed: false }) return cached;
        var holder = new SceneObject("slotParent", typeof(RectTransform));
        holder.Transform.SetParent(grid.Parent ?? grid, false);
        holder.Transform.LocalScale = Vector3.one;
        holder.SetActive(false);
        return cached = holder.Transform;
    }

    private void PoolSlot(ItemSlot slot)
    {
        slot.UnBindValue();
        slot.Transform.SetParent(PoolParent(ref _cycleParent, Transform), true);
        slot.SceneObject.SetActive(true);
        _itemPool.Add(slot);
    }

    private ItemSlot GetItemSlot(string viewName)
    {
        if (View is null) throw new InvalidOperationException($"{SceneObject.Name}: the grid has no view table");
        if (_itemPool.Count == 0) return CreateItemSlot(viewName, Transform, true);
        var slot = _itemPool[0];
        _itemPool.RemoveAt(0);
        slot.UnBindValue();
        slot.SceneObject.SetActive(true);
        var t = slot.Transform;
        t.SetParent(Transform, true);
        t.LocalPosition = Vector3.zero;
        t.LocalRotation = Quaternion.identity;
        t.LocalScale = Vector3.one;
        return slot;
    }

    private void BindValue(ItemSlot slot, int index)
    {
        slot.m_index = index;
        slot.SceneObject.SetActive(true);
        if (slot.SceneObject.ActiveSelf) slot.BindValue(index);
        if (index == mSelectIndex)
        {
            mSelect = slot;
            slot.IsSelected = true;
        }
    }

    /// <summary>A new slot from the object cache under <paramref name="contentTF"/>, named after the template; bound to the view when asked.</summary>
    public ItemSlot CreateItemSlot(string itemName, Transform? contentTF, bool doBind)
    {
        var obj = CreateItemSlotObject(itemName, contentTF);
        var slot = obj.GetOrAddComponent<ItemSlot>();
        if (doBind) slot.BindToLua(View);
        return slot;
    }

    /// <summary>A new slot object from the object cache without the slot component or binding.</summary>
    public SceneObject CreateItemSlotObject(string itemName, Transform? contentTF)
    {
        var obj = ObjectCache.instance.CreateObject(itemName, true, contentTF)
            ?? throw new InvalidOperationException($"slot template {itemName} is not cached");
        if (obj.GetComponent<RectTransform>() is null) obj.AddComponent<RectTransform>();
        obj.Name = itemName;
        var t = obj.Transform;
        t.LocalPosition = Vector3.zero;
        t.LocalRotation = Quaternion.identity;
        t.LocalScale = Vector3.one;
        return obj;
    }

    /// <summary>The slots on the grid's direct children, active or not, in child order.</summary>
    public List<ItemSlot> getListComponentsInChildren()
    {
        var list = new List<ItemSlot>();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<ItemSlot>() is { } slot) list.Add(slot);
        return list;
    }

    /// <summary>The active slots below the grid in hierarchy order; null when there are none.</summary>
    public ItemSlot[]? GetAllItems()
    {
        var all = SceneObject.GetComponentsInChildren<ItemSlot>(false);
        return all.Length == 0 ? null : all;
    }

    public ItemSlot? GetItemSlotByIndex(int index)
    {
        foreach (var slot in getListComponentsInChildren())
            if (slot.m_index == index) return slot;
        return null;
    }

    public SceneObject? GetItemSlotObjByIndex(int index) => GetItemSlotByIndex(index)?.SceneObject;

    /// <summary>Destroys every child (last first), then detaches them.</summary>
    public void ClearItems()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Destroy(Transform.GetChild(i).SceneObject);
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).SetParent(null, true);
    }

    /// <summary>Every slot below the grid (inactive ones too) marked unbound and returned to the object cache's pool.</summary>
    public void Reset()
    {
        foreach (var slot in SceneObject.GetComponentsInChildren<ItemSlot>(true))
        {
            slot.Reset();
            ObjectCache.instance.Recycle(slot.SceneObject, null);
        }
    }
}
