/*
 * Checks the state behind the progress display without a host or scene: Apply takes a message and
 * its arguments, updates the texts, slider value and size visibility, and returns whether it
 * understood them. State carries over between calls, so the second test depends on the order of
 * its messages.
 */
using System.Globalization;
using Client.Library;

namespace Client.Tests.Resources.Update;

public sealed class UpdateProgressStateTests
{
    private static readonly LanHintItem Hint = new()
    {
        textDownload = "下载中", textDownloadFinished = "下载完成", textDownloadUnzip = "解压中", textDownloadUnzipFinished = "解压完成",
        textWhenUnzip = "释放中", textWhenFinished = "释放完成", CheckResource = "检查资源",
    };

    /// <summary>
    /// 1572864 bytes over 1048576 is 1.50M, and over 10485760 it is a share of 0.15. A total of
    /// zero must give 0 rather than a division result, and still counts as downloading.
    /// </summary>
    [Theory]
    [InlineData(1572864L, 10485760L, "1.50M/10.00M", 0.15f, "下载中")]
    [InlineData(10485760L, 10485760L, "10.00M/10.00M", 1f, "下载完成")]
    [InlineData(0L, 0L, "0.00M/0.00M", 0f, "下载中")]
    public void Download_shows_megabytes_with_a_point_and_the_slider_at_the_share(long done, long total, string size, float slider, string info)
    {
        var old = CultureInfo.CurrentCulture;
        try
        {
            // French formatting writes a decimal comma, so "1.50M" appears only if the text is
            // built independently of the current culture. The old culture is restored because the
            // thread is reused.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
            var s = new UpdateProgressState();
            Assert.True(s.Apply(SysMsgDef.Notify_ShowDown, new object?[] { done, total, Hint }));
            Assert.Equal(size, s.SizeText);
            Assert.True(s.SizeVisible);
            Assert.Equal(slider, s.SliderValue, 5);
            Assert.Equal(info, s.InfoText);
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    [Fact]
    public void Extraction_and_check_texts_hide_the_size_and_the_check_leaves_the_slider()
    {
        var s = new UpdateProgressState();
        s.Apply(SysMsgDef.Notify_ShowDown, new object?[] { 5L, 10L, Hint });
        s.Apply(SysMsgDef.Notify_CheckResource, new object?[] { Hint });
        // The 0.5 is 5 / 10 from the download message, which the check message leaves alone.
        Assert.Equal(("检查资源", false, 0.5f), (s.InfoText, s.SizeVisible, s.SliderValue));
        s.Apply(SysMsgDef.Notify_ShowUnZip, new object?[] { 0.4f, Hint });
        Assert.Equal(("解压中", 0.4f), (s.InfoText, s.SliderValue));
        s.Apply(SysMsgDef.Notify_ShowUnZip, new object?[] { 1.0f, Hint });
        Assert.Equal("解压完成", s.InfoText);
        // Local extraction uses its own pair of texts, so the same share of 1 ends in a different
        // wording.
        s.Apply(SysMsgDef.Notify_ShowUnZipLocal, new object?[] { 1.0f, Hint });
        Assert.Equal("释放完成", s.InfoText);
        s.Apply(SysMsgDef.Notify_Version, "1.0.3");
        Assert.Equal("1.0.3", s.VersionText);
        // Boxed int sizes do not match the expected long values, so the message is rejected.
        Assert.False(s.Apply(SysMsgDef.Notify_ShowDown, new object?[] { 1, 2, Hint }));
        Assert.False(s.Apply(SysMsgDef.Notify_ShowUnZip, null));
    }
}
