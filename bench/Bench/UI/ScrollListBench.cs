/*
 * Times single frames of two scrolling lists that show the same generated row prefab. Either setup
 * first calls Boot, which builds a small content package, starts a host on it and caches the
 * prefab, then Frame for the canvas, viewport and content. One list binds its rows through a Lua
 * view, while the other creates a row for each record up front. The benchmarks set the velocity
 * again before each frame and jump back to the start near the end, so scrolling never stops.
 */
using BenchmarkDotNet.Attributes;
using BundleBuilder;
using Client.Library;
using Client.Library.LuaBinding;
using Engine;
using Engine.UI;

namespace Bench.UI;

/// <summary>One frame of a list scrolling at 6,000 units a second through its records (rows recycled and rebound through a
/// trivial Lua OnBindData), beside the engine's own scroll rect moving a fully built content of the same records.</summary>
[MemoryDiagnoser]
public class ScrollListBench
{
    private HeadlessHost _host = null!;
    private string _root = "";
    private ScrollRectZedodi _list = null!;
    private ScrollRect _plain = null!;

    [Params(1_000, 10_000)]
    public int Records { get; set; }

    [GlobalSetup(Target = nameof(RecyclingList))]
    public void SetupList()
    {
        Boot();
        var (viewport, content) = Frame("List");
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        // The cell has the size of the Row prefab written in Boot, and a single column puts one
        // record on each line.
        grid.CellSize = new Vector2(560, 90);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 1;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = content.SceneObject.AddComponent<UIItemGrid>();
        _list = viewport.Parent!.SceneObject.AddComponent<ScrollRectZedodi>();
        _list.content = content;
        _list.viewport = viewport;
        var lua = LuaHelper.instance;
        // The script below uses grid as a global, so it must be set before DoString.
        lua.Global!.Set("grid", items);
        // Only the doubled braces are filled in by C#, so the function returns 1000 for 1,000
        // records and the single braces reach Lua unchanged. The view is assigned before the
        // refresh is requested.
        lua.DoString($$"""
            view = {}
            function view:GetSlotsDataCount_Row() return {{Records}} end
            function view:createItemSlot(name, go) local s = {} function s:OnBindData(i) self.i = i end return s end
            grid.View = view
            grid:RefreshItemSlots("Row", false, true, false)
            """);
        // Lets the list lay itself out before the measurement begins.
        _host.RunFrames(30);
    }

