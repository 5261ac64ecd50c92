using Client.Library;
using Engine;
using Engine.UI;

namespace Client.Tests.Support;

/// <summary>The demo's battle and hero bundles, built and opened on a client host with an overlay canvas.</summary>
public sealed class BattleFixture : IDisposable
{
    private readonly BundleFixture _fx = new();

    public BattleFixture()
    {
        foreach (var bundle in new[] { "demo_hero.uab", "demo_battle.uab" })
        {
            var from = Path.Combine(RepoContent.Content, "bundles", bundle);
            var to = Path.Combine(_fx.Content, "bundles", bundle);
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        }
        _fx.File("lua/Core/Launcher.lua", "print('hi')").File("configtable/Tables/T.lua", "return {}").File("pb/x.pb", "x");
        var result = _fx.Build();
        Client = new ClientHost(_fx.HostOptions);
        Host.Await(ResManager.instance.Init());
        Canvas = new SceneObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
    }

    public ClientHost Client { get; }
    public HeadlessHost Host => Client.Host;
    public Canvas Canvas { get; }

    /// <summary>Caches the names into the group and runs frames until the task is served.</summary>
    public void Cache(string group, params string[] names)
    {
        var done = false;
        ObjectCache.instance.CacheAssets(false, group, null, () => done = true, names);
        Assert.True(Host.RunUntilReal(() => done, 5), "cache task did not finish: " + string.Join("\n", Client.Log.Select(e => e.Message)));
    }

    /// <summary>Runs frames until the condition holds (loads finish on worker threads).</summary>
    public void Until(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntilReal(condition, 5), what + "\n" + string.Join("\n", Client.Log.Select(e => e.Type + ": " + e.Message)));

    /// <summary>A rectangle under the canvas at a world position.</summary>
    public RectTransform Rect(string name, Vector3 position, Transform? parent = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent ?? Canvas.Transform, false);
        o.Transform.Position = position;
        return (RectTransform)o.Transform;
    }

    public void Dispose()
    {
        // the bundle manager outlives a host in this process: leave it holding nothing of this fixture's folder
        if (ObjectCache.IsAlive) ObjectCache.instance.Clear();
        Client.Dispose();
        _fx.Dispose();
    }
}
