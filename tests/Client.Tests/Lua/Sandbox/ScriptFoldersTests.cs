/*
 * Tests how ScriptFolders.Resolve turns a script's path into a real one or refuses it. The
 * constructor builds data, packaged and outside folders and plants links in the data folder that
 * lead both inside and out. One theory compares the resolved place, the other expects a
 * ScriptPathException, and the write flag decides whether the packaged folder is allowed.
 */
using Client.Library.LuaBinding;

namespace Client.Tests.Lua.Sandbox;

public sealed class ScriptFoldersTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "client-tests", "folders-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptFolders _folders;

    public ScriptFoldersTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "data", "sub"));
        Directory.CreateDirectory(Path.Combine(_root, "packaged"));
        Directory.CreateDirectory(Path.Combine(_root, "outside"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "data", "out"), Path.Combine(_root, "outside"));
        Directory.CreateSymbolicLink(Path.Combine(_root, "data", "inside"), Path.Combine(_root, "data", "sub"));
        // The target does not exist, so a check of existing files alone would miss that writing
        // through the link creates a file outside.
        File.CreateSymbolicLink(Path.Combine(_root, "data", "dangling"), Path.Combine(_root, "outside", "later.txt"));
        File.CreateSymbolicLink(Path.Combine(_root, "data", "relative"), "../outside/x.txt");
        _folders = new ScriptFolders(Path.Combine(_root, "data"), Path.Combine(_root, "packaged"));
    }

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// The "new/deeper" row shows that folders need not exist yet.
    /// </summary>
    [Theory]
    [InlineData("a.txt", true, "data/a.txt")]
    [InlineData("sub/../b.txt", true, "data/b.txt")]
    [InlineData("new/deeper/c.txt", true, "data/new/deeper/c.txt")]
    [InlineData("inside/d.txt", true, "data/sub/d.txt")]
    [InlineData("../packaged/p.txt", false, "packaged/p.txt")]
    [InlineData(".", false, "data")]
    public void Paths_inside_resolve_to_their_real_place(string path, bool write, string expected) =>
        Assert.Equal(Path.Combine(_root, expected), _folders.Resolve(path, write));

    /// <summary>
    /// The data folder itself may be read but not written, so "." appears in both theories.
    /// </summary>
    [Theory]
    [InlineData("../outside/x.txt", false)]
    [InlineData("../packaged/p.txt", true)]
    [InlineData("out/x.txt", true)]
    [InlineData("out/../../outside/x.txt", false)]
    [InlineData("dangling", true)]
    [InlineData("relative", true)]
    [InlineData(".", true)]
    [InlineData("/proc/self/mem", false)]
    [InlineData("/dev/null", true)]
    [InlineData("", false)]
    [InlineData("a\0b", false)]
    public void Paths_leading_out_are_refused(string path, bool write) =>
        Assert.Throws<ScriptPathException>(() => _folders.Resolve(path, write));
}
