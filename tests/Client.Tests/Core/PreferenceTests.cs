/*
 * Pins down how three front ends encode values in the shared StoredPrefs store. StoredPrefsEx
 * keeps true as the integer 0 and false as -1, DebugSettings stores the same 0 for a switch turned
 * on, and PrefHelper keeps the words True and False. The tests write through one layer and read
 * through another, so a changed encoding that would misread saved values fails here. Each test
 * opens its own ClientHost first and relies on its keys being absent at that point.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Core;

public class PreferenceTests
{
    [Fact]
    public void StoredPrefsEx_stores_true_as_0_and_false_as_minus_1()
    {
        using var host = new ClientHost();
        // With no stored value the second argument comes back, so both answers are possible for
        // the same key.
        Assert.True(StoredPrefsEx.GetBool("k", true));
        Assert.False(StoredPrefsEx.GetBool("k", false));

        StoredPrefsEx.SetBool("k", false);
        Assert.Equal(-1, StoredPrefs.GetInt("k"));
        Assert.False(StoredPrefsEx.GetBool("k", true));

        StoredPrefsEx.SetBool("k", true);
        Assert.Equal(0, StoredPrefs.GetInt("k"));
        Assert.True(StoredPrefsEx.GetBool("k", false));

        // A stored number other than 0 reads as false even with a default of true: the default
        // stands in for a missing key, not for an odd value.
        StoredPrefs.SetInt("k", 5);
        Assert.False(StoredPrefsEx.GetBool("k", true));
    }

    [Fact]
    public void PrefHelper_stores_booleans_as_text_and_saves_at_once()
    {
        using var host = new ClientHost();
        var p = PrefHelper.instance;
        Assert.False(p.checkBool("b"));
        p.saveBool("b", true);
        Assert.Equal("True", StoredPrefs.GetString("b"));
        Assert.True(p.checkBool("b"));
        p.saveBool("b", false);
        Assert.Equal("False", p.checkString("b"));
        Assert.False(p.checkBool("b"));

        p.saveString("s", "v");
        p.saveInt("i", 42);
        // Reading the file straight after the two calls, with no separate save step, proves that
        // they write through to disk.
        var onDisk = File.ReadAllText(Path.Combine(StoragePaths.PersistentPath, StoredPrefs.FileName));
        Assert.Contains("\"v\"", onDisk);
        Assert.Contains("42", onDisk);
        Assert.Equal(42, p.checkInt("i"));
        Assert.Equal(0, p.checkInt("none"));
        Assert.Equal("", p.checkString("none"));

        p.DeleteKey("s");
        Assert.DoesNotContain("\"v\"", File.ReadAllText(Path.Combine(StoragePaths.PersistentPath, StoredPrefs.FileName)));
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("FALSE", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void PrefHelper_checkBool_reads_other_text_as_false(string stored, bool expected)
    {
        using var host = new ClientHost();
        StoredPrefs.SetString("b", stored);
        Assert.Equal(expected, PrefHelper.instance.checkBool("b"));
    }

    [Fact]
    public void Debug_switches_use_presence_and_the_boolean_encoding()
    {
        using var host = new ClientHost();
        DebugSettings.DisableGuide = false;
        Assert.False(StoredPrefs.HasKey("disableGuide"));
        Assert.Equal("开启引导", DebugSettings.GuideEnableString);
        DebugSettings.DisableGuide = true;
        // The default of 9 tells a stored 0 from a missing key.
        Assert.Equal(0, StoredPrefs.GetInt("disableGuide", 9));
        Assert.Equal("禁用引导", DebugSettings.GuideEnableString);

        DebugSettings.DisableTimeLinePause = true;
        Assert.True(DebugSettings.DisableTimeLinePause);
        DebugSettings.DisableTimeLinePause = false;
        Assert.False(StoredPrefs.HasKey("disableTimeLinePause"));

        Assert.Equal("关闭日志", DebugSettings.EnableLogString);
        DebugSettings.EnableLog = true; // no scripts running: the "enableLog" call does nothing
        Assert.Equal(0, StoredPrefs.GetInt("EnableLog", 9));
        Assert.Equal("开启日志", DebugSettings.EnableLogString);
    }
}
