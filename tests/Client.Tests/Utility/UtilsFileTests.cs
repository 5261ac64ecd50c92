/*
 * Exercises the text, directory and JSON helpers of Utils against real files. The test framework
 * builds a new instance for each test case, so the constructor makes a fresh folder with a GUID in
 * its name and Dispose deletes it with its contents. P turns a bare name into a path inside that
 * folder, which keeps tests from seeing one another's files.
 */
using Client.Library;

namespace Client.Tests.Utility;

public sealed class UtilsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "client-tests", "utils-" + Guid.NewGuid().ToString("N"));

    public UtilsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string P(string name) => Path.Combine(_dir, name);

    public sealed class Record
    {
        public string name = "";
        public int count;
        public List<string> tags = new();
        public float Ratio { get; set; }
    }

    [Fact]
    public void SaveTextReplacesTheWholeFile()
    {
        Utils.SaveText("a much longer original text", P("t.txt"));
        // The second text is shorter than the first, so a write that failed to truncate would
        // leave the old tail behind.
        Utils.SaveText("短", P("t.txt"));
        Assert.Equal("短", Utils.LoadText(P("t.txt")));
        // Three bytes are the whole file: the character in UTF-8, with no byte order mark before
        // it.
        Assert.Equal(new byte[] { 0xE7, 0x9F, 0xAD }, File.ReadAllBytes(P("t.txt")));
        Assert.Null(Utils.LoadText(P("missing.txt")));
    }

    [Fact]
    public void ForeachFileVisitsDirectFilesLastListedFirst()
    {
        foreach (var n in new[] { "a", "b", "c" }) File.WriteAllText(P(n), n);
        Directory.CreateDirectory(P("sub"));
        File.WriteAllText(Path.Combine(P("sub"), "d"), "d");

        var listed = new DirectoryInfo(_dir).GetFiles().Select(f => f.Name).ToList();
        var seen = new List<string>();
        Utils.ForeachFile(_dir, f => seen.Add(f.Name));

        // The listing order belongs to the file system, so the expectation is the reversed listing
        // rather than fixed names.
        listed.Reverse();
        Assert.Equal(listed, seen);
        // Three and not four, because the file inside "sub" must not be visited.
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void JsonRoundTripsPublicFieldsAndProperties()
    {
        var r = new Record { name = "hero", count = 3, tags = { "x" }, Ratio = 0.5f };
        Utils.WriteJson(r, P("r.json"));
        var back = Utils.LoadJson<Record>(P("r.json"))!;

        Assert.Equal(("hero", 3, 0.5f), (back.name, back.count, back.Ratio));
        Assert.Equal(new[] { "x" }, back.tags);
        // The property comes before the fields, although it is declared last.
        Assert.Equal("{\"Ratio\":0.5,\"name\":\"hero\",\"count\":3,\"tags\":[\"x\"]}", Utils.ToJson(r));
    }

    [Fact]
    public void JsonEdgeCases()
    {
        Assert.Equal("", Utils.ToJson(null));
        Utils.WriteJson<Record?>(null, P("none.json"));
        Assert.False(File.Exists(P("none.json")));

        // An unknown member is skipped, and a member absent from the text keeps its default.
        Assert.Equal(0, Utils.FromJson<Record>("{\"unknown\":1}")!.count);
        Assert.Throws<FileNotFoundException>(() => Utils.LoadJson<Record>(P("missing.json")));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Utils.FromJson<Record>("{broken"));
    }
}
