using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench.UI;

/// <summary>One UI frame of 2,000 graphics in nested canvases and layout groups, split into layout, draw-list building and drawing
/// (the recording backend's copy); the reference is the same graphics flat on one canvas without layout.</summary>
[MemoryDiagnoser]
public class UIFrameBench
{
    private HeadlessHost? _host;
    private readonly List<LayoutGroup> _groups = new();

    [Params(true, false)]
    public bool NestedWithLayout { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var root = new SceneObject("root", typeof(RectTransform));
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        if (NestedWithLayout) BuildNested(root.Transform); else BuildFlat(root.Transform);
        _host.RunFrames(2);
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.AnchorMin = rt.AnchorMax = Vector2.zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>20 nested canvases, each with a vertical group of 10 horizontal rows of 10 images (2,000 images, 200 of them texts).</summary>
    private void BuildNested(Transform root)
    {
        for (int c = 0; c < 20; c++)
        {
            var panel = Rect(root, "panel" + c, new Vector2(320, 568), new Vector2(600, 1000));
            var canvas = panel.SceneObject.AddComponent<Canvas>();
            if (c % 2 == 0) { canvas.OverrideSorting = true; canvas.SortingOrder = c; }
            var vg = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            _groups.Add(vg);
            for (int r = 0; r < 10; r++)
            {
                var row = Rect(panel, "row" + r, Vector2.zero, new Vector2(600, 90));
                _groups.Add(row.SceneObject.AddComponent<HorizontalLayoutGroup>());
                for (int i = 0; i < 10; i++)
                {
                    var cell = Rect(row, "cell" + i, Vector2.zero, new Vector2(50, 50));
                    if (i == 0) cell.SceneObject.AddComponent<Text>().text = "第" + r + "行";
                    else cell.SceneObject.AddComponent<Image>().Color = new Color(i / 10f, r / 10f, c / 20f);
                }
            }
        }
    }

    private static void BuildFlat(Transform root)
    {
        for (int i = 0; i < 2000; i++)
        {
            var rt = Rect(root, "cell" + i, new Vector2(i % 40 * 16, i / 40 * 20), new Vector2(14, 18));
            if (i % 10 == 0) rt.SceneObject.AddComponent<Text>().text = "第" + i;
            else rt.SceneObject.AddComponent<Image>();
        }
    }

    [Benchmark]
    public void Layout()
    {
        foreach (var g in _groups) LayoutRebuilder.MarkLayoutForRebuild(g.RectTransform);
        UISystem.RunLayout();
    }

    [Benchmark]
    public DrawList DrawList() => UISystem.BuildDrawList();

    [Benchmark]
    public void Drawing() => _host!.Renderer.Draw(UISystem.CurrentDrawList);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
