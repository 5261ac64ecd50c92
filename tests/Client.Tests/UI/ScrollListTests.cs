/*
 * Tests the recycling scroll list: which records its rows show, how it drags, coasts and
 * stretches, and how it refreshes or jumps to a record. ListFixture builds the scene, caches the
 * row template and binds a small Lua view whose slots record "bind n" with n counted from one,
 * while the C# side counts records from zero. A refresh is spread over frames, so tests start it
 * and run the host until the list's private flag clears. ScrollListSoakTests mixes random input
 * and checks the rows after every frame, and ReverseListTests covers the bottom-up order.
 */
using Client.Library;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>A vertical (or horizontal) recycling list on the 640 x 1136 headless screen, rows from the template "Row" bound by a Lua view.</summary>
internal sealed class ListFixture : IDisposable
{
    /// <summary>
    /// Holds the template as a bundle file, with a preferred size of 100 both ways. That gives a
    /// row pitch of 100, on which the positions expected in the tests rest.
    /// </summary>
    public readonly LuaViewFixture F = new(fx => fx
        .File("bundles/ui_list.uab/Row.prefab.json", """
            { "name": "Row", "components": [ { "type": "Engine.RectTransform", "fields": { "SizeDelta": [600, 100] } },
              { "type": "Engine.UI.LayoutElement", "fields": { "PreferredHeight": 100, "PreferredWidth": 100 } } ] }
            """));
    public readonly ScrollRectZedodi List;
    public readonly RectTransform Content;
    public readonly UIItemGrid Grid;

