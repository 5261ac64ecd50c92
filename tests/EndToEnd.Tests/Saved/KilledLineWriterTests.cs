/*
 * Starts a separate writer process twenty times on one log, kills it after a random number of
 * lines and reads the file after each kill. The writer's standard output is the progress signal:
 * one line read there counts as one line handed over. Log lines have the form run:number, which
 * lets the checks follow order and gaps across runs. The folder is kept between runs, so a later
 * run adds to what earlier ones left, up to the limit.
 */
using System.Diagnostics;
using EndToEnd.Tests.Startup;

namespace EndToEnd.Tests.Saved;

/// <summary>A process appending to a saved line log, killed at random moments: the log is whole after every kill.</summary>
public sealed class KilledLineWriterTests : IDisposable
{
    private const int Limit = 25;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "killed-lines-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The writer is started from its own build output, so it must have been built in the same
    /// configuration as these tests.
    /// </summary>
    private static string WriterDll
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
            return Path.Combine(StartupHarness.RepoRoot, "tools", "SavedLineWriter", "bin", config, "net10.0", "SavedLineWriter.dll");
        }
    }

    [Fact]
    public async Task Twenty_kills_leave_a_readable_log_with_its_lines_in_order_and_at_most_the_limit()
    {
        // The fixed seed repeats the same kill counts on each test run; where in a write the kill
        // lands still varies.
        var rng = new Random(20261229);
        var log = Path.Combine(_dir, "Saved", "sessions.txt");
        var written = 0L;
        for (int run = 0; run < 20; run++)
        {
            // kill after a random number of lines, counted from what the writer says it handed over
            int killAfter = rng.Next(1, 120);
            var psi = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { WriterDll, _dir, "sessions.txt", Limit.ToString(), run.ToString() },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            using var p = Process.Start(psi)!;
            // Standard error is read and dropped, since a full pipe would block the writer.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            bool reached = true;
            try
            {
                // ReadLineAsync gives null once the output has ended, which here means that the
                // writer stopped before it was killed.
                for (int seen = 0; seen < killAfter && reached; seen++)
                    reached = await p.StandardOutput.ReadLineAsync(timeout.Token) is not null;
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail($"run {run}: the writer did not reach {killAfter} lines in time");
            }
            Assert.True(reached, $"run {run}: the writer ended on its own");
            p.Kill(entireProcessTree: true);
            Assert.True(p.WaitForExit(10_000), $"run {run}: the writer did not die");

            // "0:0\n0:1\n" splits into "0:0", "0:1" and an empty string, so a non-empty last
            // element is a line without its line feed.
            var lines = File.ReadAllText(log).Split('\n');
            Assert.Equal("", lines[^1]); // every line ends with a line feed: nothing torn
            var entries = lines[..^1].Select(l =>
            {
                var parts = l.Split(':');
                Assert.Equal(2, parts.Length);
                return (Run: int.Parse(parts[0]), N: long.Parse(parts[1]));
            }).ToList();
            Assert.InRange(entries.Count, 1, Limit);
            for (int i = 1; i < entries.Count; i++)
            {
                var (a, b) = (entries[i - 1], entries[i]);
                // Within a run the numbers rise by one, while a later run may follow at any point:
                // 3:41 then 3:42 or 4:0 passes, 3:41 then 3:43 fails.
                Assert.True(a.Run < b.Run || (a.Run == b.Run && b.N == a.N + 1), $"run {run}: {a} is followed by {b}");
            }
            // the newest lines of this run are there, up to the ones the kill cut off
            Assert.Equal(run, entries[^1].Run);
            Assert.True(entries[^1].N >= killAfter - 5, $"run {run}: last line {entries[^1]} after {killAfter} handed over");
            written += entries[^1].N + 1;
        }
        Assert.True(written >= 20);
    }
}
