using Assets.Scripts.RxFramework;
using Client.Library.LuaBinding;
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>The component on a list's or grid's content: asks the view for the record count, creates and pools slots, keeps the selection.</summary>
/// <remarks>Plain grid mode lays the slots out itself; under a recycling list (two levels up) it hands the work to the list.</remarks>
public partial class UIItemGrid : Behaviour
{
    private LuaTable? _view;
    private IItemSlotList? scrollRect;
    public bool multiSelect;
    public int GenerateBatchCount = -1;
    public bool Reverse;
    private Transform? _cycleParent;
    public UIEvent OnItemSlotsLoaded { get; } = new();
    public bool m_enableOnDragEvent, m_enableOnStopMovementEvent, m_enableOnEndDragEvent;
    private Routine? m_refreshCoroutine;
    private Behaviour? m_executor;
    private bool _firstInit = true;
    public int mCurrentShownItemIndex;
    public ItemSlot? mSelect;
    public int mSelectIndex = -1;
    private readonly List<ItemSlot> _itemPool = new();

    /// <summary>The screen's view table (set by the scripts; a new one releases the old handle).</summary>
    public LuaTable? View
    {
        get => _view;
        set
        {
            if (ReferenceEquals(_view, value)) return;
            _view?.Dispose();
            _view = value;
        }
    }

    /// <summary>The recycling list on the grid's parent's parent, looked up again while there is none alive.</summary>
    public IItemSlotList? m_scrollRect
    {
        get
        {
            if (scrollRect is EngineObject { IsDestroyed: false }) return scrollRect;
            scrollRect = null;
            var owner = Transform.Parent?.Parent?.SceneObject;
            if (owner is null) return null;
            foreach (var c in owner.Components)
                if (c is IItemSlotList list && !c.IsDestroyed) return scrollRect = list;
            return null;
        }
    }

    /// <summary>Asks the view for the count ("GetSlotsDataCount_" + item name) and fills the grid or hands the fill to the list.</summary>
    public void RefreshItemSlots(string itemName, bool multiSelect, bool forceClean, bool toEnd)
    {
        this.multiSelect = multiSelect;
        if (!TryGetCount(itemName, out var count)) return;
        void Completed()
        {
            if (!_firstInit) return;
            MsgCenter.Broadcast(SysMsgDef.Notify_ViewItemLoaded, itemName);
            _firstInit = false;
        }
        var list = m_scrollRect;
        if (list is null)
        {
            RunLogged(RefreshSlots(count, itemName), Completed);
            return;
        }
        m_executor ??= UniqueBehavior.instance;
        if (m_refreshCoroutine is not null) m_executor.StopRoutine(m_refreshCoroutine);
        m_refreshCoroutine = m_executor.StartRoutine(list.RefreshItemSlots(count, itemName, forceClean, toEnd, Completed));
    }

    /// <summary>Refreshes so that record <paramref name="startIndex"/> shows at <paramref name="postion"/> (list mode); nothing awaits it.</summary>
    public void RefreshItemSlotsToIndex(string itemName, Vector2 postion, bool multiSelect, bool forceClean, int startIndex)
    {
        this.multiSelect = multiSelect;
        if (!TryGetCount(itemName, out var count)) return;
        RunLogged(RefreshToIndex(count, itemName, postion, forceClean, startIndex), null);
    }

    private async Task RefreshToIndex(int count, string itemName, Vector2 postion, bool forceClean, int startIndex)
    {
        var list = m_scrollRect;
        if (count < 1) await RefreshSlots(0, itemName);
        else if (list is not null)
        {
            try { await list.RefreshItemSlotsToIndex(count, itemName, postion, forceClean, startIndex); }
            catch (OperationCanceledException) { }
        }
        else await RefreshSlots(count, itemName);
    }

    private bool TryGetCount(string itemName, out int count)
    {
        count = 0;
        var view = View;
        using var fn = view is { IsDisposed: false } ? view.Get("GetSlotsDataCount_" + itemName) as LuaFunction : null;
        if (fn is null)
        {
            EngineLog.Error("Check GetSlotsDataCount Spell");
            return false;
        }
        var result = fn.Call(view);
        count = result.Length > 0 ? Convert.ToInt32(result[0] ?? 0) : 0;
        return true;
    }

    /// <summary>Runs a fill nobody awaits: a failure is logged with its message and skips <paramref name="onDone"/>.</summary>
    private static async void RunLogged(Task work, Action? onDone)
    {
        try
        {
            await work;
        }
        catch (Exception e)
        {
            EngineLog.Error("{0}", e.Message);
            return;
        }
        onDone?.Invoke();
    }

    protected override void OnDestroy()
    {
        View = null;
        if (m_refreshCoroutine is not null && m_executor is { IsDestroyed: false }) m_executor.StopRoutine(m_refreshCoroutine);
        m_refreshCoroutine = null;
    }
}
