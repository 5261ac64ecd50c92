/*
 * Exercises the shared UI background, the ConsiderView component and TabControl on a headless
 * client. The constructor builds a bundle with one prefab, starts a ClientHost on it and waits for
 * ResManager to initialise. Tests that need the prefab first call CacheBackground, since creating
 * an object from it depends on the cache. The tab tests use no bundle content and build their
 * widgets with UITestKit.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public sealed class SharedViewsTests : IDisposable
{
    private readonly BundleFixture _fx;
    private readonly ClientHost _client;

    public SharedViewsTests()
    {
        // The prefab's odd size and position (10 x 10 at 5, 5) let the stretching test tell a
        // rewritten rectangle from an untouched one.
        _fx = new BundleFixture().File("bundles/ui_bg.uab/ComUIBG.prefab.json", """
            { "name": "ComUIBG", "components": [ { "type": "Engine.RectTransform", "fields": { "SizeDelta": [10, 10], "AnchoredPosition": [5, 5] } } ] }
            """);
        _fx.Build();
        // The bundle has to be built before the host starts from the fixture's options.
        _client = new ClientHost(_fx.HostOptions);
        Host.Await(ResManager.instance.Init());
    }

    public void Dispose()
    {
        // Disposed in reverse order of creation, so the client stops before the fixture it reads
        // from goes away.
        _client.Dispose();
        _fx.Dispose();
    }

    private HeadlessHost Host => _client.Host;

    private void CacheBackground()
    {
        var done = false;
        // Caching ends through the callback, so the flag is polled while the host runs; a task
        // that never ends fails here, not in a later assertion.
        ObjectCache.instance.CacheAssets(false, "bg", null, () => done = true, "ComUIBG");
        Assert.True(Host.RunUntilReal(() => done), "cache task did not finish");
    }

    [Fact]
    public void The_background_root_is_made_on_first_use_and_one_clone_is_stretched_under_it()
    {
        var mgr = ComUIBGMgr.instance;
        var root = mgr.Root;
        Assert.Equal("UIBGRoot", root.SceneObject.Name);
        Assert.Equal("Default", root.SortingLayerName);
        Assert.Equal(0, root.SortingOrder);

        // Hiding when there is no background must not create one.
        mgr.SetComUIBG(false);
        Assert.Null(mgr.comUIBG);
        CacheBackground();
        mgr.SetComUIBG(true);
        var bg = mgr.comUIBG!;
        // A second show has to reuse the existing clone.
        mgr.SetComUIBG(true);
        Assert.Same(bg, mgr.comUIBG);
        Assert.True(bg.ActiveSelf);
        Assert.Same(root.Transform, bg.Transform.Parent);
        var rt = (RectTransform)bg.Transform;
        // Anchors from (0,0) to (1,1) with zero SizeDelta and offset fill the parent, replacing
        // the prefab's own values.
        Assert.Equal((Vector2.zero, Vector2.one, Vector2.zero, Vector2.zero), (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta, rt.AnchoredPosition));
        mgr.SetComUIBG(false);
        Assert.False(bg.ActiveSelf);

        // The roots die with a relaunch; the next use makes them again.
        RootManager.instance.Clear();
        Assert.NotSame(root, mgr.Root);
        mgr.SetComUIBG(true);
        Assert.NotSame(bg, mgr.comUIBG);
    }

    [Fact]
    public void Creating_the_background_before_it_is_cached_gives_none()
    {
        // Nothing is cached in this test, so creation returns null and showing must cope with
        // that.
        Assert.Null(ComUIBGMgr.instance.CreateComUIBG());
        ComUIBGMgr.instance.SetComUIBG(true);
        Assert.Null(ComUIBGMgr.instance.comUIBG);
    }

    [Fact]
    public void Consider_view_shows_hides_and_recycles_its_object()
    {
        CacheBackground();
        var go = ObjectCache.instance.CreateObject("ComUIBG", true, null)!;
        var view = go.AddComponent<ConsiderView>();
        view.m_show = false;
        Assert.False(go.ActiveSelf);
        view.m_show = true;
        Assert.True(go.ActiveSelf);
        // Recycling hides the object and returns it to the cache, which hands the same instance to
        // the next request for that name.
        view.Recycle();
        Assert.False(go.ActiveSelf);
        Assert.Same(go, ObjectCache.instance.CreateObject("ComUIBG", true, null));
    }

    [Fact]
    public void Tabs_select_their_panel_on_click_and_by_index()
    {
        var canvas = UITestKit.Canvas();
        var tabs = canvas.SceneObject.AddComponent<TabControl>();
        var clicked = new List<TabControlEntry>();
        tabs.TabEntryClickCallback = clicked.Add;
        var entries = new List<TabControlEntry>();
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at x = 100, 300 and 500 with width 150, so the tabs don't overlap and a
            // click at 500 hits only the third.
            var e = new TabControlEntry { tab = UITestKit.Button(canvas, $"tab{i}", new Vector2(100 + 200 * i, 1000), new Vector2(150, 60)), panel = new SceneObject($"panel{i}") };
            tabs.AddEntry(e);
            entries.Add(e);
        }
        // After one frame the first entry is selected; its button is not interactable while its
        // panel shows.
        Host.RunFrames(1);
        Assert.Equal(new[] { true, false, false }, entries.Select(e => e.Panel!.ActiveSelf));
        Assert.False(entries[0].Tab!.Interactable);
        UITestKit.Click(Host, new Vector2(500, 1000));
        Assert.Equal(new[] { false, false, true }, entries.Select(e => e.Panel!.ActiveSelf));
        Assert.Same(entries[2], Assert.Single(clicked));
        // With three entries the valid indexes are 0 to 2; -1 and 3 leave the selection alone.
        tabs.SelectTab(-1);
        tabs.SelectTab(3);
        Assert.True(entries[2].Panel!.ActiveSelf);
        tabs.SelectTab(1);
        Assert.Equal(new[] { false, true, false }, entries.Select(e => e.Panel!.ActiveSelf));
        Assert.True(entries[2].Tab!.Interactable);

        var late = new TabControlEntry { tab = UITestKit.Button(canvas, "late", new Vector2(300, 300), new Vector2(100, 60)), panel = new SceneObject("latePanel") };
        tabs.AddEntry(late);
        // An entry added after that first frame does not report its click, so the count stays at
        // one, yet index 3 is now valid for SelectTab.
        UITestKit.Click(Host, new Vector2(300, 300));
        Assert.Single(clicked);
        tabs.SelectTab(3);
        Assert.True(late.Panel!.ActiveSelf);
    }

    [Fact]
    public void Tabs_without_entries_select_nothing()
    {
        var tabs = new SceneObject("tabs").AddComponent<TabControl>();
        Host.RunFrames(1);
        tabs.SelectTab(0);
        Assert.Empty(tabs.entries);
    }
}
