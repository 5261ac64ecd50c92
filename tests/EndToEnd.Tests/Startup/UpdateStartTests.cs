/*
 * Runs the whole client start twice on one temporary folder to pin down what an update changes.
 * The first start has to download, connect a second time and reach the first screen on the new
 * version; the second has to find that version stored and connect once. The second block relies on
 * what the first left in the folder, so the two cannot be swapped.
 */
using Client.Library;
using Engine;

namespace EndToEnd.Tests.Startup;

public sealed class UpdateStartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "update-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was not created is covered too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void A_start_with_the_update_check_on_downloads_reconnects_and_then_runs_the_updated_scripts()
    {
        using (var h = new StartupHarness(_root, withUpdate: true))
        {
            StoredPrefsEx.SetBool("prebattlePlayed", true);
            h.Start();
            bool panelSeen = false;
            Assert.True(h.RunUntil(() =>
            {
                // The panel is gone once the first screen is up, so it is sampled on each poll and
                // `|=` keeps a single sighting.
                panelSeen |= SceneObject.Find("Canvas/ProgressViewHelper/DecompressPanel") is { ActiveInHierarchy: true };
                return h.FirstScreen != null;
            }, 60), h.Describe());
            Assert.True(panelSeen, "the progress panel was not shown");
            Assert.Equal(new[] { "firstConnect", "CheckResource", "firstConnect", "getRSAKey" }, h.RequestNames);
            Assert.Equal("1.0.1", StoredPrefs.GetString("resVersion"));
            Assert.Contains("1.0.1", h.VersionText);
            Assert.Null(SceneObject.Find("Canvas/ProgressViewHelper"));
            Assert.True(Launcher.isPlaying);
        }
        using (var again = new StartupHarness(_root, withUpdate: true))
        {
            again.Start();
            Assert.True(again.RunUntil(() => again.FirstScreen != null, 60), again.Describe());
            // Already at the scenario's version: checked, nothing downloaded, one connection.
            Assert.Equal(new[] { "firstConnect", "CheckResource", "getRSAKey" }, again.RequestNames);
            Assert.Contains("1.0.1", again.VersionText);
        }
    }
}
