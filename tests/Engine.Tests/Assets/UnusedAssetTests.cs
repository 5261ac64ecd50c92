/*
 * Checks which decoded assets UnloadUnusedAssets frees, depending on how they are held. Open
 * builds an in-memory bundle of three text assets; a test loads some, holds them through a
 * component field, a plain list or only a weak reference, unloads, and then loads the same names
 * again. Whether the second load returns the same object or a new one tells what happened to the
 * first.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.Assets;

/// <summary>Unloading unused assets frees the decoded bundle assets nothing holds and keeps the held ones as they are.</summary>
public sealed class UnusedAssetTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public void Dispose() => _host.Dispose();

    private sealed class Holder : Behaviour
    {
        public EngineObject? Asset;
    }

    private static AssetBundle Open() => AssetBundle.LoadFromMemory(BundleFile.Write("unused.uab", new[]
    {
        new BundleAsset("Held", "text", "held"u8.ToArray()),
        new BundleAsset("Loose", "text", "loose"u8.ToArray()),
        new BundleAsset("Scripted", "text", "scripted"u8.ToArray()),
    }))!;

    /// <summary>
    /// Kept out of line so the strong reference dies with this frame; inlined, it could stay alive
    /// in the test's own frame and the asset would count as held.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<EngineObject> LoadAndDrop(AssetBundle bundle, string name) => new(bundle.LoadAsset(name)!);

    [Fact]
    public void Only_assets_nothing_holds_are_freed_and_held_ones_stay_the_same_objects()
    {
        var bundle = Open();
        var holder = new SceneObject("holder").AddComponent<Holder>();
        holder.Asset = bundle.LoadAsset("Held");
        var scripted = new List<object> { bundle.LoadAsset("Scripted")! }; // a holder outside the scene (a script's table)
        var loose = LoadAndDrop(bundle, "Loose");

        // Three assets are loaded and two are held, so exactly one is freed.
        Assert.Equal(1, BuiltinResources.UnloadUnusedAssets());

        Assert.False(loose.TryGetTarget(out _));
        Assert.Same(holder.Asset, bundle.LoadAsset("Held"));
        Assert.Same(scripted[0], bundle.LoadAsset("Scripted"));
        var again = bundle.LoadAsset<TextAsset>("Loose");
        Assert.Equal("loose", again!.Text);
        Assert.Same(again, bundle.LoadAsset("Loose"));
        // A bundle unloaded with its objects still destroys the ones it took back.
        bundle.Unload(true);
        Assert.True(holder.Asset!.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_asset_is_not_taken_back()
    {
        var bundle = Open();
        var holder = new SceneObject("holder").AddComponent<Holder>();
        holder.Asset = bundle.LoadAsset("Held");
        // The field still refers to the destroyed object, so it is reachable when the unload runs;
        // being held must not be enough for the bundle to hand it out again.
        EngineObject.DestroyImmediate(holder.Asset);
        BuiltinResources.UnloadUnusedAssets();
        var fresh = bundle.LoadAsset<TextAsset>("Held");
        Assert.NotNull(fresh);
        Assert.False(fresh!.IsDestroyed);
        Assert.NotSame(holder.Asset, fresh);
    }
}
