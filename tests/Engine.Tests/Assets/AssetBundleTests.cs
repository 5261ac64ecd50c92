/*
 * Checks that bundles written by BundleFile come back with the same assets, that damaged ones are
 * refused, and what unloading does to loaded objects. It also covers the dependency manifest and
 * the wave and shader codecs. Sample supplies the bytes for most bundle tests, and OpenFile loads
 * from disk by running the host until the load has finished. Files go into a temp folder made for
 * the one test.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bundle-tests-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public AssetBundleTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// The delete is not guarded, so on Windows a bundle file still held open would fail the test
    /// here.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    private static byte[] Sample() => BundleFile.Write("sample.uab", new[]
    {
        new BundleAsset("Hello", "text", "héllo"u8.ToArray()),
        new BundleAsset("Data", "text", new byte[] { 1, 2, 3 }, new[] { new BundleAsset("Data.part", "text", new byte[] { 9 }) }),
        new BundleAsset("Skel", "skeleton", "{\"bones\":[]}"u8.ToArray()),
    });

    /// <summary>
    /// Runs the host until the task is complete, so reading Result does not block. Gives null for a
    /// file that cannot be opened as a bundle.
    /// </summary>
    private AssetBundle? OpenFile(string path)
    {
        var t = AssetBundle.LoadFromFileAsync(path);
        Assert.True(_host.RunUntilReal(() => t.IsCompleted));
        return t.Result;
    }

    [Fact]
    public void Opens_from_a_file_and_keeps_nothing_open()
    {
        var path = Path.Combine(_dir, "sample.uab");
        File.WriteAllBytes(path, Sample());
        var b = OpenFile(path)!;
        File.WriteAllBytes(path, new byte[] { 0 }); // the file can change under an open bundle
        Assert.Equal("sample.uab", b.Name);
        Assert.Equal(new[] { "Hello", "Data", "Skel" }, b.GetAllAssetNames());
        // The asset is stored as Hello, so lookup by name ignores case.
        Assert.Equal("héllo", b.LoadAsset<TextAsset>("hello")!.Text);
        var all = b.LoadAssetWithSubAssets("Data");
        Assert.Equal(new[] { "Data", "Data.part" }, all.Select(o => o.Name));
        Assert.Same(all[0], b.LoadAsset("Data"));
        // Hello, Data and the nested Data.part make three: sub-assets count here, although
        // GetAllAssetNames lists top-level assets alone.
        Assert.Equal(3, b.LoadAllAssets<TextAsset>().Length);
        Assert.Equal("{\"bones\":[]}", Assert.Single(b.LoadAllAssets<Engine.Skeletal.SkeletonDataAsset>()).Json);
        Assert.Null(b.LoadAsset("Missing"));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    public void A_missing_or_damaged_file_gives_none(string damage)
    {
        var path = Path.Combine(_dir, "x.uab");
        var bytes = Sample();
        // The missing case matches no branch, so no file is written for it.
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..^7]); break;
            case "flipped": bytes[20] ^= 0x40; File.WriteAllBytes(path, bytes); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
        }
        Assert.Null(OpenFile(path));
        Assert.Null(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void Unloading_with_objects_destroys_them_and_without_keeps_them()
    {
        var a = AssetBundle.LoadFromMemory(Sample())!;
        var keep = a.LoadAsset("Hello")!;
        a.Unload(false);
        Assert.True(keep != null);
        Assert.Empty(a.GetAllAssetNames());
        Assert.True(a.IsDestroyed);

        var b = AssetBundle.LoadFromMemory(Sample())!;
        var gone = b.LoadAsset("Hello")!;
        b.Unload(true);
        // The variable still holds a reference, but a destroyed object compares equal to null. The
        // operator is used for that reason, as a plain reference check would not see the
        // destruction.
        Assert.True(gone == null);
        Assert.DoesNotContain(b, AssetBundle.AllLoaded);
    }

    [Fact]
    public void Manifest_lists_direct_and_indirect_dependencies_once()
    {
        // The graph has a cycle, a to b and c, both to d, and d back to a. The walk must end, list
        // d once although two paths reach it, and leave out a itself.
        var m = BundleManifest.Create(new Dictionary<string, string[]>
        {
            ["a"] = new[] { "b", "c" }, ["b"] = new[] { "d" }, ["c"] = new[] { "d" }, ["d"] = new[] { "a" },
        });
        Assert.Equal(new[] { "b", "c", "d" }, m.GetAllDependencies("a"));
        Assert.Equal(new[] { "d" }, m.GetDirectDependencies("c"));
        Assert.Empty(m.GetAllDependencies("zzz"));
        var back = BundleManifest.FromJson(m.ToJsonBytes());
        Assert.Equal(m.GetAllAssetBundles(), back.GetAllAssetBundles());
    }

    [Fact]
    public void Wave_files_decode_into_clips()
    {
        var pcm = new short[] { 0, 16384, -16384, 32767 };
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            // Four 16-bit samples are 8 data bytes, so the RIFF size is 36 + 8 = 44. Two channels
            // of 2 bytes make a 4-byte frame, hence 8000 * 4 bytes per second. The u8 literals are
            // written raw, whereas a string would get a length prefix.
            w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(8000); w.Write(8000 * 4); w.Write((short)4); w.Write((short)16);
            w.Write("data"u8); w.Write(pcm.Length * 2); foreach (var s in pcm) w.Write(s);
        }
        var clip = AudioClipCodec.Parse("beep", ms.ToArray());
        Assert.Equal(2, clip.Channels);
        Assert.Equal(8000, clip.Frequency);
        // Samples are counted per channel, 4 / 2 = 2, while Samples is one scaled array in which
        // 16384 / 32768 gives 0.5.
        Assert.Equal(2, clip.SampleCount);
        Assert.Equal(2f / 8000, clip.Length);
        Assert.Equal(0.5f, clip.Samples[1]);
        Assert.Throws<InvalidDataException>(() => AudioClipCodec.Parse("bad", "RIFFxxxxWAVE"u8));
    }

    [Fact]
    public void Shader_files_import_into_bundles_and_are_found_by_their_name_once_loaded()
    {
        var source = Path.Combine(_dir, "Glow.shader");
        File.WriteAllText(source, "#shader Content/Glow\n#pass\n#blend additive\n#fragment\nout vec4 c;\nvoid main() { c = vec4(1.0); }\n");
        var broken = Path.Combine(_dir, "Broken.shader");
        File.WriteAllText(broken, "#fragment\nvoid main() {\n");
        Assert.True(AssetCodecs.TryFindForSource("Glow.shader", out var codec, out var name));
        Assert.Equal(ShaderCodec.KindName, codec.Kind);
        Assert.Equal("Glow", name);
        Assert.Throws<InvalidDataException>(() => codec.Import("Broken", broken));
        var path = Path.Combine(_dir, "shaders.uab");
        File.WriteAllBytes(path, BundleFile.Write("shaders.uab", new[] { codec.Import("Glow", source) }));
        // Importing does not register the shader; loading it from the bundle does. Find uses the
        // name on the #shader line, whereas the bundle knows the asset by its file name, Glow.
        Assert.Null(Shader.Find("Content/Glow"));
        var b = OpenFile(path)!;
        var shader = b.LoadAsset<Shader>("Glow")!;
        Assert.Equal("Content/Glow", shader.Name);
        Assert.Same(shader, Shader.Find("Content/Glow"));
        Assert.Equal(BlendMode.Additive, shader.Passes[0].Blend);
        b.Unload(true);
        Assert.Null(Shader.Find("Content/Glow"));
    }
}
