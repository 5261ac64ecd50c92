using System.Text.Json;
using Client.Library;
using Desktop.Sdk;
using Engine;

namespace EndToEnd.Tests.Desktop;

public sealed class DesktopActivityTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });
    private readonly string _analytics = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N") + ".log");
    private readonly DesktopActivity _activity;

    public DesktopActivityTests()
    {
        ClientStatics.ResetAll();
        var settings = new DesktopSdkSettings { Uid = "player1", Channel = "desk" };
        _activity = new DesktopActivity(settings, _analytics, DesktopActivity.HmacSigner("secret"u8.ToArray()));
        AndroidBridge.CurrentActivity = _activity;
    }

    public void Dispose()
    {
        _host.Dispose();
        File.Delete(_analytics);
    }

    [Fact]
    public void Login_answers_on_a_later_frame_with_a_signed_token()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        string? answer = null;
        sdk.login(s => answer = s);
        Assert.Null(answer);
        _host.RunFrames(1);
        Assert.NotNull(answer);
        using var doc = JsonDocument.Parse(answer!);
        Assert.Equal("player1", doc.RootElement.GetProperty("uid").GetString());
        Assert.Equal("desk", doc.RootElement.GetProperty("channel").GetString());
        Assert.Equal(DesktopActivity.HmacSigner("secret"u8.ToArray())("player1"), doc.RootElement.GetProperty("token").GetString());
    }

    [Fact]
    public void Reward_video_and_logout_answer_through_their_methods()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        bool rewarded = false, notReady = false, relaunched = false;
        MsgCenter.Subscribe(SysMsgDef.Notify_ReLaunch, _ => relaunched = true);
        sdk.OnShowUpRewardVedio(() => rewarded = true, () => notReady = true);
        sdk.logout();
        _host.RunFrames(1);
        Assert.True(rewarded);
        Assert.False(notReady);
        Assert.True(relaunched);
    }

    [Fact]
    public void Analytics_calls_are_appended_as_json_lines()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        sdk.LogEvent("Ppdate", "CheckUpdate", "", "");
        sdk.createRole("z", "u", "name", "g", "1", "2", "3", "4", "5");
        var lines = File.ReadAllLines(_analytics);
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("logEvent", first.RootElement.GetProperty("call").GetString());
        Assert.Equal("CheckUpdate", first.RootElement.GetProperty("args")[1].GetString());
    }

    [Fact]
    public void Unknown_methods_fail_as_on_a_device()
    {
        Assert.Throws<AndroidJavaException>(() => _activity.Call("noSuchMethod"));
    }
}
