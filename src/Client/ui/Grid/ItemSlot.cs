using Client.Library.LuaBinding;
using Engine;

namespace Client.Library;

/// <summary>The component on every list or grid slot: holds the slot's script table and record index and calls the slot protocol.</summary>
public class ItemSlot : Behaviour, IDisposable
{
    public LuaTable? self;
    private int _index = -1;
    private string? _name;
    private bool m_isSelected;

    /// <summary>The record the slot shows, 0-based; -1 when unbound.</summary>
    public int m_index { get => _index; set => _index = value; }

    /// <summary>The object's name, read once.</summary>
    internal new string Name => _name ??= SceneObject.Name;

    /// <summary>Asks the view for the slot's table ("createItemSlot"(view, name, object)); the previous table is released.</summary>
    public void BindToLua(LuaTable? view)
    {
        if (view is null || view.IsDisposed) return;
        using var create = view.Get("createItemSlot") as LuaFunction;
        if (create is null) return;
        var result = create.Call(view, Name, SceneObject);
        self?.Dispose();
        self = result.Length > 0 ? result[0] as LuaTable : null;
    }

    /// <summary>Shows record <paramref name="index"/>: "OnBindData"(slot, index + 1).</summary>
    public void BindValue(int index)
    {
        m_index = index;
        CallSlot("OnBindData", index + 1);
    }

    /// <summary>"Reset"(slot); the index stays.</summary>
    public void UnBindValue() => CallSlot("Reset");

    /// <summary>Marks the slot unbound (no script call).</summary>
    public void Reset() => m_index = -1;

    public void UpdateItemSlot(LuaTable param) => CallSlot("UpdateItemSlot", param);

    public void GetItemSlotObj(int index) => CallSlot("GetItemSlotObj", index);

    public LuaTable? GetItemSlotView() => self;

    /// <summary>A change calls "OnSelected"(slot, value) before it is stored; the same value calls nothing.</summary>
    public bool IsSelected
    {
        get => m_isSelected;
        set
        {
            if (value != m_isSelected) CallSlot("OnSelected", value);
            m_isSelected = value;
        }
    }

    public virtual void Dispose()
    {
        self?.Dispose();
        self = null;
    }

    protected override void OnDestroy()
    {
        CallSlot("OnDestroy");
        Dispose();
    }

    private void CallSlot(string function, params object?[] args)
    {
        var table = self;
        if (table is null || table.IsDisposed) return;
        using var fn = table.Get(function) as LuaFunction;
        if (fn is null) return;
        var all = new object?[args.Length + 1];
        all[0] = table;
        args.CopyTo(all, 1);
        fn.Call(all);
    }
}
