/*
 * Drives a client host whose memory reading comes from a test field, so passing the limit takes
 * one assignment and a step of the host. The constructor builds the host over the fixture's
 * folders and waits for the bundle manager. The test then loads one asset that it drops and one
 * that the object cache records, raises the reading, and checks which of the two survives.
 */
using System.Runtime.CompilerServices;
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Resources;

/// <summary>Passing the memory limit reaches the bundle manager's low-memory handler, which frees what nothing holds.</summary>
public sealed class LowMemoryTests : IDisposable
{
    private readonly BundleFixture _fx = BundleFixture.Standard();
    private readonly ClientHost _client;
    /// <summary>
    /// The MemoryReader lambda captures this instance, so the host sees each new value: 10 is under
    /// the limit of 1000, 5000 is over it.
    /// </summary>
    private long _used = 10;

    public LowMemoryTests()
    {
        var o = _fx.HostOptions;
        _client = new ClientHost(new HostOptions
        {
            PackagedPath = o.PackagedPath, PersistentPath = o.PersistentPath, MirrorLog = false,
            MemoryLimitBytes = 1000, MemoryReader = () => _used,
        });
        _client.Host.Await(ResManager.instance.Init());
    }

    public void Dispose()
    {
        _client.Dispose();
        _fx.Dispose();
    }

    /// <summary>
    /// Kept out of line so that the strong references to the bundle and the asset end with this
    /// frame and cannot keep the asset alive in the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference<EngineObject> LoadNotesAndDrop()
    {
        AssetBundle? bundle = null;
        _client.Host.Await(ResManager.instance.LoadBundle("ui_b.uab", "test", false, b => bundle = b));
        return new WeakReference<EngineObject>(bundle!.LoadAsset("notes")!);
    }

    /// <summary>Asked apart so that no hidden local of the test keeps the target alive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool IsAlive(WeakReference<EngineObject> w) => w.TryGetTarget(out _);

    [Fact]
    public void Passing_the_limit_runs_the_low_memory_handler_and_frees_unheld_assets()
    {
        var notes = LoadNotesAndDrop();
        var cached = false;
        ObjectCache.instance.CacheAssets(false, "ui", null, () => cached = true, "Item");
        Assert.True(_client.Host.RunUntilReal(() => cached));
        // With the reading still at 10 the dropped asset must survive, which ties its later loss
        // to the raised reading.
        _client.Host.Step(2);
        Assert.DoesNotContain(_client.Warnings, w => w.Contains("Low memory detected"));
        Assert.True(IsAlive(notes));

        _used = 5000;
        _client.Host.Step(1.5);
        Assert.Contains("Low memory detected. GC and UnloadUnusedAssets.", _client.Warnings);
        Assert.False(IsAlive(notes));
        // The cache record's asset is untouched.
        Assert.NotNull(ObjectCache.instance.CreateObject("Item", true, null));
    }
}