    /// <summary>
    /// The template must be cached before the list can make rows, so the constructor waits for it.
    /// The viewport stretches over the root, so viewSize is the visible length: 1000 shows ten
    /// rows. With columns above 0 a grid of 100 x 100 cells replaces the plain row layout.
    /// </summary>
    public ListFixture(int records = 50, ScrollRectZedodi.MoveDirection direction = ScrollRectZedodi.MoveDirection.Vertical, int columns = 0,
        float viewSize = 1000)
    {
        bool cached = false;
        ObjectCache.instance.CacheAssets("list", () => cached = true, "Row");
        Assert.True(F.Host.RunUntil(() => cached, 10));
        bool vertical = direction == ScrollRectZedodi.MoveDirection.Vertical;
        var root = UITestKit.Rect(F.Canvas, "List", new Vector2(320, 568), vertical ? new Vector2(600, viewSize) : new Vector2(viewSize, 600));
        root.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.1f);
        var viewport = new SceneObject("Viewport", typeof(RectTransform));
        viewport.Transform.SetParent(root, false);
        var vp = (RectTransform)viewport.Transform;
        vp.AnchorMin = Vector2.zero; vp.AnchorMax = Vector2.one; vp.SizeDelta = Vector2.zero;
        var content = new SceneObject("Content", typeof(RectTransform));
        content.Transform.SetParent(vp, false);
        Content = (RectTransform)content.Transform;
        if (vertical)
        {
            // Anchored and pivoted at the top edge, the content has y 0 at the start of the list,
            // and y grows as the list scrolls towards later records. The horizontal branch does
            // the same from the left edge.
            Content.AnchorMin = new Vector2(0, 1); Content.AnchorMax = new Vector2(1, 1); Content.Pivot = new Vector2(0.5f, 1);
        }
        else
        {
            Content.AnchorMin = new Vector2(0, 0); Content.AnchorMax = new Vector2(0, 1); Content.Pivot = new Vector2(0, 0.5f);
        }
        Content.SizeDelta = Vector2.zero;
        if (columns > 0)
        {
            var g = content.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(100, 100);
            g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            g.ConstraintCount = columns;
        }
        else if (vertical)
        {
            var v = content.AddComponent<VerticalLayoutGroup>();
            // Without forced expansion the rows keep their preferred height of 100 instead of
            // sharing out spare room.
            v.ChildControlHeight = true; v.ChildControlWidth = true; v.ChildForceExpandHeight = false;
        }
        else
        {
            var h = content.AddComponent<HorizontalLayoutGroup>();
            h.ChildControlHeight = true; h.ChildControlWidth = true; h.ChildForceExpandWidth = false;
        }
        // The content has to grow and shrink with its rows along the scroll direction, as the list
        // adds and removes them there.
        var fitter = content.AddComponent<ContentSizeFitter>();
        if (vertical) fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize; else fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        Grid = content.AddComponent<UIItemGrid>();
        List = root.SceneObject.AddComponent<ScrollRectZedodi>();
        List.direction = direction;
        List.content = Content;
        List.viewport = vp;
        F.Set("grid", Grid);
        // The record count is the fixture's argument. Each slot logs its binding, which lets tests
        // compare both the records bound and their order.
        F.Do($$"""
            view = { count = {{records}} }
            function view:GetSlotsDataCount_Row() return self.count end
            function view:createItemSlot(name, go)
                local slot = { go = go }
                function slot:OnBindData(i) self.record = i; rec('bind', i) end
                return slot
            end
            grid.View = view
            """);
        // The list moves nothing in its first two frames after being enabled, so these frames get
        // it past that before a test begins.
        F.Host.RunFrames(3);
    }

    public HeadlessHost Host => F.Host;

    /// <summary>Runs a refresh to its end.</summary>
    public void Refresh(bool forceClean = true, bool toEnd = false)
    {
        Grid.RefreshItemSlots("Row", false, forceClean, toEnd);
        Assert.True(Host.RunUntil(() => !Refreshing, 10));
        Host.RunFrames(2);
    }

    /// <summary>
    /// Reads a private field by name. If the field is renamed, GetField returns null and this
    /// throws, so the two names must be kept in step.
    /// </summary>
    public bool Refreshing => (bool)typeof(ScrollRectZedodi).GetField("m_refreshing", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(List)!;

    /// <summary>The record each shown slot is bound to (0-based), in child order.</summary>
    public int[] Shown => Enumerable.Range(0, Content.ChildCount).Select(i => Content.GetChild(i).SceneObject.GetComponent<ItemSlot>()!.m_index).ToArray();

    public Vector2 Centre => new(320, 568);

    /// <summary>A real pointer drag by <paramref name="delta"/> screen units after passing the drag threshold; released when asked.</summary>
    public void Drag(Vector2 delta, bool release = true, int steps = 5)
    {
        // Input starts at the centre of the view, with a frame after each step so that every move
        // is seen on its own.
        var p = Centre;
        Host.Input.PointerDown(p);
        Host.RunFrames(1);
        var start = p + new Vector2(0, delta.y >= 0 ? 12 : -12) + new Vector2(delta.x >= 0 ? 0 : 0, 0);
        // The first 12 units only serve to start the drag, and delta is counted from there. For
        // delta (0, -100) the pointer goes from 568 to 556 and then to 456 in steps of 20. A
        // horizontal part replaces the vertical start.
        if (delta.x != 0) start = p + new Vector2(delta.x > 0 ? 12 : -12, 0);
        Host.Input.MoveMouse(start);
        Host.RunFrames(1);
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.MoveMouse(start + delta * (i / (float)steps));
            Host.RunFrames(1);
        }
        // Returning with the button still down lets a test look at the list in mid-drag, before
        // inertia or the elastic return sets in.
        if (!release) return;
        Host.Input.ReleaseMouse();
        Host.RunFrames(1);
    }

    /// <summary>How far the list is scrolled from its first record, in units (rows of 100 recycled away count too).</summary>
    public float Scrolled => List.itemTypeStart * 100 + Content.AnchoredPosition.y;

    /// <summary>Drags the content 300 units into a long list and lets it rest there.</summary>
    public void MoveInside()
    {
        // Thirty moves of 10 units keep the drag smooth. Stopping the movement afterwards leaves
        // the list at rest away from its top edge, where the elastic pull would disturb
        // measurements of speed.
        Drag(new Vector2(0, 300), steps: 30);
        Host.Step(1);
        List.StopMovement();
        Host.RunFrames(2);
    }

    public void Dispose() => F.Dispose();
}

