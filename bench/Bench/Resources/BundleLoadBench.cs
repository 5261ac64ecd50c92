/*
 * Writes one bundle of small sprite textures to the temp folder, then times opening, loading and
 * unloading it against a bare read of the same file. The setup leaves the path and the asset names
 * in fields, and both benchmarks depend on them. The cleanup deletes the file.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench.Resources;

/// <summary>Opening a bundle and loading its 100 sprites (32 x 32 PNG textures with their sprites) beside reading the same file's bytes with File.ReadAllBytes.</summary>
[MemoryDiagnoser]
public class BundleLoadBench
{
    private const int Assets = 100;

    private string _path = "";
    private string[] _names = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        var assets = new List<BundleAsset>();
        for (int i = 0; i < Assets; i++)
        {
            // The index becomes the red channel, so no two images are equal while Assets stays at
            // or below 256.
            var png = Texture2D.Solid(32, 32, new Color32((byte)i, 128, 255, 255)).EncodeToPNG();
            var name = $"icon_{i:000}";
            assets.Add(new BundleAsset(name, TextureCodec.KindName, png, new[] { new BundleAsset(name, TextureCodec.SpriteKindName, "{}"u8.ToArray()) }));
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
        // Only assets that come back as a Sprite are counted, so a full load returns 100.
        foreach (var name in _names)
            if (bundle.LoadAsset(name, typeof(Sprite)) is Sprite) n++;
        bundle.Unload(true);
        return n;
    }
}
