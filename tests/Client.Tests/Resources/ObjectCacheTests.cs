/*
 * Runs the object cache on a headless host over the fixture's bundles. The constructor builds a
 * host and waits for the bundle manager, because cache tasks load through it; tests then queue
 * tasks and pump frames until a callback or the queue count shows the end. They follow an asset
 * from request to record, from record to pooled clones, and on to release by group or by a full
 * clear. The cache and the bundle manager are reached through static instances, so a test must not
 * leave state behind for the next.
 */
using System.Reflection;
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Resources;

public sealed class ObjectCacheTests : IDisposable
{
    private readonly BundleFixture _fx = BundleFixture.Standard();
    private readonly ClientHost _client;
    private readonly ObjectCache _cache;

    public ObjectCacheTests()
    {
        _client = new ClientHost(_fx.HostOptions);
        Host.Await(ResManager.instance.Init());
        _cache = ObjectCache.instance;
    }

    public void Dispose()
    {
        // The delegate is static and would outlive the test, so a throwing handler left here would
        // run in another test's cache tasks.
        SysDelegate.showLoadCollider = null;
        _client.Dispose();
        _fx.Dispose();
    }

    private HeadlessHost Host => _client.Host;

    /// <summary>
    /// Pumps frames until the finish callback has run, so a caller may use the assets on its next
    /// line. A task that never ends fails here with its own message.
    /// </summary>
    private void CacheAndWait(string group, bool permanent = false, params string[] names)
    {
        var done = false;
        _cache.CacheAssets(permanent, group, null, () => done = true, names);
        Assert.True(Host.RunUntilReal(() => done), "cache task did not finish");
    }

