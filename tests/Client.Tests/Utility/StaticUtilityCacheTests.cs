/*
 * Exercises the grey and animator helpers of StaticUtility against small asset bundles that the
 * constructor builds and a headless client loads. xUnit makes a new instance per test, so each
 * test has its own bundles, client and object cache state. The grey material and the controller
 * arrive asynchronously: a test starts the request, pumps the host with RunUntilReal until the
 * effect shows, and then asserts. The list of client errors serves as the check that late
 * callbacks coped with destroyed objects.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Utility;

/// <summary>Greying a UI subtree with the grey material from the object cache, and animator controllers from it.</summary>
public sealed class StaticUtilityCacheTests : IDisposable
{
    private readonly BundleFixture _fx;
    private readonly ClientHost _client;

    public StaticUtilityCacheTests()
    {
        // The Hero controller has the single state Run, whose clip ends with a key at 2; the
        // animator test reads that back as a duration of 2.
        _fx = new BundleFixture()
            .File("bundles/ui_common.uab/UIDefaultGrey.mat.json", """{ "shader": "UI/Grayscale" }""")
            .File("bundles/anim.uab/run.anim.json", """{ "curves": [ { "property": "position", "keys": [[0, 0, 0, 0], [2, 4, 0, 0]] } ] }""")
            .File("bundles/anim.uab/Hero.controller.json", """{ "states": [ { "name": "Run", "clip": "run" } ] }""")
            .File("lua/Core/Launcher.lua", "print('hi')")
            .File("configtable/Tables/Hero.lua", "return {}")
            .File("pb/login.pb", "descriptor");
        // The bundles are built before the client takes its options, and Init is awaited so that
        // no test requests an asset from an uninitialised ResManager.
        _fx.Build();
        _client = new ClientHost(_fx.HostOptions);
        Host.Await(ResManager.instance.Init());
    }

    public void Dispose()
    {
        // The client goes first, while the bundle files it may still use exist.
        _client.Dispose();
        _fx.Dispose();
    }

    private HeadlessHost Host => _client.Host;

    private static Image Child(SceneObject parent, string name, bool active = true)
    {
        var go = new SceneObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go.AddComponent<Image>();
    }

    [Fact]
    public void A_subtree_turns_grey_but_its_exceptions_and_graphics_destroyed_meanwhile_are_skipped()
    {
        var root = new SceneObject("root", typeof(RectTransform));
        var a = Child(root, "a");
        var hidden = Child(root, "hidden", active: false);
        var spared = Child(root, "spared");
        var doomed = Child(root, "doomed");

        StaticUtility.SetRootGrey(root, true, new[] { spared.SceneObject });
        // Destroyed after the request and before the host is pumped, so the arriving material
        // finds a graphic that is gone.
        EngineObject.DestroyImmediate(doomed.SceneObject);
        Assert.True(Host.RunUntilReal(() => a.Material.Name == StaticUtility.GREY_MAT));
        Assert.Equal("UI/Grayscale", a.Material.Shader.Name);
        // Inactive children are greyed too, and they share one material instance with the active
        // ones.
        Assert.Same(a.Material, hidden.Material);
        Assert.Same(Material.DefaultUI, spared.Material);
        Assert.True(ObjectCache.instance.TryGetRecord(StaticUtility.GREY_MAT, out var rec) && rec.IsBelongedModule("public"));
        Assert.Empty(_client.Errors);

        StaticUtility.SetRootGrey(root, false);
        Assert.Same(Material.DefaultUI, a.Material);
        Assert.Same(Material.DefaultUI, hidden.Material);
        StaticUtility.SetRootGrey(null, true);
    }

    [Fact]
    public void One_graphic_turns_grey_when_the_material_arrives_unless_it_is_gone()
    {
        var root = new SceneObject("root", typeof(RectTransform));
        var kept = Child(root, "kept");
        var gone = Child(root, "gone");
        StaticUtility.SetGraphicToGrey(kept, true);
        StaticUtility.SetGraphicToGrey(gone, true);
        EngineObject.DestroyImmediate(gone.SceneObject);
        Assert.True(Host.RunUntilReal(() => kept.Material.Name == StaticUtility.GREY_MAT));
        Assert.Empty(_client.Errors);
        // Switching back needs no pumping: the default material is in place when the call returns.
        StaticUtility.SetGraphicToGrey(kept, false);
        Assert.Same(Material.DefaultUI, kept.Material);
    }

    [Fact]
    public void A_cached_controller_is_installed_wrapped_in_an_override_controller()
    {
        var done = false;
        ObjectCache.instance.CacheAssets(false, "g", null, () => done = true, "Hero");
        Assert.True(Host.RunUntilReal(() => done));
        var animator = new SceneObject("actor").AddComponent<Animator>();
        Assert.True(StaticUtility.SetAnimatorController(animator, "Hero"));
        var installed = Assert.IsType<AnimatorOverrideController>(animator.RuntimeAnimatorController);
        // The wrapper refers to the cached controller itself, not to a copy.
        Assert.Same(ObjectCache.instance.SharedObjectByType("Hero", null), installed.RuntimeController);
        Assert.Equal(2f, StaticUtility.GetOnlyOneMotionDuration(animator));
    }
}
