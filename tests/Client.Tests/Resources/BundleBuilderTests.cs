/*
 * Builds small content folders with ContentBuilder and inspects the result, mostly in memory. A
 * BundleFixture supplies the folder, Options turns it into build options, and BuildFiles returns
 * the bytes of each output file by its name, whereas Build writes to the output folder and reports
 * how many files it wrote. Tests on the manifest or the mapping load the built bytes back through
 * AssetBundle inside a headless host. Bad content must end in a BuildException whose message names
 * the culprit.
 */
using System.Text;
using BundleBuilder;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Resources;

public sealed class BundleBuilderTests
{
    private static BuildOptions Options(BundleFixture f) => new() { ContentDir = f.Content, OutputDir = f.Packaged, ScriptKey = BundleFixture.TestKey };

    [Fact]
    public void The_same_content_gives_the_same_bytes_and_an_unchanged_rebuild_rewrites_nothing()
    {
        using var f = BundleFixture.Standard();
        var first = ContentBuilder.BuildFiles(Options(f));
        var second = ContentBuilder.BuildFiles(Options(f));
        Assert.Equal(first.Keys, second.Keys);
        foreach (var k in first.Keys) Assert.Equal(first[k], second[k]);
        // Equal bytes are what make this 0: a file is rewritten only when its content differs from
        // the one already in the output folder.
        Assert.Equal(0, ContentBuilder.Build(Options(f)).Written);
        // The names come in ordinal order, so the capital A of Android sorts before the lower-case
        // names.
        Assert.Equal(new[] { "Android", "fileInfos.txt", "globalconfig.uab", "lua/configtable.uab", "lua/lua.uab", "lua/pb.uab", "tex.uab", "ui_a.uab", "ui_b.uab" }, first.Keys);
    }

