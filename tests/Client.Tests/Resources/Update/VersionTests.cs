/*
 * Covers version parsing and comparison, and the start-up choice between the stored version and
 * the installed one. checkVersion returns the version that wins, stores it under "resVersion", and
 * removes downloaded content when the package is newer.
 */
using Client.Library;
using Engine;

namespace Client.Tests.Resources.Update;

public sealed class VersionTests : UpdateFixture
{
    /// <summary>
    /// Leaves the manager uncreated so that each test can set the stored version, or subscribe,
    /// before first touching Manager.
    /// </summary>
    public VersionTests() : base("1.0.4", createManager: false) { }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9. Missing parts count as zero, and a fifth
    /// part is ignored.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.2.0.0", 0)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("1.0.3.7", "1.0.4", -1)]
    [InlineData("2", "1.99.99.99", 1)]
    [InlineData("1.0.0.1.9", "1.0.0.1", 0)]
    public void Versions_compare_part_by_part(string a, string b, int expected)
    {
        Assert.Equal(expected, VersionItem.createVersion(a).compareTo(VersionItem.createVersion(b)));
        Assert.Equal(-expected, VersionItem.createVersion(b).compareTo(VersionItem.createVersion(a)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1.x")]
    [InlineData("1..2")]
    [InlineData("-1.0")]
    [InlineData("1.0 ")]
    public void Version_texts_that_are_no_dotted_decimals_do_not_parse(string text)
    {
        Assert.False(VersionItem.TryCreateVersion(text, out _));
        Assert.Throws<FormatException>(() => VersionItem.createVersion(text));
    }

    /// <summary>
    /// An empty stored text means that no value is stored; like one that does not parse, it lets
    /// the installed version win and wipes the downloads. Equal versions wipe nothing.
    /// </summary>
    [Theory]
    [InlineData("1.0.3.7", "1.0.3.2", false)]
    [InlineData("1.0.3.7", "1.0.4", true)]
    [InlineData("", "1.0.4", true)]
    [InlineData("1.0.4", "1.0.4", false)]
    [InlineData("garbage", "1.0.4", true)]
    public void Check_keeps_a_newer_stored_version_and_wipes_downloads_for_a_newer_package(string stored, string installed, bool wiped)
    {
        UnZipHintHelper.instance.unzipHint!.version = installed;
        if (stored.Length > 0) StoredPrefs.SetString("resVersion", stored);
        WriteRes("a.uab", "x");
        // Both folders must exist beforehand, or their absence afterwards would prove nothing.
        Directory.CreateDirectory(ResourceSettings.DownloadPath);
        var result = Manager.checkVersion();
        Assert.Equal(wiped ? installed : stored, result);
        Assert.Equal(result, StoredPrefs.GetString("resVersion"));
        Assert.Equal(!wiped, Directory.Exists(ResRoot));
        Assert.Equal(!wiped, Directory.Exists(ResourceSettings.DownloadPath));
        if (stored == "garbage") Assert.Contains(Client.Errors, e => e.Contains("does not parse"));
    }

    [Fact]
    public void Manager_announces_its_version_when_created()
    {
        StoredPrefs.SetString("resVersion", "1.0.9");
        object? seen = null;
        // Must come before the first use of Manager, since the announcement is made during
        // creation.
        MsgCenter.Subscribe(SysMsgDef.Notify_Version, o => seen = o);
        _ = Manager;
        Assert.Equal("1.0.9", seen);
    }
}
