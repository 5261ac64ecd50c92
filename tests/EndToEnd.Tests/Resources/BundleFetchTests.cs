/*
 * Runs the resource manager against a web server on the loopback address to show how a missing
 * bundle is downloaded, and checks how the endpoint resolves names. xUnit creates a new instance
 * and awaits InitializeAsync before each test, so each one has its own temp root, port and request
 * list. The download test takes a built bundle out of the packaged folder, lets two requests fail,
 * then puts its bytes in the served folder and expects the third to succeed. DisposeAsync stops
 * the server before it deletes the root.
 */
using BundleBuilder;
using Client.Library;
using Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using StandIn.Server.Files;

namespace EndToEnd.Tests.Resources;

/// <summary>A bundle that neither folder has is fetched from the stand-in's bundle endpoint and kept in the persistent folder.</summary>
public sealed class BundleFetchTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fetch-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the endpoint's log callback on server threads while the test thread reads it, so
    /// every access takes the list itself as the lock.
    /// </summary>
    private readonly List<string> _requests = new();
    private WebApplication? _app;
    private string _served = "";

    public async Task InitializeAsync()
    {
        var content = Path.Combine(_root, "content");
        // The source folder itself is named far.uab; the build turns it into a single file of that
        // name in the packaged folder.
        Directory.CreateDirectory(Path.Combine(content, "bundles", "far.uab"));
        File.WriteAllText(Path.Combine(content, "bundles", "far.uab", "Far.txt"), "from the server");
        ContentBuilder.Build(new BuildOptions { ContentDir = content, OutputDir = Path.Combine(_root, "packaged"), ScriptKey = "k"u8.ToArray() });
        _served = Path.Combine(_root, "served");
        Directory.CreateDirectory(_served);

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 makes the system pick a free port. The real address is known only after
        // StartAsync, so the tests read it from Urls.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();
        new BundleFileEndpoint(_served, line => { lock (_requests) _requests.Add(line); }).Map(_app, "/bundles");
        await _app.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (_app is not null) await _app.DisposeAsync();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private int RequestCount { get { lock (_requests) return _requests.Count; } }

    [Fact]
    public void Two_404s_then_the_bundle_arrives_and_is_saved_under_the_persistent_resource_folder()
    {
        var packaged = Path.Combine(_root, "packaged");
        // Read before the delete, because these bytes are served later and compared with the saved
        // copy.
        var far = File.ReadAllBytes(Path.Combine(packaged, "far.uab"));
        File.Delete(Path.Combine(packaged, "far.uab"));
        using var host = new HeadlessHost(new HostOptions { PackagedPath = packaged, PersistentPath = Path.Combine(_root, "data"), MirrorLog = false });
        ClientStatics.ResetAll();

        var rm = ResManager.instance;
        var init = rm.Init();
        Assert.True(host.RunUntilReal(() => init.IsCompleted));
        Assert.True(init.IsCompletedSuccessfully, init.Exception?.ToString());
        rm.DownBundlePath = _app!.Urls.First() + "/bundles";

        AssetBundle? got = null;
        var load = rm.LoadBundle("far.uab", "M", false, b => got = b);
        // Two logged requests prove that the loader asks again after a 404. The file appears only
        // after that, so the load can finish only through a further request.
        Assert.True(host.RunUntilReal(() => RequestCount >= 2, 20));
        Assert.True(rm.IsBundleInLoading("far.uab"));
        File.WriteAllBytes(Path.Combine(_served, "far.uab"), far);
        Assert.True(host.RunUntilReal(() => load.IsCompleted, 20));

        Assert.Equal("from the server", got!.LoadAsset<TextAsset>("Far")!.Text);
        lock (_requests) Assert.Equal(new[] { "GET /bundles/far.uab -> 404", "GET /bundles/far.uab -> 404", "GET /bundles/far.uab -> 200" }, _requests);
        Assert.Equal(far, File.ReadAllBytes(ResourceSettings.GetBundlePath("far.uab")));
        Assert.False(File.Exists(Path.Combine(packaged, "far.uab")));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("a/../../secret.txt")]
    [InlineData("/etc/passwd")]
    public void The_endpoint_serves_only_files_inside_its_folder(string name)
    {
        // The file really exists one level above the served folder, so a null for "../secret.txt"
        // comes from the folder check and not from a missing file.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "no");
        Assert.Null(new BundleFileEndpoint(_served).Resolve(name));
    }

    [Fact]
    public async Task Names_with_slashes_are_served_from_sub_folders()
    {
        Directory.CreateDirectory(Path.Combine(_served, "lua"));
        File.WriteAllText(Path.Combine(_served, "lua", "lua.uab"), "bytes");
        using var http = new HttpClient();
        Assert.Equal("bytes", await http.GetStringAsync(_app!.Urls.First() + "/bundles/lua/lua.uab"));
        var missing = await http.GetAsync(_app.Urls.First() + "/bundles/lua/none.uab");
        Assert.Equal(System.Net.HttpStatusCode.NotFound, missing.StatusCode);
    }
}