public sealed class ScrollListTests
{
    /// <summary>
    /// Ten rows of 100 fill the view of 1000. After three frames at most four may exist, which
    /// proves the fill is spread out. itemTypeEnd is one past the last shown record, so the range
    /// is 0 to 10 for records 0 to 9.
    /// </summary>
    [Fact]
    public void A_refresh_fills_the_view_one_row_per_frame_and_binds_records_from_one()
    {
        using var l = new ListFixture();
        l.Grid.RefreshItemSlots("Row", false, true, false);
        l.Host.RunFrames(3);
        Assert.InRange(l.Content.ChildCount, 1, 4); // one row a frame
        Assert.True(l.Host.RunUntil(() => !l.Refreshing, 5));
        Assert.Equal(Enumerable.Range(0, 10), l.Shown);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "bind " + i), l.F.Calls);
        Assert.Equal(0, l.List.itemTypeStart);
        Assert.Equal(10, l.List.itemTypeEnd);
    }

    /// <summary>
    /// Pulled 100 units past the edge of a 1000 unit view, the content gives way by 52.13, the
    /// value RubberDelta returns for those numbers. A rubberScale of 0 allows no stretch at all.
    /// </summary>
    [Theory]
    [InlineData(1f, -52.13f)]
    [InlineData(0f, 0f)]
    public void Pulling_past_the_top_edge_stretches_by_the_rubber_band(float rubberScale, float expectedY)
    {
        using var l = new ListFixture();
        l.Refresh();
        l.List.rubberScale = rubberScale;
        l.Drag(new Vector2(0, -100), release: false);
        Assert.Equal(expectedY, l.Content.AnchoredPosition.y, 1);
        // Let go: the elastic return brings it back to the edge.
        l.Host.Input.ReleaseMouse();
        l.Host.Step(2);
        Assert.Equal(0, l.Content.AnchoredPosition.y, 1);
    }

    /// <summary>
    /// The rate is 0.135 per second, so 1000 falls to 135 after one second. Each frame must
    /// multiply by 0.135 raised to its own length; the powers then add up to 1 for 60, 10 or 7
    /// frames alike.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(10)]
    [InlineData(7)]
    public void Inertia_falls_to_the_deceleration_rate_after_one_second_whatever_the_frame_split(int frames)
    {
        using var l = new ListFixture(records: 10_000);
        l.Refresh();
        l.MoveInside();
        l.List.velocity = new Vector2(0, 1000);
        for (int i = 0; i < frames; i++) l.Host.Frame(1.0 / frames);
        Assert.Equal(135f, l.List.velocity.y, 0);
    }

    /// <summary>
    /// Layout may still be unsettled just after enabling, so movement waits two frames. The third
    /// frame then slows the speed first and moves after: 1000 x 0.135^0.1 is about 818.5, which
    /// over 0.1 s gives about 81.9 units.
    /// </summary>
    [Fact]
    public void The_first_two_frames_after_enabling_move_nothing_and_a_zero_length_frame_changes_no_velocity()
    {
        using var l = new ListFixture(records: 10_000);
        l.Refresh();
        l.MoveInside();
        var y = l.Scrolled;
        l.List.Enabled = false;
        l.List.Enabled = true;
        l.List.velocity = new Vector2(0, 1000);
        l.Host.Frame(0.1);
        l.Host.Frame(0.1);
        Assert.Equal(y, l.Scrolled, 2);
        l.Host.Frame(0.1);
        Assert.Equal(y + 100 * MathF.Pow(0.135f, 0.1f), l.Scrolled, 1);

        // A frame of no length while dragging leaves the velocity finite and as it was.
        l.Drag(new Vector2(0, 50), release: false);
        var before = l.List.velocity;
        // A drag speed is distance over time, so a frame of length 0 would give an infinite or
        // undefined speed if it were not skipped.
        l.Host.Frame(0);
        Assert.Equal(before, l.List.velocity);
        Assert.False(float.IsNaN(l.Content.AnchoredPosition.y) || float.IsInfinity(l.Content.AnchoredPosition.y));
    }

    /// <summary>
    /// A view of size 0 must give 0, not NaN from a division by the size. The second line pins the
    /// ordinary value for comparison.
    /// </summary>
    [Fact]
    public void The_rubber_band_of_an_empty_view_is_zero()
    {
        Assert.Equal(0, ScrollRectZedodi.RubberDelta(100, 0));
        Assert.Equal(52.13f, ScrollRectZedodi.RubberDelta(100, 1000), 2);
    }

    /// <summary>
    /// Record 3 is first and the limit asks for an offset of 50. The drag moves by just 30, yet the
    /// content ends at 50, so the limit overrides the pointer, and the flag reports that it was
    /// reached.
    /// </summary>
    [Fact]
    public void The_top_limit_holds_the_content_at_its_offset_while_its_record_is_first()
    {
        using var l = new ListFixture(records: 100);
        l.Refresh();
        l.List.SetToCell(3);
        Assert.Equal(3, l.Shown[0]);
        l.List.IsCheckLimit = true;
        l.List.TopIndex = 3;
        l.List.TopOffsetY = 50;
        l.Drag(new Vector2(0, 30), release: false);
        Assert.Equal(50, l.Content.AnchoredPosition.y, 1);
        Assert.True(l.List.ReachedLimitedTop);
    }

    /// <summary>
    /// With no records there is no range to take a share of, so the position reads as the middle.
    /// Writing 1 must not move the content.
    /// </summary>
    [Fact]
    public void An_empty_list_reads_half_and_ignores_writes()
    {
        using var l = new ListFixture(records: 0);
        l.Refresh();
        Assert.Equal(new Vector2(0.5f, 0.5f), l.List.normalizedPosition);
        l.List.verticalNormalizedPosition = 1;
        Assert.Equal(0, l.Content.AnchoredPosition.y);
    }

    /// <summary>
    /// Ten records make rows of 3, 3, 3 and 1. The first removal takes the single record of the
    /// last row, leaving 9, and the second a full row, leaving 6. Both return 100, the height taken
    /// away, not a number of records.
    /// </summary>
    [Fact]
    public void A_three_column_grid_fills_rows_of_three_and_removes_the_last_short_row_in_one_step()
    {
        using var l = new ListFixture(records: 10, columns: 3);
        l.Refresh();
        Assert.Equal(10, l.Content.ChildCount);
        Assert.Equal(Enumerable.Range(0, 10), l.Shown);
        Assert.Equal(100, l.List.DeleteItemAtEnd());
        Assert.Equal(9, l.Content.ChildCount);
        Assert.Equal(9, l.List.itemTypeEnd);
        Assert.Equal(100, l.List.DeleteItemAtEnd());
        Assert.Equal(6, l.Content.ChildCount);
    }

    /// <summary>
    /// Adding a row returns its size and lifts the threshold to a multiple of it: 1.5 x 150 = 225
    /// at the start and 1.1 x 150 = 165 at the end. Going to record 20 first leaves records to add
    /// on both sides.
    /// </summary>
    [Fact]
    public void Rows_added_at_either_end_raise_the_threshold()
    {
        using var l = new ListFixture(records: 100);
        l.Refresh();
        // 150-unit rows: the layout element of every pooled and new row says so.
        foreach (var le in l.Content.SceneObject.GetComponentsInChildren<LayoutElement>(true)) le.PreferredHeight = 150;
        l.List.SetToCell(20);
        l.List.threshold = 100;
        Assert.Equal(150, l.List.NewItemAtStart(false));
        Assert.Equal(225, l.List.threshold);
        // Put back to 100, because the 225 from the step before would hide the smaller rise to
        // 165.
        l.List.threshold = 100;
        Assert.Equal(150, l.List.NewItemAtEnd(false));
        Assert.Equal(165, l.List.threshold, 3);
    }

    /// <summary>
    /// The logged line shows the sum: 50 records less 10 that fit gives a first record of 40. With
    /// 4 records the same sum would be -6, which must be held at 0.
    /// </summary>
    [Fact]
    public void A_refresh_to_the_end_logs_its_start_and_keeps_no_negative_record()
    {
        // A one-column grid of 100-unit cells: the row pitch is 100.
        using var l = new ListFixture(records: 50, columns: 1);
        l.Refresh(forceClean: true, toEnd: true);
        Assert.Contains(l.F.Lua.Client.Log, e => e.Message == "40 total 50 delta 10");
        Assert.Equal(40, l.List.itemTypeStart);

        // Fewer records than the view holds: the fill starts at record 0.
        using var few = new ListFixture(records: 4, columns: 1);
        float? placed = null;
        // The position is taken when the message arrives, because by the time Refresh returns the
        // elastic edge has already moved the content.
        MsgCenter.Subscribe(SysMsgDef.Notify_ViewItemLoaded, _ => placed = few.Content.AnchoredPosition.y);
        few.Refresh(forceClean: true, toEnd: true);
        Assert.Equal(new[] { 0, 1, 2, 3 }, few.Shown);
        // They fill less than the view: the refresh ends with the content at the view height (the elastic edge brings it back after).
        Assert.Equal(1000, placed!.Value, 1);
    }

    /// <summary>
    /// Comparing the objects before and after shows that no slot was destroyed and made again.
    /// Eleven binds for ten visible rows are expected: the ten kept ones, then one more below them.
    /// </summary>
    [Fact]
    public void A_refresh_without_clean_keeps_the_slot_objects_and_rebinds_them()
    {
        using var l = new ListFixture(records: 50);
        l.Refresh();
        var before = Enumerable.Range(0, l.Content.ChildCount).Select(i => l.Content.GetChild(i).SceneObject).ToArray();
        l.F.ClearCalls();
        l.Refresh(forceClean: false);
        var after = Enumerable.Range(0, l.Content.ChildCount).Select(i => l.Content.GetChild(i).SceneObject).ToArray();
        // The shown slots stay in place and are rebound; the rebind fills a row more than the view (the first row's size over it).
        Assert.Equal(before, after.Take(before.Length));
        Assert.Equal(Enumerable.Range(1, 11).Select(i => "bind " + i), l.F.Calls);
    }

    /// <summary>
    /// Index 5 binds records 5, 6 and 7 as the script counts them, which are 4, 5 and 6 counted
    /// from zero, so the fill starts one record early. The wait asks for three binds as well as the
    /// cleared flag, so it cannot end before the fill has happened.
    /// </summary>
    [Fact]
    public void The_positioning_fill_binds_three_rows_from_the_record_before_and_places_the_content()
    {
        using var l = new ListFixture(records: 50, columns: 1);
        l.F.ClearCalls();
        l.Grid.RefreshItemSlotsToIndex("Row", new Vector2(0, 0), false, true, 5);
        Assert.True(l.Host.RunUntil(() => !l.Refreshing && l.F.Calls.Length == 3, 5));
        Assert.Equal(new[] { "bind 5", "bind 6", "bind 7" }, l.F.Calls);
        Assert.Equal(-350, l.Content.AnchoredPosition.y, 1);
        // The list counts as dragged afterwards; letting go clears it.
        l.List.setDragging(false);
    }

    /// <summary>
    /// A speed of 0 would never arrive and -1 names no record. Both calls give up with a warning
    /// and leave the shown rows untouched.
    /// </summary>
    [Fact]
    public void Bad_indexes_and_speeds_warn_and_change_nothing()
    {
        using var l = new ListFixture(records: 10);
        l.Refresh();
        var shown = l.Shown;
        l.List.SrollToCell(3, 0);
        l.List.SetToCell(-1);
        Assert.Contains("invalid speed 0", l.F.Lua.Client.Warnings);
        Assert.Contains("invalid index -1", l.F.Lua.Client.Warnings);
        Assert.Equal(shown, l.Shown);
    }

    /// <summary>
    /// Record 25 lies 2500 units down, about 1.25 s at a speed of 2000, so 3 s leave ample time to
    /// stop. The end position must not depend on how the list behaves at its edges.
    /// </summary>
    [Theory]
    [InlineData(ScrollRectZedodi.MovementType.Elastic)]
    [InlineData(ScrollRectZedodi.MovementType.Clamped)]
    [InlineData(ScrollRectZedodi.MovementType.Unrestricted)]
    public void An_animated_scroll_to_a_record_not_shown_ends_with_its_row_at_the_top(ScrollRectZedodi.MovementType movement)
    {
        using var l = new ListFixture(records: 100);
        l.List.movementType = movement;
        l.Refresh();
        l.List.SrollToCell(25, 2000);
        l.Host.Step(3);
        // Record 25's row top sits at the view top.
        var row = (RectTransform)l.Content.GetChild(25 - l.List.itemTypeStart);
        var corners = new Vector3[4];
        row.GetWorldCorners(corners);
        var view = new Vector3[4];
        ((RectTransform)l.List.viewport!).GetWorldCorners(view);
        Assert.True(Math.Abs(corners[1].y - view[1].y) < 0.01f, $"row top {corners[1].y}, view top {view[1].y}, shown {string.Join(",", l.Shown)} at {l.Content.AnchoredPosition.y}");
    }

    /// <summary>
    /// Centring by y has no meaning for a horizontal list, so the content's x must not change. The
    /// clean refresh to an index still clears the rows but adds none back, which leaves the content
    /// empty.
    /// </summary>
    [Fact]
    public void A_horizontal_list_ignores_vertical_centring_and_a_clean_refresh_to_an_index_leaves_it_empty()
    {
        using var l = new ListFixture(records: 30, direction: ScrollRectZedodi.MoveDirection.Horizontal);
        l.Refresh();
        Assert.Equal(Enumerable.Range(0, 10), l.Shown);
        var x = l.Content.AnchoredPosition.x;
        l.List.ScrollToIndexCenterY(5, 0, 0.5f);
        l.Host.Step(1);
        Assert.Equal(x, l.Content.AnchoredPosition.x);
        l.Grid.RefreshItemSlotsToIndex("Row", Vector2.zero, false, true, 5);
        l.Host.RunFrames(5);
        Assert.Equal(0, l.Content.ChildCount);
    }

    /// <summary>
    /// Two frames are too few to add ten rows, so the refresh is still running when it is stopped.
    /// The routine then never reaches the point where it would clear the flag itself, and disabling
    /// the list has to do so.
    /// </summary>
    [Fact]
    public void A_refresh_cut_short_does_not_leave_the_list_refusing_drags()
    {
        using var l = new ListFixture(records: 100);
        l.Grid.RefreshItemSlots("Row", false, true, false);
        l.Host.RunFrames(2);
        Assert.True(l.Refreshing);
        // The routine dies with a relaunch or a stop; disabling the list clears the flag.
        Assistant.StopRefresh(l.Grid);
        l.List.Enabled = false;
        l.List.Enabled = true;
        Assert.False(l.Refreshing);
    }
}

