using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Resources;

/// <summary>Opening a bundle and loading its 100 assets beside reading the same file's bytes with File.ReadAllBytes.</summary>
[MemoryDiagnoser]
public class BundleLoadBench
{
    private const int Assets = 100;

    private string _path = "";
    private string[] _names = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        var rnd = new Random(1);
        var assets = new List<BundleAsset>();
        for (int i = 0; i < Assets; i++)
        {
            var data = new byte[2048];
            rnd.NextBytes(data);
            assets.Add(new BundleAsset($"icon_{i:000}", "text", data));
        }
        _names = assets.Select(a => a.Name).ToArray();
        _path = Path.Combine(Path.GetTempPath(), "bench-bundle.uab");
        File.WriteAllBytes(_path, BundleFile.Write("icons.uab", assets));
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark(Baseline = true)]
    public int ReadAllBytes() => File.ReadAllBytes(_path).Length;

    [Benchmark]
    public int OpenAndLoad100()
    {
        var bundle = AssetBundle.LoadFromFile(_path)!;
        var n = 0;
        foreach (var name in _names)
            if (bundle.LoadAsset(name) is not null) n++;
        bundle.Unload(true);
        return n;
    }
}
