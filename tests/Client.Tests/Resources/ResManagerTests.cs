/*
 * Checks how the bundle manager maps asset names to bundles, opens bundles with their dependencies
 * and releases them by module. Tests that load call Init first, which reads the mapping from
 * globalconfig.uab and keeps that bundle open as permanent; tests of mapping text alone go
 * straight to ParseMapping. Modules act as holders: a bundle closes when its last module leaves,
 * unless it is permanent. Loading runs as tasks on the headless host, so a test must pump the host
 * before it looks at results.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Resources;

public sealed class ResManagerTests : IDisposable
{
    private readonly BundleFixture _fx = BundleFixture.Standard();
    private readonly ClientHost _client;

    public ResManagerTests() => _client = new ClientHost(_fx.HostOptions);

    public void Dispose()
    {
        _client.Dispose();
        _fx.Dispose();
    }

    private HeadlessHost Host => _client.Host;

    private ResManager Init()
    {
        var rm = ResManager.instance;
        Host.Await(rm.Init());
        return rm;
    }

    [Fact]
    public void Mapping_first_line_wins_lookups_ignore_case_and_short_lines_are_skipped()
    {
        var rm = ResManager.instance;
        // A line is a bundle followed by its assets. Icon2 stands in two lines and keeps
        // ui_common.uab; the blank line and lonely.uab add nothing; the comma at the end of the
        // last line gives an empty asset name, so "" leads to trail.uab.
        rm.ParseMapping("ui_common.uab,Icon1,Icon2\r\nui_extra.uab,Icon2,Icon3\r\n\r\nlonely.uab\r\ntrail.uab,Tail,");
        Assert.Equal("ui_common.uab", rm.BundlePathByAssetName("Icon2"));
        Assert.Equal("ui_common.uab", rm.BundlePathByAssetName("icon1"));
        Assert.Equal("ui_extra.uab", rm.AssetPathByAssetName("Icon3"));
        Assert.Equal("trail.uab", rm.BundlePathByAssetName(""));
        Assert.Null(rm.BundlePathByAssetName("lonely.uab"));
        // For an unknown name this lookup answers an empty string and logs an error, where
        // BundlePathByAssetName answers null.
        Assert.Equal("", rm.AssetPathByAssetName("Nope"));
        Assert.Contains(_client.Errors, e => e == "Nope 不存在任何bundle对应" || e.Contains("没有找到对应的Asset Nope!"));
    }

    [Fact]
    public void A_second_line_for_one_bundle_fails_Init()
    {
        var bytes = BundleFile.Write("globalconfig.uab",
            new[] { new BundleAsset("asset_mapping.txt", "text", "a.uab,X\r\na.uab,Y"u8.ToArray()) });
        // Replaces the fixture's file before Init reads it. An asset listed twice is tolerated,
        // but a bundle listed twice stops Init.
        File.WriteAllBytes(Path.Combine(_fx.Packaged, "globalconfig.uab"), bytes);
        var rm = ResManager.instance;
        var task = rm.Init();
        Assert.True(Host.RunUntilReal(() => task.IsCompleted));
        // A task wraps its failure in an AggregateException, so the real one is the inner
        // exception.
        Assert.IsType<InvalidDataException>(task.Exception!.InnerException);
        Assert.False(rm.Initialized);
    }

    [Theory]
    [InlineData("../outside.uab")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b.uab")]
    public void Rooted_or_climbing_bundle_names_are_refused(string name)
    {
        var rm = Init();
        // The third case starts inside the folder but climbs two levels after one step down, so it
        // ends above the root. The bad line is dropped while the line after it still counts.
        rm.ParseMapping($"{name},Evil\r\ngood.uab,Fine");
        Assert.Null(rm.BundlePathByAssetName("Evil"));
        Assert.Equal("good.uab", rm.BundlePathByAssetName("Fine"));
        AssetBundle? got = null;
        var called = false;
        // The name is refused here as well, not only in the mapping. The callback still runs, with
        // null, so a waiting caller is not left hanging.
        Host.Await(rm.LoadBundle(name, "M", false, b => { got = b; called = true; }));
        Assert.True(called);
        Assert.Null(got);
        Assert.Contains(_client.Errors, e => e.Contains(name) && e.Contains("Refused"));
    }

    [Fact]
    public void Loading_a_bundle_opens_its_dependency_first_and_both_hold_the_module_until_released()
    {
        var rm = Init();
        // Taken after Init, so the later + 2 stands for ui_a.uab and tex.uab alone.
        var before = rm.bundleCount(); // globalconfig
        AssetBundle? got = null;
        Host.Await(rm.LoadBundle("ui_a.uab", "M", false, b => got = b));
        Assert.Equal("ui_a.uab", got!.Name);
        Assert.True(rm.TryGetLoaded("tex.uab", out var tex));
        Assert.True(rm.TryGetLoaded("ui_a.uab", out var a));
        Assert.True(tex.belongModule("M") && a.belongModule("M"));
        Assert.Equal(before + 2, rm.bundleCount());

        Host.Await(rm.LoadBundle("ui_b.uab", "N", false, null));
        // ui_b.uab depends on tex.uab too, so the shared dependency now has two holders and
        // outlives the release of M.
        Assert.Equal("M,N", tex.modules());

        rm.UnloadBundleInModule("M");
        Assert.False(rm.TryGetLoaded("ui_a.uab", out _));
        Assert.True(rm.TryGetLoaded("tex.uab", out _)); // N still holds it
        Assert.Null(a.bundle);
        rm.UnloadBundleInModule("N");
        Assert.Equal(before, rm.bundleCount());
        Assert.True(rm.TryGetLoaded("globalconfig.uab", out var global) && global.IsPermanet);
    }

    [Fact]
    public void A_permanent_bundle_stays_after_its_modules_are_released_until_Clear()
    {
        var rm = Init();
        Host.Await(rm.LoadBundle("ui_b.uab", "M", true, null));
        // Loading again without the permanent flag must not take the mark away.
        Host.Await(rm.LoadBundle("ui_b.uab", "N", false, null));
        rm.UnloadBundleInModule("M");
        rm.UnloadBundleInModule("N");
        Assert.True(rm.TryGetLoaded("ui_b.uab", out var b) && b.IsPermanet && b.canClear == false);
        // The dependency of a permanent bundle has to stay as well, or the bundle would lose what
        // it refers to.
        Assert.True(rm.TryGetLoaded("tex.uab", out _));
        // The upper-case path must find the same bundle, because lookups ignore case.
        rm.refreshBundleModule("UI_B.UAB", "Z", false);
        Assert.True(b.belongModule("Z"));
        rm.Clear();
        Assert.Equal(0, rm.bundleCount());
        Assert.False(rm.Initialized);
    }

    [Fact]
    public void InitLoadLua_fills_the_tables_with_dotted_names_and_enciphered_bytes()
    {
        var rm = Init();
        Host.Await(rm.InitLoadLua());
        var script = rm.loadLua("Core.Launcher.lua");
        Assert.NotNull(script);
        // The 11 bytes fill (11 + 3) / 4 = 3 words in integer division; one more word makes 4, so
        // 16 bytes are expected. The configuration table below comes back as plain bytes.
        Assert.Equal(4 * ((11 + 3) / 4 + 1), script!.Length); // "print('hi')" enciphered
        Assert.Null(rm.loadLua("Core.Missing.lua"));
        Assert.Equal("return {}"u8.ToArray(), rm.loadConfTable("Tables.Hero.lua"));
        Assert.Equal(new[] { "login.pb" }, rm.pbNames());
        Assert.Equal(4, rm.bundleCount()); // globalconfig and the three Lua bundles stay: permanent
    }

    [Fact]
    public void A_missing_bundle_without_a_download_address_fails_at_once_naming_it_and_every_waiting_load_ends_empty()
    {
        var rm = Init();
        rm.ParseMapping("ghost.uab,Ghost");
        var results = new List<AssetBundle?>();
        // Both loads start before the host is pumped, and each caller must get its own callback
        // with null.
        var t1 = rm.LoadBundle("ghost.uab", "A", false, b => results.Add(b));
        var t2 = rm.LoadBundle("ghost.uab", "B", false, b => results.Add(b));
        Host.Await(Task.WhenAll(t1, t2));
        Assert.Equal(new AssetBundle?[] { null, null }, results);
        Assert.Contains(_client.Errors, e => e.Contains("ghost.uab") && e.Contains("no download address"));
        Assert.False(rm.IsBundleInLoading("ghost.uab"));
        Assert.False(Directory.Exists(Path.Combine(_fx.Packaged, "ghost.uab")));
    }

    [Fact]
    public void A_damaged_persistent_bundle_is_reported_damaged_not_missing()
    {
        var rm = Init();
        var updated = ResourceSettings.GetBundlePath("ui_a.uab");
        Directory.CreateDirectory(Path.GetDirectoryName(updated)!);
        // The persistent copy is preferred, and these five bytes are no readable bundle. The null
        // result shows that the packaged copy, which other tests load, is not used in its place.
        File.WriteAllBytes(updated, new byte[] { 1, 2, 3, 4, 5 });
        AssetBundle? result = null;
        Host.Await(rm.LoadBundle("ui_a.uab", "A", false, b => result = b));
        Assert.Null(result);
        Assert.Contains(_client.Errors, e => e.Contains("ui_a.uab") && e.Contains("is damaged") && e.Contains(updated));
        Assert.DoesNotContain(_client.Errors, e => e.Contains("neither resource folder"));
    }

    [Theory]
    [InlineData("http://h/res", "http://h/res/")]
    [InlineData("http://h/res/", "http://h/res/")]
    public void DownBundlePath_ends_in_a_slash(string set, string expected)
    {
        // A slash is added only when missing, so a bundle name can be appended directly.
        ResManager.instance.DownBundlePath = set;
        Assert.Equal(expected, ResManager.instance.DownBundlePath);
    }

    [Fact]
    public void GetAssetNamesInBundle_uses_the_mapping_then_the_bundles_own_list()
    {
        var rm = Init();
        AssetBundle? b = null;
        Host.Await(rm.LoadBundle("ui_a.uab", "M", false, x => b = x));
        Assert.Equal(new[] { "Item", "PanelA" }, rm.GetAssetNamesInBundle(b!));
        // This mapping text does not name ui_a.uab, so the names must still be found through the
        // bundle's own list.
        rm.ParseMapping("other.uab,Z");
        Assert.Equal(new[] { "Item", "PanelA" }, rm.GetAssetNamesInBundle(b!));
    }
}