/// <summary>
/// Stops a running refresh from outside by reaching into the grid's private field, which must keep
/// the name given here. It does nothing when no routine is stored.
/// </summary>
internal static class Assistant
{
    public static void StopRefresh(UIItemGrid grid)
    {
        var f = typeof(UIItemGrid).GetField("m_refreshCoroutine", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        ((Routine?)f.GetValue(grid))?.Stop();
    }
}

/// <summary>
/// Runs 2000 frames of 1/60 s, about 33 s of use, with random actions overlapping as they would in
/// play, and checks the list's bookkeeping after every one.
/// </summary>
public sealed class ScrollListSoakTests
{
    [Fact]
    public void Random_drags_flings_and_programmatic_scrolls_keep_the_rows_covering_bound_and_few()
    {
        using var l = new ListFixture(records: 10_000, columns: 1);
        l.Refresh();
        // The fixed seed makes a failure repeatable; the frame number in the messages then leads
        // to the same state again. Adding or removing a draw shifts all later actions.
        var rng = new Random(1234);
        var slotsMade = new HashSet<ItemSlot>();
        int dragFrames = 0;
        var pointer = l.Centre;
        var view = new Vector3[4];
        var row = new Vector3[4];
        var visited = new HashSet<int>();
        for (int frame = 0; frame < 2000; frame++)
        {
            // While a drag lasts, the pointer moves up to 60 units a frame and is kept between 120
            // and 1000, inside the view that spans 68 to 1068. The last drag frame moves and
            // releases together.
            if (dragFrames > 0)
            {
                pointer += new Vector2(0, rng.Next(-60, 61));
                pointer = new Vector2(pointer.x, Math.Clamp(pointer.y, 120, 1000));
                l.Host.Input.MoveMouse(pointer);
                if (--dragFrames == 0) l.Host.Input.ReleaseMouse();
            }
            else
            {
                // Of 100 rolls, 8 start a drag of 3 to 29 frames, 2 jump to a record, 2 scroll to
                // a nearby one, 1 centres one and 1 sets a speed. The remaining 86 let the list
                // coast. Records are clamped to 0 to 9999, since a scroll near the ends could ask
                // for one outside the list.
                int roll = rng.Next(100);
                if (roll < 8) { pointer = l.Centre; l.Host.Input.PointerDown(pointer); dragFrames = rng.Next(3, 30); }
                else if (roll < 10) l.List.SetToCell(rng.Next(0, 10_000));
                else if (roll < 12) l.List.SrollToCell(Math.Clamp(l.List.itemTypeStart + rng.Next(-30, 31), 0, 9_999), 4000);
                else if (roll < 13) l.List.ScrollToIndexCenterY(Math.Clamp(l.List.itemTypeStart + rng.Next(-5, 6), 0, 9_999), 0, 0.2f);
                else if (roll < 14) l.List.velocity = new Vector2(0, rng.Next(-5000, 5001));
            }
            l.Host.Frame(1.0 / 60);

            var c = l.Content;
            // Child i must show the first record plus i. A row recycled to the wrong end or bound
            // to the wrong record breaks this at once.
            for (int i = 0; i < c.ChildCount; i++)
            {
                var slot = c.GetChild(i).SceneObject.GetComponent<ItemSlot>()!;
                slotsMade.Add(slot);
                Assert.True(slot.m_index == l.List.itemTypeStart + i, $"frame {frame}: child {i} shows {slot.m_index}, first {l.List.itemTypeStart}");
            }
            Assert.True(l.List.itemTypeEnd - l.List.itemTypeStart == c.ChildCount, $"frame {frame}: {l.List.itemTypeStart}..{l.List.itemTypeEnd} for {c.ChildCount} rows");
            // Away from the list's two ends the rows cover the view.
            if (l.List.itemTypeStart > 0 && l.List.itemTypeEnd < 10_000 && c.ChildCount > 0)
            {
                ((RectTransform)l.List.viewport!).GetWorldCorners(view);
                ((RectTransform)c.GetChild(0)).GetWorldCorners(row);
                // Read the top before the next call, which fills the same array with the last
                // row's corners.
                float top = row[1].y;
                ((RectTransform)c.GetChild(c.ChildCount - 1)).GetWorldCorners(row);
                float bottom = row[0].y;
                // The first row must reach the view's top and the last its bottom, with half a
                // unit allowed for rounding. Otherwise a gap would be visible.
                Assert.True(top >= view[1].y - 0.5f && bottom <= view[0].y + 0.5f, $"frame {frame}: rows {bottom}..{top} over view {view[0].y}..{view[1].y}");
            }
            // The set keeps slots from the whole run, so its size counts how many were used, not
            // how many are shown now. Ten rows fill the view and two more are allowed; a list that
            // made new objects while scrolling would soon pass 12.
            Assert.True(slotsMade.Count <= 12, $"frame {frame}: {slotsMade.Count} slot objects for a view of 10 rows");
            // Integer division sorts positions into hundreds, so a first record of 2345 counts as
            // 23. At least nine different hundreds must be reached.
            visited.Add(l.List.itemTypeStart / 100);
        }
        // The run went through much of the list, not a corner of it.
        Assert.True(visited.Count > 8, $"visited {visited.Count} hundreds of records");
    }
}

public sealed class ReverseListTests
{
    /// <summary>
    /// The direction is set before the first refresh so that the fill already uses it. The rows run
    /// from record 9 at the top to 0 at the bottom.
    /// </summary>
    [Fact]
    public void A_reverse_list_shows_record_zero_at_the_bottom_and_a_kept_refresh_binds_each_slot_to_its_own_record()
    {
        using var l = new ListFixture(records: 50);
        l.List.reverseDirection = true;
        l.Refresh();
        Assert.Equal(Enumerable.Range(0, 10).Reverse(), l.Shown);

        l.F.ClearCalls();
        l.Refresh(forceClean: false);
        var shown = l.Shown;
        // A kept refresh rebinds slots that are already in place. Binding them in the forward
        // order, or two to the same record, would show as duplicates or a broken sequence. With 50
        // records and first position 40, child 0 shows 50 - 1 - 40 = 9.
        Assert.Equal(shown.Length, shown.Distinct().Count());
        Assert.Contains(0, shown);
        // Child i shows record total - 1 - (first position + i): descending, one apart.
        for (int i = 1; i < shown.Length; i++) Assert.Equal(shown[i - 1] - 1, shown[i]);
    }
}