    [Fact]
    public void Mapping_manifest_and_file_list_have_their_formats()
    {
        using var f = BundleFixture.Standard();
        var files = ContentBuilder.BuildFiles(Options(f));
        using var host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var global = AssetBundle.LoadFromMemory(files["globalconfig.uab"])!;
        // One line per bundle: its name, then its asset names in ordinal order, which puts PanelB
        // before notes. Lines are joined by CR LF with none at the end, and the Lua bundles are
        // not listed.
        Assert.Equal("tex.uab,bg\r\nui_a.uab,Item,PanelA\r\nui_b.uab,PanelB,notes", global.LoadAsset<TextAsset>("asset_mapping.txt")!.Text);
        var manifest = AssetBundle.LoadFromMemory(files["Android"])!.LoadAsset<BundleManifest>("AssetBundleManifest")!;
        Assert.Equal(new[] { "tex.uab" }, manifest.GetAllDependencies("ui_a.uab"));
        Assert.Equal(new[] { "tex.uab" }, manifest.GetAllDependencies("ui_b.uab"));
        Assert.Empty(manifest.GetAllDependencies("lua/lua.uab"));

        var lines = Encoding.UTF8.GetString(files["fileInfos.txt"]).Split("\r\n");
        // Unlike the mapping, the file list ends with CR LF, so splitting it leaves one empty
        // entry at the end.
        Assert.Equal("", lines[^1]);
        // The list does not contain itself, hence one less than the files; the other minus one
        // drops the empty last entry. The nine files of the standard content give eight lines.
        Assert.Equal(files.Count - 1, lines.Length - 1);
        // The columns are name, MD5 in lower-case hex and size in bytes. The comma in the prefix
        // keeps other names that begin alike from matching.
        var tex = lines.Single(l => l.StartsWith("tex.uab,")).Split(',');
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(files["tex.uab"])), tex[1]);
        Assert.Equal(files["tex.uab"].Length.ToString(), tex[2]);
    }

    [Fact]
    public void Config_and_hint_texts_are_wrapped_in_Base64()
    {
        using var f = new BundleFixture().File("config.json", "{\"server\":\"x\"}").File("UnzipHint.json", "[]");
        var files = ContentBuilder.BuildFiles(Options(f));
        // The file is ASCII text holding Base64, so two decodings lead back to the exact source
        // text.
        Assert.Equal("{\"server\":\"x\"}", Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.ASCII.GetString(files["config.json"]))));
        Assert.Equal("[]", Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.ASCII.GetString(files["UnzipHint.json"]))));
    }

    [Fact]
    public void Skeletons_depend_on_the_bundle_of_their_atlas_and_its_page_texture_and_a_broken_one_fails_the_build()
    {
        // Forms a chain over three bundles: the skeleton names its atlas, and the atlas names its
        // page texture. The skeleton itself never mentions art.uab.
        using var f = new BundleFixture()
            .File("bundles/art.uab/Page.png.meta.json", """{"type": "texture"}""")
            .File("bundles/atlas.uab/HeroAtlas.atlas.json", """{ "pages": [ { "texture": "Page" } ], "regions": [ { "name": "a", "width": 2, "height": 2 } ] }""")
            .File("bundles/hero.uab/Hero.skel.json", """{ "atlas": "HeroAtlas", "bones": [ { "name": "root" } ] }""");
        // The texture needs a real picture beside its meta file, so one is borrowed from the
        // repository's demo content.
        File.Copy(Path.Combine(RepoContent.Content, "bundles", "demo_hero.uab", "HeroAtlasPage.png"), Path.Combine(f.Content, "bundles", "art.uab", "Page.png"));
        var files = ContentBuilder.BuildFiles(Options(f));
        using (var host = new HeadlessHost(new HostOptions { MirrorLog = false }))
        {
            var manifest = AssetBundle.LoadFromMemory(files["Android"])!.LoadAsset<BundleManifest>("AssetBundleManifest")!;
            // Both sides are sorted because only the set of dependencies matters here, not their
            // order.
            Assert.Equal(new[] { "atlas.uab", "art.uab" }.OrderBy(x => x), manifest.GetAllDependencies("hero.uab").OrderBy(x => x));
        }

        // Replaces the good skeleton with one whose bone "arm" names a parent "body" that is not
        // in its list.
        f.File("bundles/hero.uab/Hero.skel.json", """{ "bones": [ { "name": "arm", "parent": "body" } ] }""");
        var e = Assert.Throws<BuildException>(() => ContentBuilder.BuildFiles(Options(f)));
        Assert.Contains("Hero.skel.json", e.Message);
        Assert.Contains("parent body", e.Message);
    }

    [Fact]
    public void Duplicate_asset_names_across_bundles_are_refused_naming_them()
    {
        // The names differ only in case and sit in different bundles, so this also shows that
        // asset names are compared without regard to case.
        using var f = new BundleFixture().File("bundles/a.uab/Icon.txt", "1").File("bundles/b.uab/icon.txt", "2");
        var e = Assert.Throws<BuildException>(() => ContentBuilder.BuildFiles(Options(f)));
        Assert.Contains("a.uab", e.Message);
        Assert.Contains("b.uab", e.Message);
        Assert.Contains("icon", e.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Dependency_cycles_are_refused_naming_the_bundles()
    {
        // Template A in a.uab refers to B, and B in b.uab refers back to A, which makes each
        // bundle need the other first.
        using var f = new BundleFixture().Template("a.uab", "A", "B").Template("b.uab", "B", "A");
        var e = Assert.Throws<BuildException>(() => ContentBuilder.BuildFiles(Options(f)));
        // The message spells out the whole loop, starting and ending with the same bundle.
        Assert.Contains("a.uab -> b.uab -> a.uab", e.Message);
    }

    [Fact]
    public void A_broken_template_is_refused_with_its_file()
    {
        // The only component is an empty object, so nothing says which component to make.
        using var f = new BundleFixture().File("bundles/a.uab/Bad.prefab.json", "{ \"components\": [ { } ] }");
        var e = Assert.Throws<BuildException>(() => ContentBuilder.BuildFiles(Options(f)));
        Assert.Contains("Bad.prefab.json", e.Message);
    }

    [Fact]
    public void The_script_key_comes_from_the_settings_file()
    {
        // The shared settings hold the key as Base64, exactly as the game server decodes it.
        var key = "0123456789abcdef"u8.ToArray();
        using var f = new BundleFixture()
            .File("server/secrets.json", "{ \"scriptKey\": \"" + Convert.ToBase64String(key) + "\" }")
            .File("server/bad.json", "{ \"scriptKey\": \"not base64!\" }");
        Assert.Equal(key, BuildOptions.ReadScriptKey(Path.Combine(f.Content, "server/secrets.json")));
        // The space and the exclamation mark are not Base64 characters. Callers get a
        // BuildException for this as well as for an absent file, so they need to handle just one
        // type.
        Assert.Throws<BuildException>(() => BuildOptions.ReadScriptKey(Path.Combine(f.Content, "server/bad.json")));
        Assert.Throws<BuildException>(() => BuildOptions.ReadScriptKey(Path.Combine(f.Content, "none.json")));
    }
}
