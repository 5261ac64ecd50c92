/*
 * Measures skeletal animation in two ways: inside the engine's frame loop, and as bare runtime
 * calls without a host. Each benchmark has its own setup, which fills either the host or the list
 * of bare skeletons. Both skeleton setups use the same generated chain, whose JSON is turned into
 * an asset with a one-region atlas. The tweened sprites run through the same frame call as the
 * scene skeletons, which makes them comparable.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Skeletal;

namespace Bench.Skeletal;

/// <summary>
/// One frame of 100 scene skeletons of 30 bones (a chain, one quad per bone, every bone keyed), their animation states advanced
/// and meshes built, beside one frame of 100 sprites moved by looping tweens; and the runtime alone (no frame loop).
/// </summary>
[MemoryDiagnoser]
public class SkeletonFrameBench
{
    private const int Count = 100, Bones = 30;
    private HeadlessHost? _host;
    private readonly List<(Skeleton S, AnimationState A, SkeletonMesh M)> _bare = new();

    public static string ChainJson()
    {
        // b0 is the root and has no parent; each later bone names the one before it, so b29 hangs
        // from b28. A change low in the chain therefore moves all the bones after it.
        var sb = new StringBuilder("{ \"bones\": [ { \"name\": \"b0\" }");
        for (int i = 1; i < Bones; i++) sb.Append($", {{ \"name\": \"b{i}\", \"parent\": \"b{i - 1}\", \"x\": 10, \"rotation\": 3 }}");
        sb.Append("], \"slots\": [");
        for (int i = 0; i < Bones; i++) sb.Append(i == 0 ? "" : ", ").Append($"{{ \"name\": \"s{i}\", \"bone\": \"b{i}\", \"attachment\": \"q\" }}");
        sb.Append("], \"attachments\": {");
        // The slot names and the attachment name q must match the slots written above, and the
        // region q must exist in the atlas that Asset builds.
        for (int i = 0; i < Bones; i++) sb.Append(i == 0 ? "" : ", ").Append($"\"s{i}\": {{ \"q\": {{ \"region\": \"q\", \"x\": 5, \"width\": 10, \"height\": 4 }} }}");
        sb.Append("}, \"animations\": { \"wave\": { \"bones\": {");
        // Rotation goes from 0 to 8 at 0.5 s and back to 0 at 1 s, with a curve on the first key
        // only. Translation runs from 0 to 1 over the same second.
        for (int i = 0; i < Bones; i++)
            sb.Append(i == 0 ? "" : ", ").Append($"\"b{i}\": {{ \"rotate\": [ {{ \"time\": 0, \"angle\": 0, \"curve\": [0.3, 0, 0.7, 1] }}, {{ \"time\": 0.5, \"angle\": 8 }}, {{ \"time\": 1, \"angle\": 0 }} ], \"translate\": [ {{ \"time\": 0, \"x\": 0 }}, {{ \"time\": 1, \"x\": 1 }} ] }}");
        sb.Append("} } } }");
        return sb.ToString();
    }

    private static SkeletonDataAsset Asset()
    {
        // The pixel array holds 16 x 16 pixels of four bytes, 1,024 in all. The atlas callback
        // returns this page whatever texture name it is given.
        var page = new Texture2D(16, 16, new byte[16 * 16 * 4]) { Name = "page" };
        var atlas = Atlas.Read("""{ "pages": [ { "texture": "page" } ], "regions": [ { "name": "q", "width": 16, "height": 16 } ] }"""u8, "chain", _ => page);
        return SkeletonDataAsset.Create("chain", ChainJson(), 0.01f, AtlasAsset.Create("chain", atlas));
    }

    [GlobalSetup(Targets = new[] { nameof(SkeletonsFrame) })]
    public void SetupSkeletons()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var asset = Asset();
        for (int i = 0; i < Count; i++)
        {
            var a = new SceneObject("skeleton" + i).AddComponent<SkeletonAnimation>();
            a.SkeletonDataAsset = asset;
            a.AnimationName = "wave";
            a.Loop = true;
            a.Initialize(false);
            // Start times are spread from 0 to 0.99 s over the one-second animation, so the
            // skeletons are not all in the same pose. This has to follow Initialize, as the state
            // and its current track are taken to exist here.
            a.AnimationState!.GetCurrent(0)!.TrackTime = i * 0.01f;
        }
        // A few frames run before the measurement, which keeps first-frame work out of it.
        _host.RunFrames(3);
    }

    [GlobalSetup(Targets = new[] { nameof(TweenedSpritesFrame) })]
    public void SetupSprites()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var tex = Texture2D.Solid(16, 16, new Color32(255, 255, 255, 255));
        for (int i = 0; i < Count; i++)
        {
            var go = new SceneObject("sprite" + i);
            go.AddComponent<SpriteRenderer>().Sprite = Sprite.FromTexture(tex);
            // Endless loops keep the tweens alive however many frames the benchmark runs.
            go.Transform.TweenMove(new Vector3(i, 5, 0), 1).SetLoops(-1, LoopType.Yoyo);
        }
        _host.RunFrames(3);
    }

    /// <summary>
    /// No host is created here, so _host stays null and Cleanup has to allow for that.
    /// </summary>
    [GlobalSetup(Targets = new[] { nameof(RuntimeOnly) })]
    public void SetupBare()
    {
        var data = Asset().GetSkeletonData()!;
        for (int i = 0; i < Count; i++)
        {
            var s = new Skeleton(data);
            var a = new AnimationState(data);
            a.SetAnimation(0, "wave", true).TrackTime = i * 0.01f;
            _bare.Add((s, a, new SkeletonMesh()));
        }
    }

    /// <summary>The frame loop with 100 skeletons: states advanced, skeletons posed, meshes built.</summary>
    [Benchmark]
    public void SkeletonsFrame() => _host!.Frame(1 / 60.0);

    /// <summary>The reference: the frame loop with 100 sprites moved by tweens.</summary>
    [Benchmark(Baseline = true)]
    public void TweenedSpritesFrame() => _host!.Frame(1 / 60.0);

    /// <summary>The runtime alone for the 100: update, apply, world transforms, mesh.</summary>
    [Benchmark]
    public int RuntimeOnly()
    {
        int v = 0;
        foreach (var (s, a, m) in _bare)
        {
            // The order matters: time is advanced, the pose is applied to the skeleton, world
            // transforms are computed from that pose, and the mesh is built last from the result.
            a.Update(1 / 60f);
            a.Apply(s);
            s.UpdateWorldTransform();
            m.Build(s);
            v += m.VertexCount;
        }
        return v;
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
