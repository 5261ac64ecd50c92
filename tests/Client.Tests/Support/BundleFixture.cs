using BundleBuilder;
using Engine;

namespace Client.Tests.Support;

/// <summary>A content folder built with the bundle builder into a packaged folder, beside an empty persistent folder.</summary>
public sealed class BundleFixture : IDisposable
{
    public static readonly byte[] TestKey = "test-script-key!"u8.ToArray();

    public BundleFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "res-fixture-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Root, "content");
        Packaged = Path.Combine(Root, "packaged");
        Persistent = Path.Combine(Root, "data");
        Directory.CreateDirectory(Content);
    }

    public string Root { get; }
    public string Content { get; }
    public string Packaged { get; }
    public string Persistent { get; }

    public HostOptions HostOptions => new() { PackagedPath = Packaged, PersistentPath = Persistent, MirrorLog = false };

    public BundleFixture File(string relative, string text)
    {
        var path = Path.Combine(Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        System.IO.File.WriteAllText(path, text);
        return this;
    }

    /// <summary>A template with one node holding a <see cref="TestPicture"/> whose Data names an asset.</summary>
    public BundleFixture Template(string bundle, string name, string? dataAsset = null) =>
        File($"bundles/{bundle}/{name}.prefab.json", $$"""
        {
          "name": "{{name}}",
          "components": [
            { "type": "Engine.Transform", "fields": { "LocalPosition": [1, 2, 3] } },
            { "type": "{{typeof(TestPicture).FullName}}", "fields": { "Data": {{(dataAsset is null ? "null" : $"{{ \"asset\": \"{dataAsset}\" }}")}} } }
          ],
          "children": [ { "name": "Child" } ]
        }
        """);

    /// <summary>Three UI bundles: two panels sharing a texture bundle, plus the three Lua bundles' sources.</summary>
    public static BundleFixture Standard()
    {
        var f = new BundleFixture()
            .File("bundles/tex.uab/bg.txt", "background")
            .Template("ui_a.uab", "PanelA", "bg")
            .Template("ui_a.uab", "Item")
            .Template("ui_b.uab", "PanelB", "bg")
            .File("bundles/ui_b.uab/notes.txt", "notes")
            .File("lua/Core/Launcher.lua", "print('hi')")
            .File("configtable/Tables/Hero.lua", "return {}")
            .File("pb/login.pb", "descriptor");
        f.Build();
        return f;
    }

    public BuildResult Build() =>
        ContentBuilder.Build(new BuildOptions { ContentDir = Content, OutputDir = Packaged, ScriptKey = TestKey });

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test component with a stored asset reference.</summary>
public sealed class TestPicture : Behaviour
{
    public TextAsset? Data;

    /// <summary>What Data held when the component woke.</summary>
    public TextAsset? DataAtAwake;

    protected override void Awake() => DataAtAwake = Data;
}
