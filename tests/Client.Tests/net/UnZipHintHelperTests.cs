/*
 * Checks how UnZipHintHelper picks its texts and version from a packaged hint file and an optional
 * downloaded one. Each test writes the files it needs, runs Load, and asks the helper for the
 * matching set. A readable downloaded copy supplies the texts, while the version comes from the
 * package alone. The helper is a shared instance, so a second load within a test needs Clear
 * first.
 */
using System.Text;
using System.Text.Json;
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.net;

public sealed class UnZipHintHelperTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so a hint file left by one cannot be read by
    /// another.
    /// </summary>
    private readonly string _packaged = Path.Combine(Path.GetTempPath(), "hints-" + Guid.NewGuid().ToString("N"));
    private readonly ClientHost _host;

    public UnZipHintHelperTests()
    {
        Directory.CreateDirectory(_packaged);
        _host = new ClientHost(new HostOptions { MirrorLog = false, PackagedPath = _packaged });
    }

    public void Dispose()
    {
        _host.Dispose();
        // The folder goes only after the host that was given its path has been disposed.
        Directory.Delete(_packaged, true);
    }

    /// <summary>
    /// A hint file is UTF-8 JSON stored as Base64 text, so a damaged file can fail at either layer.
    /// </summary>
    private static byte[] Wrap(object hint) =>
        Encoding.UTF8.GetBytes(Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(hint)));

    /// <summary>
    /// The anonymous property names become the JSON keys, so renaming a tuple element such as
    /// netError changes the file format.
    /// </summary>
    private static object Hint(string version, params (string lan, string netError)[] sets) =>
        new { version, desp = sets.Select(s => new { s.lan, s.netError }).ToArray() };

    private UnZipHintHelper Load()
    {
        var helper = UnZipHintHelper.instance;
        bool done = false;
        helper.init(() => done = true);
        // Loading ends through a callback, so frames must run until it fires; a load that never
        // finishes fails here and not in the test's own checks.
        Assert.True(_host.Host.RunUntilReal(() => done, 10));
        return helper;
    }

    /// <summary>
    /// French finds nothing because its piece in "Korean, French" keeps the leading space and no
    /// default is set. With no stored preference, the configured default English gives "en".
    /// </summary>
    [Theory]
    [InlineData("English", "", "en")]
    [InlineData("French", "", null)]
    [InlineData("", "English", "en")]
    public void Picks_the_set_of_the_language_or_of_the_default(string preference, string defaultLanguage, string? expected)
    {
        File.WriteAllBytes(Path.Combine(_packaged, "UnzipHint.json"), Wrap(Hint("1.0.0",
            ("ChineseSimplified,ChineseTraditional", "zh"), ("English", "en"), ("Korean, French", "ko"))));
        StoredPrefs.SetString("currentLanguage", preference);
        // No set names Japanese, so a match can come only from the preference or the default.
        Application.SystemLanguage = "Japanese";
        if (defaultLanguage.Length > 0)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(ResourceSettings.DownloadConfigPath)!);
            File.WriteAllText(ResourceSettings.DownloadConfigPath,
                Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"defaultLanguage\":\"{defaultLanguage}\"}}")));
            bool cfg = false;
            // The configuration has to be loaded before the helper, which looks up the default
            // language in it.
            ConfigUtil.instance.init(() => cfg = true);
            Assert.True(_host.Host.RunUntilReal(() => cfg, 10));
        }
        // The system language is static, and other tests here expect ChineseSimplified without
        // setting it, so it is put back even when the assertion fails.
        try { Assert.Equal(expected, Load().CheckLanHint()?.netError); }
        finally { Application.SystemLanguage = "ChineseSimplified"; }
    }

    [Fact]
    public void Texts_come_from_the_downloaded_copy_and_the_version_from_the_package()
    {
        // Two sets name the same language, and the later one wins.
        File.WriteAllBytes(Path.Combine(_packaged, "UnzipHint.json"), Wrap(Hint("1.0.0", ("ChineseSimplified", "old"), ("ChineseSimplified", "later"))));
        Assert.Equal("later", Load().CheckLanHint()?.netError);
        Directory.CreateDirectory(Path.GetDirectoryName(ResourceSettings.DownloadUnzipHintPath)!);
        File.WriteAllBytes(ResourceSettings.DownloadUnzipHintPath, Wrap(Hint("2.0.0", ("ChineseSimplified", "new"))));
        // Without this, the helper would still be in the state of its first load, made before the
        // downloaded file existed.
        UnZipHintHelper.instance.Clear();
        var helper = Load();
        Assert.Equal("new", helper.CheckLanHint()?.netError);
        // The downloaded copy says 2.0.0, yet the packaged 1.0.0 is reported.
        Assert.Equal("1.0.0", helper.CheckInstallVersion());
    }

    [Fact]
    public void A_damaged_downloaded_copy_falls_back_to_the_packaged_one()
    {
        File.WriteAllBytes(Path.Combine(_packaged, "UnzipHint.json"), Wrap(Hint("1.0.0", ("ChineseSimplified", "packaged"))));
        Directory.CreateDirectory(Path.GetDirectoryName(ResourceSettings.DownloadUnzipHintPath)!);
        File.WriteAllText(ResourceSettings.DownloadUnzipHintPath, "%% not base64 %%");
        var helper = Load();
        Assert.True(helper.loaded);
        Assert.Equal("packaged", helper.CheckLanHint()?.netError);
        Assert.Single(_host.Errors, e => e.Contains("damaged"));
    }

    [Theory]
    [InlineData(null)]                   // no packaged copy
    [InlineData("%% not base64 %%")]
    [InlineData("eyJ2ZXJzaW9uIjoi/yJ9")] // Base64 of a version text that is not UTF-8
    public void A_missing_or_damaged_packaged_copy_still_finishes_with_empty_texts(string? packaged)
    {
        // A null case writes nothing, which leaves the folder empty.
        if (packaged is not null) File.WriteAllText(Path.Combine(_packaged, "UnzipHint.json"), packaged);
        var helper = Load();
        Assert.True(helper.loaded);
        Assert.Null(helper.CheckLanHint());
        Assert.Null(helper.CheckInstallVersion());
        Assert.Contains(_host.Errors, e => e.Contains("UnzipHint.json"));
    }

    [Fact]
    public void A_damaged_packaged_copy_keeps_the_texts_of_a_downloaded_one()
    {
        File.WriteAllText(Path.Combine(_packaged, "UnzipHint.json"), "%% not base64 %%");
        Directory.CreateDirectory(Path.GetDirectoryName(ResourceSettings.DownloadUnzipHintPath)!);
        File.WriteAllBytes(ResourceSettings.DownloadUnzipHintPath, Wrap(Hint("2.0.0", ("ChineseSimplified", "downloaded"))));
        var helper = Load();
        Assert.Equal("downloaded", helper.CheckLanHint()?.netError);
        // The downloaded version 2.0.0 does not stand in for the unreadable packaged one.
        Assert.Null(helper.CheckInstallVersion());
    }

    [Fact]
    public void HasLan_matches_whole_pieces_exactly()
    {
        // The list is split at commas without trimming, giving "English", " French" and "German",
        // and the comparison is case-sensitive.
        var item = new LanHintItem { lan = "English, French,German" };
        Assert.True(item.hasLan("English"));
        Assert.False(item.hasLan("French"));
        Assert.True(item.hasLan(" French"));
        Assert.False(item.hasLan("german"));
    }
}
