/*
 * Exercises the "path,md5,size" list that the update manager keeps in fileInfos.txt: how it is
 * parsed, how the persistent and packaged copies are combined, and how it is saved. The tests put
 * real files under ResRoot or Packaged, call the manager that the base fixture has created, and
 * check the resulting entries, file text or log. CheckFileInfos hands its list to a callback, so
 * those tests run host frames until it arrives.
 */
using Client.Library;

namespace Client.Tests.Resources.Update;

public sealed class FileListTests : UpdateFixture
{
    private static SavedFileInfo E(string path, string md5 = "m", long size = 0) => new() { filePath = path, md5 = md5, size = size };

    [Fact]
    public void Parsing_stops_at_the_first_malformed_line_and_skips_empty_ones()
    {
        var infos = new List<SavedFileInfo>();
        // The d.uab line has no size, so parsing ends there and the well-formed e.uab line is not
        // reached. The extra fourth field of b/c.uab is ignored.
        Manager.SplitFileInfo("a.uab,m1,10\r\n\r\nb/c.uab,m2,20,extra\r\nd.uab,m3\r\ne.uab,m4,40\r\n", infos);
        Assert.Equal(new[] { ("a.uab", "m1", 10L), ("b/c.uab", "m2", 20L) }, infos.Select(i => (i.filePath, i.md5, i.size)));
        infos.Clear();
        Manager.SplitFileInfo("a,m,1\r\nb,m,notanumber\r\nc,m,3\r\n", infos);
        Assert.Single(infos);
    }

    [Fact]
    public void Request_list_keeps_persistent_entries_on_disk_then_packaged_ones_for_other_paths()
    {
        WriteRes("fileInfos.txt", "a.uab,new-a,1\r\ngone.uab,new-gone,1\r\nsub/b.uab,new-b,1\r\n../x.uab,evil,1\r\n");
        WriteRes("a.uab", "aaaa");
        WriteRes("sub/b.uab", "bb");
        File.WriteAllText(Path.Combine(Packaged, "fileInfos.txt"), "a.uab,old-a,9\r\ngone.uab,old-gone,9\r\nc.uab,old-c,9\r\n");

        List<SavedFileInfo>? list = null;
        Manager.CheckFileInfos(l => list = l);
        Assert.True(Client.Host.RunUntilReal(() => list is not null));
        // The size 4 for a.uab comes from the file on disk, not the listed 1. With no file under
        // ResRoot, gone.uab falls back to its packaged entry and listed size 9, while the packaged
        // a.uab yields to the persistent one.
        Assert.Equal(new[] { ("a.uab", "new-a", 4L), ("sub/b.uab", "new-b", 2L), ("gone.uab", "old-gone", 9L), ("c.uab", "old-c", 9L) },
            list!.Select(i => (i.filePath, i.md5, i.size)));
        Assert.Contains(Client.Warnings, w => w.Contains("../x.uab"));
    }

    [Fact]
    public void Missing_packaged_list_gives_the_persistent_entries_alone()
    {
        WriteRes("fileInfos.txt", "a.uab,m,1\r\n");
        WriteRes("a.uab", "a");
        List<SavedFileInfo>? list = null;
        Manager.CheckFileInfos(l => list = l);
        Assert.True(Client.Host.RunUntilReal(() => list is not null));
        Assert.Equal("a.uab", Assert.Single(list!).filePath);
    }

    [Fact]
    public void Save_merges_entries_of_existing_files_with_their_true_sizes()
    {
        WriteRes("fileInfos.txt", "a.uab,old,1\r\nb.uab,keep,2\r\n");
        WriteRes("a.uab", "12345");
        WriteRes("c/d.uab", "123");
        Assert.True(Manager.saveFileInfos(new List<SavedFileInfo> { E("a.uab", "new", 99), E("missing.uab", "x"), E("c/d.uab", "d", 7) }));
        // The passed sizes 99 and 7 give way to the real lengths 5 and 3. b.uab stays although it
        // has no file here, because only new entries are checked for one.
        Assert.Equal("a.uab,new,5\r\nb.uab,keep,2\r\nc/d.uab,d,3\r\n", File.ReadAllText(Path.Combine(ResRoot, "fileInfos.txt")));
        Assert.Empty(Directory.GetFiles(ResRoot, "*.tmp", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("a,b.uab")]
    [InlineData("a\r\nb.uab")]
    [InlineData("/etc/passwd")]
    [InlineData("../outside.uab")]
    [InlineData("sub/../../outside.uab")]
    public void Save_refuses_entries_that_cannot_stand_in_the_list(string path)
    {
        WriteRes("ok.uab", "1");
        // A refused entry is logged and left out, but the save still succeeds for the others.
        Assert.True(Manager.saveFileInfos(new List<SavedFileInfo> { E(path), E("ok.uab") }));
        Assert.Equal("ok.uab,m,1\r\n", File.ReadAllText(Path.Combine(ResRoot, "fileInfos.txt")));
        Assert.Contains(Client.Errors, e => e.Contains("refused"));
    }

    [Fact]
    public void Save_with_nothing_to_list_writes_nothing_and_a_failed_write_fails_the_step()
    {
        Assert.True(Manager.saveFileInfos(new List<SavedFileInfo> { E("missing.uab") }));
        Assert.False(File.Exists(Path.Combine(ResRoot, "fileInfos.txt")));

        WriteRes("a.uab", "1");
        // A directory at the list's own path makes the write fail.
        Directory.CreateDirectory(Path.Combine(ResRoot, "fileInfos.txt"));
        Assert.False(Manager.saveFileInfos(new List<SavedFileInfo> { E("a.uab") }));
        Assert.Contains(Client.Errors, e => e.Contains("writing") && e.Contains("fileInfos.txt"));
    }
}
