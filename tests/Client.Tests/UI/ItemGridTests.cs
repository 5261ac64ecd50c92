/*
 * Exercises a pooled item grid whose cells are driven by a Lua view. The constructor caches a cell
 * template, builds the grid and assigns `grid.View`; a refresh needs all three, because the grid
 * asks the view for a record count, fills itself from the template and hands each slot to Lua for
 * binding. The Lua functions report through `rec`, and the tests compare the resulting `_f.Calls`
 * in order. `_loaded` collects the message sent at the end of a fill, while `_loadedEvents` counts
 * the grid's own event, so the two signals can be checked apart.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public sealed class ItemGridTests : IDisposable
{
    private readonly LuaViewFixture _f = new(fx => fx.File("bundles/ui_grid.uab/Cell.prefab.json", """
        { "name": "Cell", "components": [ { "type": "Engine.RectTransform", "fields": { "SizeDelta": [100, 100] } } ] }
        """));
    private readonly UIItemGrid _grid;
    private readonly List<object?> _loaded = new();
    private int _loadedEvents;

    public ItemGridTests()
    {
        // Caching reports its end through the callback alone, so the flag is polled while the host
        // runs. Refreshing before it turns true would find no template.
        bool cached = false;
        ObjectCache.instance.CacheAssets("grid", () => cached = true, "Cell");
        Assert.True(_f.Host.RunUntilReal(() => cached, 10)); // the bundle is read on a worker thread
        var content = UITestKit.Rect(_f.Canvas, "Grid", new Vector2(320, 568), new Vector2(500, 800));
        var layout = content.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 100);
        _grid = content.SceneObject.AddComponent<UIItemGrid>();
        _grid.OnItemSlotsLoaded.AddListener(() => _loadedEvents++);
        MsgCenter.Subscribe(SysMsgDef.Notify_ViewItemLoaded, o => _loaded.Add(o));
        _f.Set("grid", _grid);
        // The count function's name is the prefix plus the template name, so "Cell" is looked up
        // as `GetSlotsDataCount_Cell`. The global `created` grows when Lua makes a slot table,
        // which tells reuse from creation. Each slot stores its record at bind so that a later
        // selection call can name it.
        _f.Do("""
            created = 0
            view = { count = 10 }
            function view:GetSlotsDataCount_Cell() return self.count end
            function view:createItemSlot(name, go)
                created = created + 1
                local slot = { name = name }
                function slot:OnBindData(i) self.record = i; rec('bind', i) end
                function slot:Reset() rec('reset') end
                function slot:OnSelected(v) rec('selected', self.record, v) end
                return slot
            end
            grid.View = view
            """);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the Lua global afresh at each use. Convert accepts whichever numeric type the Lua
    /// number arrives as.
    /// </summary>
    private int Created => Convert.ToInt32(_f.Do("return created")![0]);

    /// <summary>
    /// Zero-based slot indices in child order, so one comparison checks both which slots are shown
    /// and how they are arranged.
    /// </summary>
    private int[] Shown => _grid.getListComponentsInChildren().Select(s => s.m_index).ToArray();

    [Fact]
    public void A_refresh_binds_records_from_one_reuses_its_slots_and_sends_message_30_once()
    {
        _grid.RefreshItemSlots("Cell", false, false, false);
        Assert.Equal(Enumerable.Range(0, 10), Shown);
        // Lua counts records from one while `m_index` starts at zero: slot 0 is bound with record
        // 1, slot 9 with record 10.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "bind " + i), _f.Calls);
        Assert.Equal(10, Created);
        Assert.Equal(new object?[] { "Cell" }, _loaded);
        Assert.All(_grid.getListComponentsInChildren(), s => Assert.Equal("Cell", s.SceneObject.Name));

        _f.ClearCalls();
        _f.Do("view.count = 4");
        _grid.RefreshItemSlots("Cell", false, false, false);
        Assert.Equal(new[] { 0, 1, 2, 3 }, Shown);
        Assert.Equal(10, Created); // pooled slots came back; none was made
        Assert.Equal(10 + 4, _f.Calls.Count(c => c == "reset")); // into the pool, and again out of it
        // Still the one entry from the first fill: refreshing the same template again sends no
        // second message.
        Assert.Single(_loaded);
        // The six left over wait in the hidden "slotParent" beside the grid.
        var pool = _grid.Transform.Parent!.Find("slotParent")!;
        Assert.False(pool.SceneObject.ActiveSelf);
        Assert.Equal(6, pool.ChildCount);
    }

    [Fact]
    public void An_empty_count_recycles_everything_creates_nothing_and_still_completes()
    {
        _grid.RefreshItemSlots("Cell", false, false, false);
        // The first fill has already raised the event. Zeroing the counter makes the 1 below
        // belong to the empty refresh, whereas the single `_loaded` entry dates from the first.
        _loadedEvents = 0;
        _f.Do("view.count = 0");
        _grid.RefreshItemSlots("Cell", false, false, false);
        Assert.Empty(Shown);
        Assert.Equal(1, _loadedEvents);
        Assert.Single(_loaded);
    }

    /// <summary>
    /// The total record count decides the pacing, not the running index. With 10 records there are
    /// 10 slot events plus the final one, 11 in all, over 10 frames; 11 % 5 leaves 1, so that fill
    /// ends within the call.
    /// </summary>
    [Theory]
    [InlineData(10, 11, 10)] // 10 is a multiple of 5: every slot rebuilds, raises and waits a frame
    [InlineData(11, 1, 0)]   // 11 is not: only the final rebuild and event, and no wait
    public void Batch_pacing_is_all_or_nothing(int records, int events, int frames)
    {
        _grid.GenerateBatchCount = 5;
        _f.Do($"view.count = {records}");
        // Taken before the refresh, since an unpaced fill finishes inside that call and must
        // measure zero frames.
        int startFrame = Time.FrameCount;
        _grid.RefreshItemSlots("Cell", false, false, false);
        Assert.True(_f.Host.RunUntil(() => _loaded.Count == 1, 5));
        Assert.Equal(events, _loadedEvents);
        Assert.Equal(frames, Time.FrameCount - startFrame);
        Assert.Equal(records, Shown.Length);
    }

    /// <summary>
    /// Binding order and child order are compared separately: the calls run 3, 2, 1, yet the
    /// children read 0, 1, 2, so creation order must not leak into the layout.
    /// </summary>
    [Fact]
    public void Reverse_creates_from_the_last_record_and_keeps_record_zero_first()
    {
        _grid.Reverse = true;
        _f.Do("view.count = 3");
        _grid.RefreshItemSlots("Cell", false, false, false);
        Assert.Equal(new[] { "bind 3", "bind 2", "bind 1" }, _f.Calls);
        Assert.Equal(new[] { 0, 1, 2 }, Shown);
    }

    /// <summary>
    /// Selecting by index before a refresh takes effect when that slot is bound again, whereas
    /// passing a slot object acts at once. Index 3 shows up in Lua as record 4.
    /// </summary>
    [Fact]
    public void Selection_by_index_marks_the_slot_at_the_next_bind_and_single_select_clears_the_previous()
    {
        _grid.RefreshItemSlots("Cell", false, false, false);
        _grid.SelectItemSlot(3);
        _f.ClearCalls();
        _grid.RefreshItemSlots("Cell", false, false, false);
        Assert.Contains("selected 4 true", _f.Calls);
        Assert.Equal(3, _grid.mSelect!.m_index);

        _f.ClearCalls();
        _grid.SelectItemSlot(_grid.GetItemSlotObjByIndex(5)!);
        // The old slot is cleared before the new one is marked, and the order is part of the
        // check.
        Assert.Equal(new[] { "selected 4 false", "selected 6 true" }, _f.Calls);
        Assert.Equal(5, _grid.mSelectIndex);

        // The same value again calls nothing.
        _f.ClearCalls();
        _grid.mSelect!.IsSelected = true;
        Assert.Empty(_f.Calls);

        // Multi-select keeps the earlier one.
        _grid.multiSelect = true;
        // No "selected 6 false" may appear here, as it would in single-select mode.
        _grid.SelectItemSlot(_grid.GetItemSlotObjByIndex(7)!);
        Assert.Equal(new[] { "selected 8 true" }, _f.Calls);
    }

    /// <summary>
    /// The view has no count function for "Ghost", so the refresh ends at that lookup, before slots
    /// are made or the message goes out.
    /// </summary>
    [Fact]
    public void Missing_view_or_count_function_logs_and_changes_nothing()
    {
        _grid.RefreshItemSlots("Ghost", false, false, false);
        Assert.Contains("Check GetSlotsDataCount Spell", _f.Lua.Client.Errors);
        Assert.Empty(Shown);
        Assert.Empty(_loaded);
    }

    /// <summary>
    /// The count function is added here so that the refresh gets past that lookup and fails on the
    /// template instead. "Missing" was never cached.
    /// </summary>
    [Fact]
    public void A_template_that_is_not_cached_fails_the_fill_with_a_logged_message_and_no_message_30()
    {
        _f.Do("function view:GetSlotsDataCount_Missing() return 2 end");
        _grid.RefreshItemSlots("Missing", false, false, false);
        _f.Host.RunFrames(1);
        Assert.Contains(_f.Lua.Client.Errors, e => e.Contains("Missing", StringComparison.Ordinal));
        Assert.Empty(_loaded);
    }

    /// <summary>
    /// With no slots shown the centre is the zero vector. Otherwise the column count follows the
    /// parent's width: 640 / 100 gives 6, although the grid itself is 500 wide, and six slots
    /// therefore count as a single row.
    /// </summary>
    [Fact]
    public void The_centre_of_the_shown_slots_and_its_zero_column_case()
    {
        Assert.Equal(Vector3.zero, _grid.GetItemsCenter());
        _f.Do("view.count = 6");
        _grid.RefreshItemSlots("Cell", false, false, false);
        // The canvas is 640 wide and the slots 100: six fit in one row, so the centre is between slots 2 and 3.
        var items = _grid.GetAllItems()!;
        var expectedX = (items[2].Transform.Position.x + items[3].Transform.Position.x) / 2;
        Assert.Equal(expectedX, _grid.GetItemsCenter().x, 3);
        Assert.Equal(items[0].Transform.Position.y, _grid.GetItemsCenter().y, 3);

        // A parent narrower than one slot has no column: the zero vector, not a division by zero.
        var narrow = UITestKit.Rect(_f.Canvas, "Narrow", new Vector2(20, 20), new Vector2(10, 10));
        _grid.Transform.SetParent(narrow, true);
        Assert.Equal(Vector3.zero, _grid.GetItemsCenter());
    }

    [Fact]
    public void Without_a_list_the_scroll_forwards_do_nothing()
    {
        Assert.Null(_grid.m_scrollRect);
        _grid.SrollToCell(3, 100);
        _grid.SetToCell(3);
        _grid.ScrollTocellVecXY(0, 10, 0.2f);
        _grid.ScrollToIndexCenterY(2, 0, 0.2f);
        Assert.Empty(_f.Lua.Client.Errors);
    }

    /// <summary>
    /// The protocol functions are put on the slot's Lua table after it was created and bound, so
    /// they have to be found by name when called. Clearing the calls afterwards leaves just the C#
    /// call and the destruction to compare.
    /// </summary>
    [Fact]
    public void Slots_call_the_protocol_and_destroying_one_calls_its_on_destroy()
    {
        _f.Do("view.count = 1");
        _grid.RefreshItemSlots("Cell", false, false, false);
        var slot = _grid.GetItemSlotByIndex(0)!;
        _f.Set("slot", slot);
        _f.Do("""
            local t = slot:GetItemSlotView()
            function t:GetItemSlotObj(i) rec('obj', i) end
            function t:UpdateItemSlot(p) rec('update', p.x) end
            function t:OnDestroy() rec('destroyed') end
            slot:GetItemSlotObj(0); slot:UpdateItemSlot({ x = 5 })
            """);
        _f.ClearCalls();
        slot.GetItemSlotObj(0);
        EngineObject.Destroy(slot.SceneObject);
        _f.Host.RunFrames(1);
        Assert.Equal(new[] { "obj 0", "destroyed" }, _f.Calls);
        // Destruction also drops the slot's reference to its Lua table.
        Assert.Null(slot.self);
    }
}
