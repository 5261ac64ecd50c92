using System.IO.Compression;
using Client.Library;
using ProtoBuf;
using StandIn.Server.Game;
using StandIn.Server.Update;

namespace Server.Tests.Game;

/// <summary>The command-line game server with an update scenario: it answers the update check and serves the archives.</summary>
public sealed class StandaloneTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "standalone-" + Guid.NewGuid().ToString("N"));

    public StandaloneTests() => Directory.CreateDirectory(Path.Combine(_dir, "archives"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string WriteScenario()
    {
        using (var zip = ZipFile.Open(Path.Combine(_dir, "archives", "update_2.0.0_1.zip"), ZipArchiveMode.Create))
        using (var w = new StreamWriter(zip.CreateEntry("ui_main.uab").Open())) w.Write("new main");
        var scenario = new UpdateScenario
        {
            Status = CheckResourceStatus.update,
            Version = "2.0.0",
            UpdateFiles = { new ScenarioArchive { Name = "update_2.0.0_1.zip" } },
            UpdateSavedFiles = { new ScenarioSavedFile { FilePath = "ui_main.uab", Md5 = "m", Size = 8 } },
        };
        var path = Path.Combine(_dir, "scenario.json");
        scenario.Save(path);
        return path;
    }

    [Fact]
    public async Task An_update_scenario_answers_the_check_serves_its_archives_and_logs_each_archive_request()
    {
        var log = Path.Combine(_dir, "requests.jsonl");
        using var servers = Standalone.Create(new[] { "--port", "0", "--log", log, "--update-scenario", WriteScenario() }, out var exit)!;
        Assert.Equal(0, exit);
        servers.Start();
        using var client = new GameClient(servers.Game);
        await client.Connect();
        var req = new CheckResourceReq { version = "1.0.0", installVersion = "1.0.0", platform = "android" };
        var (ok, error) = await client.Request(ResourceUpdateManager.checkResourceUrl, GameClient.ToBytes(req));
        Assert.Null(error);
        var resp = Serializer.Deserialize<CheckResourceResp>(ok!.resp.AsSpan());
        Assert.Equal(("2.0.0", 1), (resp.version, resp.status));
        var archive = Assert.Single(resp.updateFiles);
        Assert.StartsWith(servers.Files!.ArchiveBaseUrl + "/", archive.url);
        Assert.Equal(new FileInfo(Path.Combine(_dir, "archives", "update_2.0.0_1.zip")).Length, archive.size);

        using var http = new HttpClient();
        Assert.Equal(File.ReadAllBytes(Path.Combine(_dir, "archives", "update_2.0.0_1.zip")), await http.GetByteArrayAsync(archive.url));
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await http.GetAsync(servers.Files.ArchiveBaseUrl + "/nothing.zip")).StatusCode);
        servers.Stop();

        var entries = RequestLog.ReadFile(log);
        Assert.Contains(entries, e => e.Name == "CheckResource");
        var got = entries.Where(e => e.Name == "GET").ToList();
        Assert.Equal(new[] { "/update/update_2.0.0_1.zip", "/update/nothing.zip" }, got.Select(e => e.Address));
        Assert.Equal(new[] { "ok", "status 404" }, got.Select(e => e.Outcome));
        Assert.Equal(archive.size, got[0].BytesSent);
        // The game requests in memory are only the game's.
        Assert.DoesNotContain(servers.Game.RequestLog.Entries, e => e.Name == "GET");
    }

    [Theory]
    [InlineData("--update-scenario")]
    [InlineData("--files-port", "x")]
    public void Bad_update_arguments_are_refused(params string[] args)
    {
        Assert.Null(Standalone.Create(args, out var exit));
        Assert.Equal(2, exit);
    }

    [Fact]
    public void A_scenario_whose_archive_folder_is_missing_is_refused()
    {
        var path = Path.Combine(_dir, "bad.json");
        new UpdateScenario { ArchiveFolder = "no-such-folder" }.Save(path);
        Assert.Null(Standalone.Create(new[] { "--update-scenario", path }, out var exit));
        Assert.Equal(2, exit);
    }
}