    [Fact]
    public void Task_ids_count_from_zero_and_skip_minus_one()
    {
        Assert.Equal(0, _cache.CacheAssets(false, "g", null, null, "nope"));
        Assert.Equal(1, _cache.CacheAssets(false, "g", null, null, "nope"));
        Assert.Equal(2, _cache.CacheAssets(false, "g", null, null, "nope"));
        // The field holds the next id to hand out. From -2 the calls give -2, then 0, because -1
        // is passed over, then 1. The field is found by its name as a string, so renaming it
        // breaks this test at run time only.
        typeof(ObjectCache).GetField("m_cacheTaskId", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(_cache, -2);
        Assert.Equal(-2, _cache.CacheAssets(false, "g", null, null, "nope"));
        Assert.Equal(0, _cache.CacheAssets(false, "g", null, null, "nope"));
        Assert.Equal(1, _cache.CacheAssets(false, "g", null, null, "nope"));
    }

    [Fact]
    public void All_cached_names_answer_at_once_and_add_the_group_to_records_and_bundles()
    {
        CacheAndWait("A", false, "PanelA");
        var called = false;
        // PanelA already has a record and the empty name holds nothing up, so the callback runs
        // inside this call and the asserts need no frame.
        var id = _cache.CacheAssets(false, "B", null, () => called = true, "PanelA", "");
        Assert.True(called);
        Assert.False(_cache.IsTaskPending(id));
        Assert.True(_cache.TryGetRecord("PanelA", out var rec));
        Assert.Equal("A,B", rec.BelongedModules());
        Assert.True(ResManager.instance.TryGetLoaded("ui_a.uab", out var ui) && ui.belongModule("B"));
        // The group must reach the dependency tex.uab too; otherwise releasing A would close
        // textures that B still uses.
        Assert.True(ResManager.instance.TryGetLoaded("tex.uab", out var tex) && tex.belongModule("B"));
    }

    [Fact]
    public void Two_groups_asking_for_one_asset_share_the_record_and_callbacks_run_in_request_order()
    {
        var order = new List<string>();
        // Both requests are queued before a frame runs, so the second arrives while the asset has
        // no record yet.
        _cache.CacheAssets(false, "A", null, () => order.Add("A"), "PanelB");
        _cache.CacheAssets(false, "B", null, () => order.Add("B"), "PanelB");
        Assert.True(Host.RunUntilReal(() => order.Count == 2));
        Assert.Equal(new[] { "A", "B" }, order);
        Assert.True(_cache.TryGetRecord("PanelB", out var rec) && rec.IsBelongedModule("A") && rec.IsBelongedModule("B"));
        var template = Assert.IsType<SceneTemplate>(_cache.SharedObjectByType("PanelB", null));
        // The record holds a scene template, so asking for it as text answers null rather than
        // failing on the cast.
        Assert.Null(_cache.SharedTextAsset("PanelB"));
        Assert.Equal("PanelB", template.Name);
    }

    [Fact]
    public void A_cancelled_task_still_caches_its_assets_but_skips_its_callback()
    {
        var called = false;
        var id = _cache.CacheAssets(false, "A", null, () => called = true, "notes");
        _cache.CancelCacheAssets(id);
        // The callback cannot signal the end of a cancelled task, so the wait looks at the queue
        // and the record. The frames after it give a wrongly kept callback time to show itself.
        Assert.True(Host.RunUntilReal(() => _cache.QueuedTaskCount == 0 && _cache.TryGetRecord("notes", out _)));
        Host.RunFrames(3);
        Assert.False(called);
        Assert.Equal("notes", _cache.SharedTextAsset("notes")!.Text);
    }

    [Fact]
    public void Finish_callbacks_share_a_tenth_of_a_second_per_frame()
    {
        var frames = new List<int>();
        // Each callback uses 0.06 s of the manual clock. After the first, 0.06 is below 0.1 and
        // the second still runs; after that 0.12 is over, so the third waits: frames n, n, n + 1.
        for (int i = 0; i < 3; i++)
            _cache.CacheAssets(false, "g", null, () => { frames.Add(Time.FrameCount); Host.ManualClock.Advance(0.06); }, "unmapped");
        Assert.True(Host.RunUntilReal(() => frames.Count == 3));
        Assert.Equal(frames[0], frames[1]);
        Assert.Equal(frames[0] + 1, frames[2]);
    }

    [Fact]
    public void An_exception_in_one_task_is_logged_and_the_next_task_runs()
    {
        var calls = 0;
        // The counter makes only the first call throw, so the first task fails and later ones pass
        // through the same delegate unharmed.
        SysDelegate.showLoadCollider = () => { if (calls++ == 0) throw new InvalidOperationException("collider broke"); };
        var second = false;
        _cache.CacheAssets(false, "g", null, null, "PanelA");
        _cache.CacheAssets(false, "g", null, () => second = true, "notes");
        Assert.True(Host.RunUntilReal(() => second));
        Assert.Contains(_client.Errors, e => e.StartsWith("collider broke\n"));
        // Queued after the failure has been handled, to show that the queue also takes new work
        // and is not left marked as busy.
        var third = false;
        _cache.CacheAssets(false, "g", null, () => third = true, "Item");
        Assert.True(Host.RunUntilReal(() => third));
    }

    [Fact]
    public void Permanent_marks_stick_and_unknown_names_are_answered_with_none()
    {
        CacheAndWait("A", true, "notes");
        // Asking again with false must not lower the mark set by group A; the record then outlives
        // the release of both groups.
        CacheAndWait("B", false, "notes");
        Assert.True(_cache.TryGetRecord("notes", out var rec) && rec.IsPermanent);
        Assert.True(_cache.ClearGroup("A"));
        _cache.ClearGroup("B");
        Assert.True(_cache.TryGetRecord("notes", out _));
        // An unknown name and an empty name both answer null, but each logs its own error.
        Assert.Null(_cache.SharedTextAsset("missing"));
        Assert.Null(_cache.SharedObjectByType("", null));
        Assert.Contains("Object missing is not found.", _client.Errors);
        Assert.Contains("null name Asset", _client.Errors);
    }

    [Fact]
    public void A_clone_request_takes_the_clone_recycled_last_reactivated_with_scale_one()
    {
        CacheAndWait("ui", false, "Item");
        var parent = new SceneObject("Parent").Transform;
        var a = _cache.CreateObject("Item", true, parent)!;
        var b = _cache.CreateObject("Item", true, parent)!;
        Assert.NotSame(a, b);
        Assert.Equal("Item", a.Name);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
        // a goes into the pool first and b second. The pool gives out its last entry, so the next
        // request gets b, and a is the one left in the final count.
        _cache.Recycle(a, null);
        // Changed on purpose, so that the scale of one seen after reuse proves a reset and not a
        // value that was never touched.
        b.Transform.LocalScale = new Vector3(2, 2, 2);
        _cache.Recycle(b, null);
        Assert.False(b.ActiveSelf);
        Assert.Same(_cache.WarmUpRoot, b.Transform.Parent);
        var again = _cache.CreateObject("Item", true, parent)!;
        Assert.Same(b, again);
        Assert.True(again.ActiveSelf);
        Assert.Same(parent, again.Transform.Parent);
        Assert.Equal(Vector3.one, again.Transform.LocalScale);
        Assert.Equal(1, _cache.PoolSize("Item"));
    }

    [Theory]
    [InlineData(1, 1)] // the only pooled clone was destroyed: a new one
    [InlineData(3, 2)] // the last two were destroyed: the live one under them
    public void Destroyed_pooled_clones_are_skipped_and_dropped(int pooled, int destroyedAtTheEnd)
    {
        CacheAndWait("ui", false, "Item");
        // ToList creates the clones once, here. A lazy query would make new ones at each
        // enumeration, and the later comparisons would look at different objects.
        var clones = Enumerable.Range(0, pooled).Select(_ => _cache.CreateObject("Item", true, null)!).ToList();
        foreach (var c in clones) _cache.Recycle(c, null);
        // The clones are destroyed without telling the cache, so its pool still holds the dead
        // entries when the next request comes.
        foreach (var c in clones.TakeLast(destroyedAtTheEnd)) EngineObject.DestroyImmediate(c);
        var got = _cache.CreateObject("Item", true, null);
        Assert.NotNull(got);
        Assert.True(got!.ActiveSelf);
        Assert.Equal("Item", got.Name);
        // With 3 pooled and 2 destroyed, clones[3 - 2 - 1] is clones[0], and the pool is left with
        // 3 - 2 - 1 = 0. With 1 and 1 no live clone remains, a new one is made, and the pool holds
        // 1 - 1 - 0 = 0.
        if (pooled > destroyedAtTheEnd) Assert.Same(clones[pooled - destroyedAtTheEnd - 1], got);
        else Assert.DoesNotContain(got, clones);
        Assert.Equal(pooled - destroyedAtTheEnd - (pooled > destroyedAtTheEnd ? 1 : 0), _cache.PoolSize("Item"));
    }

    [Fact]
    public void Recycling_routes_by_name_and_frees_what_is_not_a_cached_asset()
    {
        CacheAndWait("ui", false, "Item", "PanelA");
        var clone = _cache.CreateObject("Item", true, null)!;
        // The pool is picked by the object's current name, so this clone of Item ends in the pool
        // of PanelA. Code that renames a clone changes where it is recycled.
        clone.Name = "PanelA";
        _cache.Recycle(clone, null);
        Assert.Equal(1, _cache.PoolSize("PanelA"));
        var stray = new SceneObject("Stray");
        _cache.Recycle(stray, null);
        Host.RunFrames(1);
        // The variable still holds a reference; the engine's own equality reports a destroyed
        // object as null, which Assert.Null would not see.
        Assert.True(stray == null);
        Assert.Null(_cache.CreateObject("Unknown", true, null));
    }

    /// <summary>
    /// The count is a target, not an addition: 1 warmed to 3 gains two, 5 is not cut down to 3, and
    /// 0 creates nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 3)]
    [InlineData(5, 3, 5)]
    [InlineData(0, 0, 0)]
    public void Warming_up_fills_the_pool_up_to_the_count(int pooled, int warm, int expected)
    {
        CacheAndWait("ui", false, "Item");
        var clones = Enumerable.Range(0, pooled).Select(_ => _cache.CreateObject("Item", true, null)!).ToList();
        foreach (var c in clones) _cache.Recycle(c, null);
        _cache.WarmupSceneObject("Item", warm);
        Assert.Equal(expected, _cache.PoolSize("Item"));
        Assert.All(_cache.WarmUpRoot.Children, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void ClearGroup_frees_pools_then_the_assets_and_bundles_no_other_group_holds()
    {
        CacheAndWait("G1", false, "PanelA");
        CacheAndWait("G2", false, "PanelA");
        var rm = ResManager.instance;
        var clones = new[] { _cache.CreateObject("PanelA", true, null)!, _cache.CreateObject("PanelA", true, null)! };
        // Never recycled, so it belongs to no pool and must survive both group clears.
        var inUse = _cache.CreateObject("PanelA", true, null)!;
        foreach (var c in clones) _cache.Recycle(c, null);
        var template = _cache.SharedObjectByType("PanelA", null)!;

        // The first clear destroys the pooled clones although G2 still holds the asset, while the
        // record and the bundle stay for G2.
        Assert.True(_cache.ClearGroup("G1"));
        Host.RunFrames(1);
        Assert.All(clones, c => Assert.True(c == null));
        Assert.False(_cache.HasPool("PanelA"));
        Assert.True(_cache.TryGetRecord("PanelA", out _));
        Assert.True(rm.TryGetLoaded("ui_a.uab", out _));

        // With the last group gone, the record, the bundle and its dependency are released within
        // the call; no frame runs before these checks.
        Assert.True(_cache.ClearGroup("G2"));
        Assert.False(_cache.TryGetRecord("PanelA", out _));
        Assert.False(rm.TryGetLoaded("ui_a.uab", out _));
        Assert.False(rm.TryGetLoaded("tex.uab", out _));
        Assert.True(template == null); // unloaded with its bundle
        var picture = inUse.GetComponent<TestPicture>()!;
        Assert.True(picture.Data == null); // the shared texture went with its bundle; the clone keeps running
        Host.RunFrames(2);
        Assert.True(inUse != null);
        // G2 holds nothing any more, and the result says so.
        Assert.False(_cache.ClearGroup("G2"));
    }

    [Fact]
    public void ClearGroupWithTaskId_releases_a_cancelled_tasks_group_once_the_task_has_run()
    {
        var id = _cache.CacheAssets(false, "late", null, null, "notes");
        _cache.CancelCacheAssets(id);
        // The task is still queued, so clearing at once would find nothing and the task would then
        // record notes under this group. Passing the id puts the release after the task. The call
        // with -1, an id no task gets, must do no harm.
        _cache.ClearGroupWithTaskId("late", id);
        _cache.ClearGroupWithTaskId("other", -1);
        Assert.True(Host.RunUntilReal(() => _cache.QueuedTaskCount == 0));
        Host.RunFrames(2);
        Assert.False(_cache.TryGetRecord("notes", out _));
        Assert.False(ResManager.instance.TryGetLoaded("ui_b.uab", out _));
    }

    [Fact]
    public void Clear_destroys_pooled_clones_at_once_and_empties_the_bundle_manager()
    {
        CacheAndWait("ui", false, "Item");
        var c = _cache.CreateObject("Item", true, null)!;
        _cache.Recycle(c, null);
        _cache.Clear();
        Assert.True(c == null);
        Assert.False(_cache.TryGetRecord("Item", out _));
        // Zero includes the permanent globalconfig bundle, and the manager must go through Init
        // again before further use.
        Assert.Equal(0, ResManager.instance.bundleCount());
        Assert.False(ResManager.instance.Initialized);
    }

    [Fact]
    public void ForceGC_collects_at_most_once_in_thirty_seconds()
    {
        var before = EngineRuntime.CollectionRequests;
        // The first call comes within thirty seconds of the start and does nothing. After 31 s one
        // call collects and opens a new interval, so the second is ignored. The counter is static,
        // hence the comparison with its earlier value.
        _cache.ForceGC();
        Assert.Equal(before, EngineRuntime.CollectionRequests);
        Host.ManualClock.Advance(31);
        _cache.ForceGC();
        _cache.ForceGC();
        Assert.Equal(before + 1, EngineRuntime.CollectionRequests);
    }
}
