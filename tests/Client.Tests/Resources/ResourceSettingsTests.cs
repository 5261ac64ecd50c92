/*
 * Checks how resource paths are put together from the packaged and persistent roots, and the
 * string helpers for platform folders, file names and preference keys. The path tests create a
 * host first, because its options supply the packaged root that the static settings use, and
 * dispose of it at the end. The tables and keys are plain functions of their arguments and need no
 * host.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Resources;

public class ResourceSettingsTests
{
    /// <summary>
    /// A new GUID in each path keeps one test from finding files of another. The caller owns the
    /// host and must dispose of it.
    /// </summary>
    private static ClientHost NewHost(out string packaged)
    {
        // The packaged folder is never listed or created; a path that does not exist serves.
        packaged = Path.Combine(Path.GetTempPath(), "client-tests", "pkg-" + Guid.NewGuid().ToString("N"));
        return new ClientHost(new HostOptions { MirrorLog = false, PackagedPath = packaged });
    }

    [Fact]
    public void Folders_follow_the_two_roots_and_the_platform_folder()
    {
        using var host = NewHost(out var packaged);
        // The options set no persistent path, so the expected values are built from the one the
        // host is using.
        var persistent = StoragePaths.PersistentPath;

        Assert.Equal("Android", ResourceSettings.Platform);
        // This path ends in a slash while ResRoot does not, so code that appends a name must treat
        // the two differently.
        Assert.Equal(packaged + "/", ResourceSettings.LocalResPath);
        Assert.Equal(persistent + "/Android", ResourceSettings.ResRoot);
        Assert.Equal(ResourceSettings.ResRoot, ResourceSettings.ResUnzipPath);
        Assert.Equal(persistent + "/download", ResourceSettings.DownloadPath);
        Assert.Equal(persistent + "/backdownload", ResourceSettings.BackUpdatePath);
        Assert.Equal(packaged + "/config.json", ResourceSettings.LocalConfigPath);
        Assert.Equal(persistent + "/Android/config.json", ResourceSettings.DownloadConfigPath);
        Assert.Equal(packaged + "/UnzipHint.json", ResourceSettings.LocalUnzipHintPath);
        Assert.Equal(persistent + "/Android/UnzipHint.json", ResourceSettings.DownloadUnzipHintPath);
        Assert.Equal(persistent + "/Android/lua/lua.uab", ResourceSettings.GetBundlePath("lua/lua.uab"));
        Assert.Equal(packaged + "/lua/lua.uab", ResourceSettings.GetLocalBundlePath("lua/lua.uab"));
        Assert.False(ResourceSettings.ResRoot.EndsWith('/'));
    }

    [Fact]
    public void Bundle_lookup_prefers_the_persistent_copy()
    {
        using var host = NewHost(out var packaged);
        // With no persistent copy the packaged path is returned although nothing exists there, so
        // a result does not prove that the file exists.
        Assert.Equal(packaged + "/lua/lua.uab", ResourceSettings.FindBundlePath("lua/lua.uab"));

        var updated = ResourceSettings.GetBundlePath("lua/lua.uab");
        Directory.CreateDirectory(Path.GetDirectoryName(updated)!);
        // One byte is enough, because the lookup goes by the file's presence and not its content.
        File.WriteAllBytes(updated, new byte[] { 1 });
        Assert.Equal(updated, ResourceSettings.FindBundlePath("lua/lua.uab"));
    }

    /// <summary>
    /// Both Windows names share the Android folder, and OSXEditor gives iOS where OSXPlayer gives
    /// OSX. A platform outside the table gives null, which callers must expect.
    /// </summary>
    [Theory]
    [InlineData("Android", "Android")]
    [InlineData("WindowsPlayer", "Android")]
    [InlineData("WindowsEditor", "Android")]
    [InlineData("IPhonePlayer", "iOS")]
    [InlineData("OSXEditor", "iOS")]
    [InlineData("OSXPlayer", "OSX")]
    [InlineData("WebGLPlayer", "WebGL")]
    [InlineData("WSAPlayerX64", "WSAPlayer")]
    [InlineData("WSAPlayerARM", "WSAPlayer")]
    [InlineData("LinuxPlayer", null)]
    public void Platform_folder_table(string platform, string? folder) =>
        Assert.Equal(folder, ResourceSettings.GetPlatform(platform));

    /// <summary>
    /// The name is what follows the last slash: all of the text when there is none, and empty when
    /// the slash comes last.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.zip", "c.zip")]
    [InlineData("c.zip", "c.zip")]
    [InlineData("a/", "")]
    [InlineData("http://host/res/1.zip", "1.zip")]
    public void FileName_is_the_last_segment(string path, string expected) =>
        Assert.Equal(expected, ResourceSettings.fileName(path));

    [Fact]
    public void Preference_keys_and_load_flag()
    {
        // The keys are compared in full because a value stored under one spelling is not found
        // under another.
        Assert.Equal("resVersion", ResourceSettings.versionKey);
        Assert.Equal("updated_12", ResourceSettings.updatedKey("12"));
        Assert.Equal("unzipupdate_12", ResourceSettings.unzipUpdateKey("12"));
        Assert.Equal("backUpdated_7", ResourceSettings.backUpdateKey("7"));
        Assert.Equal("unzipbackupdate_7", ResourceSettings.unzipBackUpdateKey("7"));
        Assert.Equal("hasBackUpdated_7", ResourceSettings.hasBackUpdated("7"));

        // The assignment is accepted but has no effect on what is read back, so bundle loading
        // cannot be switched off this way.
        ResourceSettings.LoadFromBundle = false;
        Assert.True(ResourceSettings.LoadFromBundle);
    }
}
