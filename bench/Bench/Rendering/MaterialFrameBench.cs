using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench.Rendering;

/// <summary>The CPU side of a whole UI frame (layout, draw list, recording) of 2,000 graphics with 10 material switches, on
/// the headless host; the reference is the same graphics with the default material.</summary>
[MemoryDiagnoser]
public class MaterialFrameBench
{
    private HeadlessHost? _host;

    [Params(10, 0)]
    public int MaterialSwitches { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var canvas = new SceneObject("canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var shader = Shader.FromSource("Bench/Tint", "#fragment\nin vec4 fragColor;\nuniform vec4 _Tint;\nout vec4 finalColor;\nvoid main() { finalColor = fragColor * _Tint; }\n");
        var mats = Enumerable.Range(0, Math.Max(1, MaterialSwitches)).Select(i => new Material(shader)).ToArray();
        for (int i = 0; i < 2000; i++)
        {
            var go = new SceneObject("g" + i, typeof(RectTransform));
            go.Transform.SetParent(canvas.Transform, false);
            var rt = (RectTransform)go.Transform;
            rt.AnchorMin = rt.AnchorMax = Vector2.zero;
            rt.SizeDelta = new Vector2(12, 20);
            rt.AnchoredPosition = new Vector2(i % 40 * 13 + 8, i / 40 * 19 + 10);
            var img = go.AddComponent<Image>();
            if (MaterialSwitches > 0) img.Material = mats[i * MaterialSwitches / 2000];
        }
        _host.RunFrames(3);
    }

    [Benchmark]
    public void WholeFrame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
