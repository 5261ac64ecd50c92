/*
 * Keeps docs/lua.md honest by running its own code blocks. HowTos turns each block marked `lua
 * howto=` into a test case, Start launches the game with the document's scenario and Lua file in
 * place, and the test then runs the named block and checks its log lines and effects. Since the
 * document is the source of the code, changing a block's info line or its logged text means
 * changing this class too.
 */
using System.Text.RegularExpressions;
using Client.Library;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>Runs every how-to snippet of docs/lua.md in the demo, as a scripter would paste it, and checks what it logs.</summary>
public sealed partial class LuaHowToTests : IDisposable
{
    private static readonly string Doc = File.ReadAllText(Path.Combine(StartupHarness.RepoRoot, "docs", "lua.md"));
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "howto-" + Guid.NewGuid().ToString("N"));
    private StartupHarness? _h;

    /// <summary>
    /// Singleline lets the dot cross line ends, so a body can span many lines, and the lazy `.*?`
    /// stops at the first closing fence and does not run on into the next block.
    /// </summary>
    [GeneratedRegex(@"```(?<info>[^\n]*)\n(?<body>.*?)```", RegexOptions.Singleline)]
    private static partial Regex Fence();

    /// <summary>The body of the fenced block whose info line is exactly this.</summary>
    private static string Block(string info)
    {
        var m = Fence().Matches(Doc).FirstOrDefault(x => x.Groups["info"].Value.Trim() == info);
        Assert.True(m is not null, $"docs/lua.md has no block ```{info}");
        return m!.Groups["body"].Value;
    }

    /// <summary>
    /// Supplies the theory with names cut from the info lines: `lua howto=button` gives "button". A
    /// block added to the document becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> HowTos()
    {
        var data = new TheoryData<string>();
        foreach (Match m in Fence().Matches(Doc))
            if (m.Groups["info"].Value.Trim() is var info && info.StartsWith("lua howto=", StringComparison.Ordinal)) data.Add(info["lua howto=".Length..]);
        return data;
    }

    /// <summary>
    /// The harness goes first, since it was started with a scenario file inside the folder deleted
    /// next. It is null if a test failed before creating it.
    /// </summary>
    public void Dispose()
    {
        _h?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes the scenario to disk and starts the game with it. The document's file block goes into
    /// the game's content through editContent, so that a snippet can require it as a real module.
    /// </summary>
    private StartupHarness Start()
    {
        Directory.CreateDirectory(_dir);
        var scenario = Path.Combine(_dir, "notice.json");
        File.WriteAllText(scenario, Block("json scenario"));
        var fileBlock = Fence().Matches(Doc).First(x => x.Groups["info"].Value.StartsWith("lua file=", StringComparison.Ordinal));
        // The path in the info line must start with content/, because that part is cut off by
        // length: `lua file=content/a/b.lua` gives a/b.lua, placed under the content folder passed
        // in.
        var rel = fileBlock.Groups["info"].Value.Trim()["lua file=content/".Length..];
        _h = new StartupHarness(editContent: content =>
        {
            var path = Path.Combine(content, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, fileBlock.Groups["body"].Value);
        }, args: ["--server-scenario", scenario]);
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        _h.Host.RunFrames(30);
        return _h;
    }

    private static bool Logged(StartupHarness h, string text) => h.Log.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(HowTos))]
    public void The_how_to_runs_as_written(string name)
    {
        var h = Start();
        LuaHelper.instance.DoString(Block("lua howto=" + name));
        switch (name)
        {
            case "template":
                Assert.True(h.RunUntil(() => Logged(h, "howto template: LoginView")), h.Describe());
                h.Host.RunFrames(2);
                Assert.Null(SceneObject.Find("HowToRoot/LoginView"));
                break;
            case "request":
                Assert.True(h.RunUntil(() => Logged(h, "howto answer: ok=false 登录凭证无效") && Logged(h, "howto failure: no answer for noSuchRequest")), h.Describe());
                // Runs on for a while without a condition, so that a callback which must not come
                // has had time to show up before its absence is checked.
                h.RunUntil(() => false, 1);
                Assert.False(Logged(h, "howto never called"));
                Assert.Contains(h.Log, e => e.Type == LogType.Warning && e.Message.StartsWith("HTTP gameHttp \"noSuchRequest\"", StringComparison.Ordinal));
                break;
            case "button":
                var rt = (RectTransform)h.FirstScreen!.Transform.Find("_btnRelaunch")!;
                var at = RectTransformUtility.WorldToScreenPoint(Camera.Main, rt.TransformPoint(rt.Rect.center));
                h.Host.Input.Click(at);
                h.Host.RunFrames(6);
                h.Host.Input.Click(at); // 0.1 s later: inside the click guard
                h.Host.RunFrames(6);
                // Two clicks were made at the same point; exactly one log line proves that the
                // guard dropped the second.
                Assert.Single(h.Log, e => e.Message.Contains("howto click: relaunch on _btnRelaunch", StringComparison.Ordinal));
                break;
            case "require":
                Assert.True(Logged(h, "howto require: 你好，玩家"), h.Describe());
                break;
            case "scenario":
                Assert.True(h.RunUntil(() => Logged(h, "howto notice: 公告 今晚 22:00 维护 x2")), h.Describe());
                break;
            case "globals":
                Assert.True(Logged(h, "howto globals: ready"), h.Describe());
                // The block's texts must be reachable from C# too, by a string key and by a
                // numeric one.
                Assert.Equal("网络错误", LuaHelper.GetLocalizedString("networkError", null));
                Assert.Equal("服务器没有这个请求", LuaHelper.GetLocalizedString(904, null));
                break;
            // A block without a case here fails, so that a new how-to cannot pass merely by
            // running without an error.
            default:
                Assert.Fail($"docs/lua.md has a how-to \"{name}\" that this test does not check");
                break;
        }
    }
}
