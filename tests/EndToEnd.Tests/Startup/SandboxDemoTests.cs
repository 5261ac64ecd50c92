/*
 * Opens the showcase's Sandbox entry in two ways. The first test runs it in the headless harness
 * and compares the text on the screen, and the file left in the data folder, with what the scripts
 * should have achieved. The second takes a real screenshot and counts bright pixels, to show that
 * the same lines are drawn. Only the screenshot uses _dir, since the harness keeps a folder of its
 * own.
 */
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's sandbox screen: what a script may do in the real client and what it is refused.</summary>
public sealed class SandboxDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sandbox-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a test that never created the folder
        // ends quietly too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_sandbox_screen_writes_in_the_data_folder_and_lists_every_refusal()
    {
        using var h = new StartupHarness(args: ["--demo", "Sandbox"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Sandbox", StringComparison.Ordinal))), h.Describe());
        var root = SceneObject.Find("ShowcaseRoot")!.Transform;
        // The opened entry is the last child of the root, after the menu.
        var text = root.GetChild(root.ChildCount - 1).Find("Content/AboutPanel")!.SceneObject.GetComponent<Text>()!.text;
        Assert.Contains("✓ 写入 write demo/../sandbox.txt", text);
        Assert.Contains("✓ 读回 read it back", text);
        Assert.Contains("'/etc/passwd' is outside the data and packaged folders", text);
        Assert.Contains("'../outside.txt' is outside the data folder", text);
        Assert.Contains("attempt to load a binary chunk (mode is 't')", text);
        Assert.Contains("collectgarbage('stop') is not available to scripts", text);
        Assert.Contains("finalizers (__gc) are not available to scripts", text);
        // An exact count, so a refusal added to the screen or dropped from it must change this
        // number.
        Assert.Equal(8, text.Split('\n').Count(l => l.StartsWith("× ", StringComparison.Ordinal)));
        // demo/../sandbox.txt resolves to the top of the data folder, not to a file under demo.
        Assert.Equal("sandbox demo", File.ReadAllText(Path.Combine(h.Persistent, "sandbox.txt")));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task The_sandbox_screen_draws_its_lines()
    {
        if (!DemoScreenshot.HasDisplay) return;
        var image = await DemoScreenshot.TakeAsync(_dir, "Sandbox");
        // light text on the dark screen, line after line between y = 130 and y = 600 from the top
        int lit = 0;
        // Samples every second pixel, 235 rows by 250 columns or 58,750 points. Rows count from
        // the bottom, so y = 130 reads row 830.
        for (int y = 130; y < 600; y += 2)
        for (int x = 20; x < 520; x += 2)
            if (image.GetPixel32(x, 960 - y).r > 150) lit++;
        Assert.True(lit > 1500, "lit text pixels: " + lit);
    }
}
