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
        var mats = Enumerable.Range(0, MaterialSwitches).Select(_ => new Material(shader)).ToArray();
        MaterialGrid.Build(canvas, mats);
        _host.RunFrames(3);
    }

    [Benchmark]
    public void WholeFrame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
