/*
 * Checks the helpers that turn download addresses into archive file names, and those that write
 * sizes for the player. They are plain calls with no fixture; only the size test touches shared
 * state, the current culture, which it restores in a finally block.
 */
using System.Globalization;
using Client.Library;

namespace Client.Tests.Resources.Update;

public sealed class ArchiveNameTests
{
    [Theory]
    [InlineData("http://h/u/res_1.zip", "res_1.zip")]
    [InlineData("http://h/u/res_1.zip?sig=abc/def&t=1", "res_1.zip")]
    [InlineData("http://h/u/res_1.ZIP#frag", "res_1.ZIP")]
    [InlineData("http://h/u/", "")]
    [InlineData("http://h/u/..", "")]
    [InlineData("res.zip", "res.zip")]
    public void Archive_name_is_the_last_segment_without_query(string url, string name) =>
        Assert.Equal(name, UpdateArchives.ArchiveName(url));

    [Theory]
    [InlineData("a.zip", true)]
    [InlineData("a.ZiP", true)]
    [InlineData("a.zip.part", false)]
    [InlineData("azip", false)]
    public void Zip_is_recognised_in_any_case(string name, bool zip) => Assert.Equal(zip, UpdateArchives.IsZip(name));

    [Fact]
    public void Two_addresses_with_one_name_are_an_error()
    {
        var urls = new[] { new UrlInfo { url = "http://a/x/r.zip" }, new UrlInfo { url = "http://b/y/R.zip?v=2" } };
        // Queries are dropped and case is ignored, so "r.zip" and "R.zip?v=2" clash although host
        // and folder differ.
        Assert.False(UpdateArchives.CheckNames(urls, out var error));
        Assert.Contains("share the file name", error);
        Assert.True(UpdateArchives.CheckNames(urls.Take(1), out _));
    }

    /// <summary>
    /// A megabyte is 1024 * 1024 bytes here: 1572864 / 1048576 = 1.5, shown with two decimals.
    /// </summary>
    [Theory]
    [InlineData(10L * 1024 * 1024, "10.00")]
    [InlineData(1572864L, "1.50")]
    [InlineData(0L, "0.00")]
    public void Sizes_are_formatted_with_a_point_whatever_the_culture(long bytes, string text)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so culture-dependent formatting would give "10,00"
            // and fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal(text, ResourceUpdateManager.FormatMegabytes(bytes));
            Assert.Equal($"需要下载{text}MB", ResourceUpdateManager.FormatSizeQuestion("需要下载{0}MB", bytes));
            // An unclosed brace is no valid format string; the size is then appended after a space
            // instead of an exception being thrown.
            Assert.Equal("bad {x " + text, ResourceUpdateManager.FormatSizeQuestion("bad {x", bytes));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }
}