    [GlobalSetup(Target = nameof(PlainScrollRect))]
    public void SetupPlain()
    {
        Boot();
        var (viewport, content) = Frame("Plain");
        var v = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        v.ChildControlHeight = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < Records; i++)
        {
            // Boot has cached Row by now. The child is looked up by the name Label, which must
            // stay the same as in the prefab's JSON.
            var row = ObjectCache.instance.CreateObject("Row", true, content)!;
            row.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.text = "row " + i;
        }
        _plain = viewport.Parent!.SceneObject.AddComponent<ScrollRect>();
        _plain.Content = content;
        _plain.Viewport = viewport;
        _plain.Horizontal = false;
        _host.RunFrames(3);
    }

    /// <summary>
    /// The steps depend on each other: the content is written before it is packaged, the host
    /// starts on the packaged folder, and resources are initialised before Lua and the prefab
    /// cache. The host must exist before Wait, which runs its frames.
    /// </summary>
    private void Boot()
    {
        _root = Path.Combine(Path.GetTempPath(), "bench-list-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(_root, "content");
        // In the source content ui_list.uab is a folder that holds the prefab, not a bundle file.
        Directory.CreateDirectory(Path.Combine(content, "bundles", "ui_list.uab"));
        Directory.CreateDirectory(Path.Combine(content, "lua"));
        File.WriteAllText(Path.Combine(content, "lua", "Empty.lua"), "return 1");
        File.WriteAllText(Path.Combine(content, "bundles", "ui_list.uab", "Row.prefab.json"), """
            { "name": "Row", "components": [ { "type": "Engine.RectTransform", "fields": { "SizeDelta": [560, 90] } },
              { "type": "Engine.UI.LayoutElement", "fields": { "PreferredHeight": 90 } }, { "type": "Engine.UI.Image", "fields": {} } ],
              "children": [ { "name": "Label", "components": [ { "type": "Engine.RectTransform", "fields": {} },
                { "type": "Engine.UI.Text", "fields": { "text": "", "FontSize": 24 } } ] } ] }
            """);
        var packaged = Path.Combine(_root, "packaged");
        ContentBuilder.Build(new BuildOptions { ContentDir = content, OutputDir = packaged, ScriptKey = "bench-script-key"u8.ToArray() });
        _host = new HeadlessHost(new HostOptions { PackagedPath = packaged, PersistentPath = Path.Combine(_root, "data"), MirrorLog = false });
        ClientStatics.ResetAll();
        Wait(ResManager.instance.Init());
        LuaHelper.instance.Init();
        bool cached = false;
        ObjectCache.instance.CacheAssets("bench", () => cached = true, "Row");
        // Caching reports through a callback, so frames are run until it has set the flag.
        _host.RunUntilReal(() => cached, 10);
    }

    /// <summary>
    /// Runs the host until the task completes instead of blocking, so work that needs frames can go
    /// on.
    /// </summary>
    private void Wait(Task t) => _host.RunUntilReal(() => t.IsCompleted, 10);

    /// <summary>
    /// Builds a centred 600 x 1000 root, a viewport stretched over it and a content pinned to the
    /// viewport's top edge. With its pivot at the top, the content grows downwards as rows are
    /// added. Callers reach the root through the viewport's parent.
    /// </summary>
    private static (RectTransform viewport, RectTransform content) Frame(string name)
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var root = new SceneObject(name, typeof(RectTransform));
        root.Transform.SetParent(canvas.Transform, false);
        var rt = (RectTransform)root.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(600, 1000);
        var viewport = new SceneObject("Viewport", typeof(RectTransform));
        viewport.Transform.SetParent(rt, false);
        var vp = (RectTransform)viewport.Transform;
        vp.AnchorMin = Vector2.zero; vp.AnchorMax = Vector2.one; vp.SizeDelta = Vector2.zero;
        viewport.AddComponent<RectMask2D>();
        var content = new SceneObject("Content", typeof(RectTransform));
        content.Transform.SetParent(vp, false);
        var c = (RectTransform)content.Transform;
        c.AnchorMin = new Vector2(0, 1); c.AnchorMax = Vector2.one; c.Pivot = new Vector2(0.5f, 1); c.SizeDelta = Vector2.zero;
        return (vp, c);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // A folder that cannot be deleted stays in the temp folder and does not fail the run.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Benchmark(Description = "recycling list: one frame at 6,000 u/s")]
    public void RecyclingList()
    {
        // With 1,000 records the jump back to the first cell comes once itemTypeEnd reaches 980,
        // before the list runs out.
        if (_list.itemTypeEnd >= Records - 20) _list.SetToCell(0);
        // Setting the velocity each time cancels any slowing down. At 6,000 units a second a frame
        // moves 100 units, a little more than one 90-unit row.
        _list.velocity = new Vector2(0, 6000);
        _host.Frame(1.0 / 60);
    }

    [Benchmark(Baseline = true, Description = "engine scroll rect, all rows built: one frame at 6,000 u/s")]
    public void PlainScrollRect()
    {
        // Position 1 is the top; below 0.05 the list returns there, so the content keeps moving.
        if (_plain.VerticalNormalizedPosition < 0.05f) _plain.VerticalNormalizedPosition = 1;
        _plain.Velocity = new Vector2(0, 6000);
        _host.Frame(1.0 / 60);
    }
}
