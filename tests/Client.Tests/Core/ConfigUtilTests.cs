using System.Text;
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Core;

public class ConfigUtilTests : IDisposable
{
    private readonly string _packaged = Path.Combine(Path.GetTempPath(), "client-tests", "pkg-" + Guid.NewGuid().ToString("N"));
    private readonly ClientHost _host;

    public ConfigUtilTests()
    {
        Directory.CreateDirectory(_packaged);
        _host = new ClientHost(new HostOptions { MirrorLog = false, PackagedPath = _packaged });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_packaged, recursive: true); } catch (IOException) { }
    }

    private static byte[] Wrap(string json) => Encoding.UTF8.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));

    private void WritePersistent(byte[] bytes)
    {
        Directory.CreateDirectory(ResourceSettings.ResRoot);
        File.WriteAllBytes(ResourceSettings.DownloadConfigPath, bytes);
    }

    private void WritePackaged(string json) => File.WriteAllBytes(ResourceSettings.LocalConfigPath, Wrap(json));

    private int InitAndWait()
    {
        int calls = 0;
        ConfigUtil.instance.init(() => calls++);
        Assert.True(_host.Host.RunUntilReal(() => calls > 0));
        return calls;
    }

    [Fact]
    public void Persistent_copy_gives_values_and_absent_keys_their_defaults()
    {
        WritePersistent(Wrap("{\"server\":\"a\",\"timeout\":8,\"debug\":true,\"rate\":1.5}"));
        WritePackaged("{\"server\":\"packaged\"}");
        InitAndWait();

        var c = ConfigUtil.instance;
        Assert.Equal("a", c.loadStrValue("server", ""));
        Assert.Equal(8, c.loadIntValue("timeout", 5));
        Assert.Equal(60, c.loadIntValue("checkresourceTimeout", 60));
        Assert.True(c.loadBoolValue("debug", false));
        Assert.Equal(1.5f, c.loadFloatValue("rate", 0f));
        Assert.Equal(8, c.loadObjValue("timeout"));
        Assert.Null(c.loadObjValue("missing"));
    }

    [Fact]
    public void Persistent_copy_is_read_within_the_call_and_a_second_init_answers_at_once()
    {
        WritePersistent(Wrap("{\"server\":\"a\"}"));
        int first = 0, second = 0;
        ConfigUtil.instance.init(() => first++);
        Assert.Equal(1, first);

        File.Delete(ResourceSettings.DownloadConfigPath);
        ConfigUtil.instance.init(() => second++);
        Assert.Equal(1, second);
        Assert.Equal("a", ConfigUtil.instance.loadStrValue("server", ""));
    }

    [Fact]
    public void Empty_persistent_copy_falls_back_to_the_packaged_copy_a_frame_later()
    {
        WritePersistent(Array.Empty<byte>());
        WritePackaged("{\"server\":\"packaged\",\"ReloadTimeAfterBackground\":3}");
        int calls = 0;
        ConfigUtil.instance.init(() => calls++);
        Assert.Equal(0, calls);
        Assert.True(_host.Host.RunUntilReal(() => calls > 0));
        Assert.Equal("packaged", ConfigUtil.instance.loadStrValue("server", ""));
        Assert.Equal(3, ConfigUtil.instance.loadIntValue("ReloadTimeAfterBackground", 10));
    }

    [Theory]
    [InlineData("not base64 !!")]
    [InlineData("e3NlcnZlcjo=")] // Base64 of "{server:" (not JSON)
    [InlineData("WzEsMl0=")]     // Base64 of "[1,2]" (not an object)
    [InlineData("eyJzZXJ2ZXIiOiJh/yJ9")] // a string value that is not UTF-8
    [InlineData("eyLDIjoxfQ==")]         // a member name that is not UTF-8
    public void Unreadable_persistent_copy_is_an_error_and_the_packaged_copy_is_used(string persistent)
    {
        WritePersistent(Encoding.UTF8.GetBytes(persistent));
        WritePackaged("{\"server\":\"packaged\"}");
        InitAndWait();
        Assert.Equal("packaged", ConfigUtil.instance.loadStrValue("server", ""));
        Assert.Contains(_host.Errors, e => e.Contains("config.json"));
    }

    [Fact]
    public void No_usable_copy_finishes_with_defaults_instead_of_waiting_forever()
    {
        InitAndWait();
        Assert.Equal("", ConfigUtil.instance.loadStrValue("server", ""));
        Assert.Equal(5, ConfigUtil.instance.loadIntValue("timeout", 5));
        Assert.NotEmpty(_host.Errors);
    }

    [Theory]
    [InlineData("\"8\"")]
    [InlineData("8.5")]
    [InlineData("4294967296")]
    [InlineData("true")]
    [InlineData("null")]
    public void Wrong_type_for_an_integer_gives_the_default_and_a_warning_naming_the_key(string value)
    {
        WritePersistent(Wrap("{\"timeout\":" + value + "}"));
        InitAndWait();
        Assert.Equal(5, ConfigUtil.instance.loadIntValue("timeout", 5));
        Assert.Contains(_host.Warnings, w => w.Contains("\"timeout\""));
    }

    [Fact]
    public void Wrong_types_for_text_and_bool_give_defaults()
    {
        WritePersistent(Wrap("{\"server\":12,\"flag\":\"yes\",\"none\":null}"));
        InitAndWait();
        Assert.Equal("d", ConfigUtil.instance.loadStrValue("server", "d"));
        Assert.False(ConfigUtil.instance.loadBoolValue("flag", false));
        Assert.Null(ConfigUtil.instance.loadStrValue("none", "d"));
    }

    [Fact]
    public void Clear_forgets_and_the_next_init_reads_again()
    {
        WritePersistent(Wrap("{\"server\":\"a\"}"));
        InitAndWait();
        ConfigUtil.instance.Clear();
        Assert.Equal("d", ConfigUtil.instance.loadStrValue("server", "d"));

        WritePersistent(Wrap("{\"server\":\"b\"}"));
        InitAndWait();
        Assert.Equal("b", ConfigUtil.instance.loadStrValue("server", ""));
    }

    [Fact]
    public void Two_inits_during_a_packaged_load_both_finish()
    {
        WritePackaged("{\"server\":\"p\"}");
        int a = 0, b = 0;
        ConfigUtil.instance.init(() => a++);
        ConfigUtil.instance.init(() => b++);
        Assert.True(_host.Host.RunUntilReal(() => a > 0 && b > 0));
        Assert.Equal((1, 1), (a, b));
    }
}
