/*
 * Repeats the interrupted update with real processes, where the kill leaves no chance to clean up.
 * The test builds the packaged content, derives a two-archive update from an altered copy, and
 * saves a scenario that stalls the second archive. It kills the first process once the first
 * archive is recorded, lifts the stall, and lets a second process finish on the same data folder.
 * The test sees the processes only through files they write, namely preferences, installed bundles
 * and the request log, and through the exit code.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using BundleBuilder;
using BundleBuilder.Diff;
using Client.Library;
using EndToEnd.Tests.Startup;
using StandIn.Server.Game;
using StandIn.Server.Update;

namespace EndToEnd.Tests.Update;

/// <summary>The desktop executable killed with SIGKILL in the middle of a hot update, then started again on its data.</summary>
public sealed class KilledProcessTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "killed-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    /// <summary>
    /// Both processes get the same data folder, which is what carries the half-done update over.
    /// Only the second is told to quit by itself; the first has to live until it is killed.
    /// </summary>
    private Process StartDesktop(string packaged, string scenario, bool quitWhenStarted)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { DesktopProcess.Dll, "--headless", "--skip-logo", "--data", Data, "--packaged", packaged, "--update-scenario", scenario },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (quitWhenStarted) psi.ArgumentList.Add("--quit-when-started");
        var p = Process.Start(psi)!;
        // The output is read and dropped. With redirected streams that nobody reads, a full pipe
        // would block the child process.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Reads a string preference, stored as `{ "key": { "s": "value" } }`. The file may be missing
    /// or half written while the process runs; both give an empty string, so a polling caller
    /// simply tries again.
    /// </summary>
    private string Pref(string key)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "prefs.json")));
            return root?[key]?["s"]?.GetValue<string>() ?? "";
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException) { return ""; }
    }

    /// <summary>Waits for a condition on the files a running process writes; false when it did not hold in time.</summary>
    private static bool WaitFor(Func<bool> condition, Process p, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            // A process that has exited will write nothing more, so waiting out the full time
            // would be pointless.
            if (p.HasExited || sw.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(20);
        }
        return true;
    }

    [Fact]
    public async Task Killed_during_the_second_download_the_next_process_fetches_only_that_archive_and_installs_the_update()
    {
        var content = Path.Combine(StartupHarness.RepoRoot, "content");
        var key = BuildOptions.ReadScriptKey(Path.Combine(content, "server", "secrets.json"));
        var packaged = Path.Combine(_dir, "packaged");
        ContentBuilder.Build(new BuildOptions { ContentDir = content, OutputDir = packaged, ScriptKey = key });
        var newContent = Path.Combine(_dir, "new-content");
        // The order matters: the update folder is copied second and overwrites files of the same
        // path.
        foreach (var from in new[] { content, Path.Combine(StartupHarness.RepoRoot, "content-update") })
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(newContent, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        // A trailing newline changes the file's bytes but not its JSON, which gives the diff one
        // more changed source besides the update folder's.
        File.AppendAllText(Path.Combine(newContent, "bundles", "ui_login.uab", "LoginView.prefab.json"), "\n");
        var update = Path.Combine(_dir, "update");
        // Old and new files are built with the same script key, so the differences come from the
        // content folders alone.
        var diff = UpdateDiff.Write(new DiffOptions
        {
            OldFiles = ContentBuilder.BuildFiles(new BuildOptions { ContentDir = content, OutputDir = "", ScriptKey = key }),
            NewFiles = ContentBuilder.BuildFiles(new BuildOptions { ContentDir = newContent, OutputDir = "", ScriptKey = key }),
            OutputDir = update,
            Version = "1.0.1",
            ArchiveCount = 2,
        });
        Assert.Equal(2, diff.Archives.Count);
        var scenarioPath = Path.Combine(update, UpdateDiff.ScenarioName);
        var scenario = UpdateScenario.Load(scenarioPath);
        // The child process reads the scenario from its file, so the folder and the fault have to
        // be saved before it starts.
        scenario.ArchiveFolder = Path.Combine(update, UpdateDiff.ArchivesFolder);
        scenario.Faults[diff.Archives[1]] = new ArchiveFault { HoldAfterBytes = 100 };
        scenario.Save(scenarioPath);
        Directory.CreateDirectory(Data);
        // In this raw string single braces are literal and double braces insert a value. The
        // preference has to exist before the first start.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), $$"""{ "prebattlePlayed": { "i": {{StoredPrefsEx.BOOL_TRUE}} } }""");

        using (var first = StartDesktop(packaged, scenarioPath, quitWhenStarted: false))
        {
            var held = WaitFor(() => Pref("updated_1.0.1").Contains(diff.Archives[0]), first, 60);
            // The kill comes before the assertion on `held`, so a failed wait does not leave the
            // process running.
            first.Kill(entireProcessTree: true);
            await first.WaitForExitAsync();
            Assert.True(held, "the first archive was not recorded before the kill");
        }
        Assert.Equal("1.0.0", Pref("resVersion"));

        // The second process loads the scenario afresh and must find it without the stall.
        scenario.Faults.Clear();
        scenario.Save(scenarioPath);
        using (var second = StartDesktop(packaged, scenarioPath, quitWhenStarted: true))
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // A timeout throws and fails the test, and the `finally` still ends the process that
            // hung.
            try { await second.WaitForExitAsync(timeout.Token); }
            finally { if (!second.HasExited) second.Kill(entireProcessTree: true); }
            Assert.Equal(0, second.ExitCode);
        }
        Assert.Equal("1.0.1", Pref("resVersion"));
        // The hashes in the scenario are compared as lower-case hex with the files that were
        // really installed.
        foreach (var f in scenario.UpdateSavedFiles)
            Assert.Equal(f.Md5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(Data, "Android", f.FilePath)))));
        Assert.False(Directory.Exists(Path.Combine(Data, "download")));
        Assert.False(Directory.Exists(Path.Combine(Data, "staging")));
        // Over both processes each archive arrived once: the kill cut the second one, which only the second process fetched.
        var gets = RequestLog.ReadFile(Path.Combine(Data, "server-requests.jsonl")).Where(e => e.Name == "GET" && e.Outcome == "ok").ToList();
        Assert.Equal(new[] { "/update/" + diff.Archives[0], "/update/" + diff.Archives[1] }, gets.Select(e => e.Address));
    }
}
