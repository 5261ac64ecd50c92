using Client.Library;
using Engine;
using Engine.UI;

namespace Client.Tests.Support;

/// <summary>
/// The demo hero's bundle plus icons, materials, effects and timelines, built and opened on a client host with a canvas;
/// <see cref="Cache"/> loads names into a group and waits.
/// </summary>
public sealed class SkeletalFixture : IDisposable
{
    private readonly BundleFixture _fx = new();

    public SkeletalFixture()
    {
        var hero = Path.Combine(RepoContent.Content, "bundles", "demo_hero.uab");
        foreach (var f in Directory.GetFiles(hero)) File.Copy(f, Path.Combine(Dir("bundles/demo_hero.uab"), Path.GetFileName(f)));
        var png = File.ReadAllBytes(Path.Combine(hero, "HeroAtlasPage.png"));
        foreach (var n in new[] { "IconA", "IconB", "IconC" })
        {
            File.WriteAllBytes(Path.Combine(Dir("bundles/icons.uab"), n + ".png"), png);
            File.WriteAllBytes(Path.Combine(Dir("bundles/pictures.uab"), "Pic" + n[^1] + ".png"), png);
            File.WriteAllText(Path.Combine(Dir("bundles/pictures.uab"), "Pic" + n[^1] + ".png.meta.json"), """{"type": "texture"}""");
        }
        _fx.File("bundles/fx.uab/Glow.mat.json", """{ "shader": "UI/Additive" }""")
           .File("bundles/fx.uab/FxA.prefab.json", """{ "name": "FxA", "components": [ { "type": "Engine.Transform" } ] }""")
           .File("bundles/fx.uab/FxB.prefab.json", """{ "name": "FxB", "components": [ { "type": "Engine.Transform" } ] }""")
           .File("bundles/fx.uab/Blink.timeline.json", """
                { "duration": 0.5, "tracks": [ { "type": "animation", "name": "Animation Track", "clips": [ { "start": 0, "duration": 0.5,
                  "animation": { "curves": [ { "property": "scale", "keys": [[0, 0, 0, 1], [0.5, 1, 1, 1]] } ] } } ] } ] }
                """)
           .File("bundles/fx.uab/Full.timeline.json", """
                { "duration": 0.5, "tracks": [
                  { "type": "animation", "name": "Activation Track", "clips": [] },
                  { "type": "animation", "name": "Animation Track", "clips": [ { "start": 0, "duration": 0.5,
                    "animation": { "curves": [ { "property": "scale", "keys": [[0, 0, 0, 1], [0.5, 1, 1, 1]] } ] } } ] } ] }
                """);
        _fx.Build();
        Client = new ClientHost(_fx.HostOptions);
        Host.Await(ResManager.instance.Init());
        Canvas = new SceneObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        Canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
    }

    public ClientHost Client { get; }
    public HeadlessHost Host => Client.Host;
    public ObjectCache ObjectCache => ObjectCache.instance;
    public Canvas Canvas { get; }

    private string Dir(string relative)
    {
        var d = Path.Combine(_fx.Content, relative);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>Caches the names into the group and runs frames until the task is served.</summary>
    public void Cache(string group, params string[] names)
    {
        var done = false;
        ObjectCache.CacheAssets(false, group, null, () => done = true, names);
        Assert.True(Host.RunUntilReal(() => done), "cache task did not finish");
    }

    /// <summary>Runs frames until the condition holds (loads finish on worker threads).</summary>
    public void Until(Func<bool> condition, string what) =>
        Assert.True(Host.RunUntilReal(condition, 3), what + "\n" + string.Join(",", AssetBundle.AllLoaded.Select(b => b.Name + ":" + string.Join("/", b.GetAllAssetNames()))) + "\n" + string.Join("\n", Client.Log.Select(e => e.Type + ": " + e.Message)));

    public void Dispose()
    {
        // the bundle manager outlives a host in this process: leave it holding nothing of this fixture's folder
        if (ObjectCache.IsAlive) ObjectCache.Clear();
        Client.Dispose();
        _fx.Dispose();
    }
}
