/*
 * Tests the file helpers on the real disk, with each test case working in a temporary folder of
 * its own that is deleted afterwards. The constructor points the host's persistent and packaged
 * paths into that folder, and FileOperator and MyStrHelper resolve names against them. Line
 * logging runs on a writer thread, so a test must wait for pending writes before it reads a file
 * or looks for an error. The folder helpers take full paths and are tested separately from the
 * host's folders.
 */
using System.Text;
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Utility;

/// <summary>Saved files, the line log, local file reads and folder operations.</summary>
public sealed class FileUtilityTests : IDisposable
{
    /// <summary>
    /// The random part keeps test cases that run at the same time, or folders left from earlier
    /// runs, from meeting each other.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "file-util-" + Guid.NewGuid().ToString("N"));
    private readonly ClientHost _client;

    public FileUtilityTests()
    {
        Directory.CreateDirectory(_root);
        _client = new ClientHost(new HostOptions
        {
            PersistentPath = Path.Combine(_root, "data"),
            PackagedPath = Path.Combine(_root, "packaged"),
            MirrorLog = false,
        });
        Directory.CreateDirectory(Path.Combine(_root, "packaged"));
    }

    public void Dispose()
    {
        // The host is shut down before its folders are removed beneath it. A folder that cannot be
        // deleted because of an IOException is left behind and does not fail the test.
        _client.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static FileOperator Files => FileOperator.Instance;

    /// <summary>
    /// Decoding the raw bytes keeps a byte order mark if there is one, so these comparisons also
    /// show that none is written.
    /// </summary>
    private static string SavedText(string name) => Encoding.UTF8.GetString(Files.ReadFileBytes(name));

    private static void Append(string name, string line, int limit)
    {
        // The call only queues the line. Without the wait, the caller could read the file before
        // the writer thread has reached it.
        Files.SaveLimitedLineData(name, line, limit);
        Assert.True(Files.WaitForLineWrites(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void Saved_files_live_under_the_saved_folder_with_its_doubled_separator()
    {
        // The root ends in a separator, so tests can append a file name to it directly.
        Assert.Equal(Path.Combine(_root, "data") + "/Saved/", FileOperator.SaveRoot);
        FileStream? fs = null;
        using (var w = Files.CreateFileStreamWriter("notes.txt", FileMode.CreateNew, ref fs)) w.Write("hello");
        Assert.True(File.Exists(Path.Combine(_root, "data", "Saved", "notes.txt")));
        Assert.True(Files.HasSavedFile("notes.txt"));
        Assert.Equal("hello", SavedText("notes.txt"));
        // create-new replaces an existing file instead of failing
        using (var w = Files.CreateFileStreamWriter("notes.txt", FileMode.CreateNew, ref fs)) w.Write("again");
        Assert.Equal("again", SavedText("notes.txt"));
        // Opening a reader on a missing file creates it, so the file exists afterwards.
        // ReadFileBytes, checked at the end of this test, throws instead.
        using (var r = Files.CreateFileStreamReader("fresh.txt", ref fs)) Assert.Equal("", r.ReadToEnd());
        Assert.True(Files.HasSavedFile("fresh.txt"));
        using (var bw = Files.CreateFileBinWriter("n.bin", FileMode.Create, ref fs)) bw.Write(42);
        using (var br = Files.CreateFileBinReader("n.bin", FileMode.Open, ref fs)) Assert.Equal(42, br.ReadInt32());
        Files.DeleteFile("notes.txt");
        // Deleting a file that is already gone is accepted silently.
        Files.DeleteFile("notes.txt");
        Assert.False(Files.HasSavedFile("notes.txt"));
        Assert.Throws<FileNotFoundException>(() => Files.ReadFileBytes("notes.txt"));
    }

    [Fact]
    public void The_line_log_keeps_the_newest_lines_in_call_order()
    {
        Append("log.txt", "d", 3);
        Assert.Equal("d\n", SavedText("log.txt"));
        File.WriteAllText(FileOperator.SaveRoot + "abc.txt", "a\nb\nc\n");
        // The file holds three lines and the limit is 3. Adding d makes four, so the oldest one,
        // a, is dropped, and the log message reports a count of 1.
        Append("abc.txt", "d", 3);
        Assert.Equal("b\nc\nd\n", SavedText("abc.txt"));
        Assert.Contains(_client.Log, e => e.Message == "Verbose:sessionId超出上限，需要删除的数量为1");

        for (int i = 0; i < 50; i++) Files.SaveLimitedLineData("many.txt", "line " + i, 10);
        Assert.True(Files.WaitForLineWrites(TimeSpan.FromSeconds(20)));
        Assert.Equal(Enumerable.Range(40, 10).Select(i => "line " + i), SavedText("many.txt").TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_failing_line_write_is_logged_and_the_writer_goes_on()
    {
        // a folder where the file should be: the write fails on the writer thread
        Directory.CreateDirectory(FileOperator.SaveRoot + "blocked.txt");
        // The wait inside Append must succeed here too, so a failed write has to count as
        // finished. Otherwise one bad file would hold up everyone who waits.
        Append("blocked.txt", "lost", 5);
        Assert.Contains(_client.Errors, e => e.StartsWith("Error:SaveLimitedLineData blocked.txt failed", StringComparison.Ordinal));
        // A second write proves that the writer thread survived the failure.
        Append("ok.txt", "kept", 5);
        Assert.Equal("kept\n", SavedText("ok.txt"));
    }

    /// <summary>
    /// Covers climbing out directly, climbing out after entering a folder, absolute paths, a
    /// backslash, an empty name and a null character. For example, a/../../outside.txt goes down
    /// one level and up two, ending in the data folder. The backslash form is refused even on
    /// systems where it is an ordinary character in a name.
    /// </summary>
    public static TheoryData<string> Escapes => new()
    {
        "../outside.txt", "a/../../outside.txt", "..", "sub/../../x", "/etc/passwd", "/tmp/x.txt", "..\\x", "", "a\0b",
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void Every_saved_file_member_refuses_names_that_leave_the_saved_folder(string name)
    {
        FileStream? fs = null;
        var members = new Action[]
        {
            () => Files.HasSavedFile(name),
            () => Files.ReadFileBytes(name),
            () => Files.DeleteFile(name),
            () => Files.CreateFileStreamReader(name, ref fs),
            () => Files.CreateFileStreamWriter(name, FileMode.Create, ref fs),
            () => Files.CreateFileBinReader(name, FileMode.OpenOrCreate, ref fs),
            () => Files.CreateFileBinWriter(name, FileMode.Create, ref fs),
            () => Files.SaveLimitedLineData(name, "x", 3),
        };
        // SaveLimitedLineData must check the name on the caller's thread. An exception raised
        // later on the writer thread would not be seen here.
        foreach (var m in members) Assert.Throws<ArgumentException>(m);
        // Lets any queued write finish first, so the checks for stray files cannot pass merely by
        // being early.
        Assert.True(Files.WaitForLineWrites(TimeSpan.FromSeconds(5)));
        Assert.False(File.Exists(Path.Combine(_root, "data", "outside.txt")));
        Assert.False(File.Exists(Path.Combine(_root, "outside.txt")));
        // The stream variable is still null, so no member handed out a stream before refusing the
        // name.
        Assert.Null(fs);
    }

    [Fact]
    public void Names_inside_the_saved_folder_may_have_sub_folders()
    {
        // The sub folder is made beforehand, as this test is about the name being accepted, not
        // about folders being created.
        Directory.CreateDirectory(FileOperator.SaveRoot + "day");
        Append("day/log.txt", "a", 2);
        Assert.Equal("a\n", SavedText("day/log.txt"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("a\0b")]
    public void Local_file_reads_stay_in_the_persistent_and_packaged_folders(string path)
    {
        // The file lies one level above both allowed folders and really exists, so the exception
        // comes from the path check and not from a missing file.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "secret");
        Assert.Throws<ArgumentException>(() => MyStrHelper.ReadBytes(path, false));
        Assert.Throws<ArgumentException>(() => MyStrHelper.ReadStr(path, false));
    }

    [Fact]
    public void Local_files_read_whole_and_a_missing_one_is_empty()
    {
        // Both forms are accepted: a full path inside an allowed folder and a bare name, which is
        // looked up in the persistent folder. A missing file is an ordinary result and does not
        // throw.
        Assert.Equal("", MyStrHelper.ReadStr(Path.Combine(StoragePaths.PersistentPath, "missing.txt"), false));
        Assert.Empty(MyStrHelper.ReadBytes("missing.txt", false));
        File.WriteAllText(Path.Combine(StoragePaths.PersistentPath, "note.txt"), "你好");
        Assert.Equal("你好", MyStrHelper.ReadStr("note.txt", false));
        File.WriteAllText(Path.Combine(StoragePaths.PackagedPath, "packaged.txt"), "p");
        // opened while another writer holds it
        using var holder = new FileStream(Path.Combine(StoragePaths.PackagedPath, "packaged.txt"), FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        // On Windows this open succeeds only if the reader itself allows others to write, because
        // the holder has write access.
        Assert.Equal("p", MyStrHelper.ReadStr(Path.Combine(StoragePaths.PackagedPath, "packaged.txt"), false));
    }

    [Fact]
    public void Folders_are_cleared_and_copied_mapping_only_the_leading_source_path()
    {
        var src = Path.Combine(_root, "src");
        Directory.CreateDirectory(Path.Combine(src, "a", "b"));
        // a folder inside whose path repeats the source path must keep its name
        var echo = Path.Combine(src, "a") + src;
        Directory.CreateDirectory(echo);
        File.WriteAllText(Path.Combine(src, "top.txt"), "1");
        File.WriteAllText(Path.Combine(src, "a", "b", "deep.txt"), "2");
        File.WriteAllText(Path.Combine(echo, "echo.txt"), "3");
        var dst = Path.Combine(_root, "dst");
        Directory.CreateDirectory(dst);
        // An older file with the same name is placed in the target to show that copying overwrites
        // it.
        File.WriteAllText(Path.Combine(dst, "top.txt"), "old");

        // The full name is needed because within this namespace the word Utility alone means the
        // namespace, not the class.
        Client.Library.Utility.CopyEntireDir(src, dst);
        Assert.Equal("1", File.ReadAllText(Path.Combine(dst, "top.txt")));
        Assert.Equal("2", File.ReadAllText(Path.Combine(dst, "a", "b", "deep.txt")));
        Assert.Equal("3", File.ReadAllText(Path.Combine(dst, "a") + src + "/echo.txt"));

        // Clearing removes files and sub folders but keeps the folder itself. The last call shows
        // that a folder that does not exist is accepted.
        Client.Library.Utility.ClearFileInDir(dst);
        Assert.True(Directory.Exists(dst));
        Assert.Empty(Directory.EnumerateFileSystemEntries(dst));
        Client.Library.Utility.ClearFileInDir(Path.Combine(_root, "nowhere"));
    }
}
