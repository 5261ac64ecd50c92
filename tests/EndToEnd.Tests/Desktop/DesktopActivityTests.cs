/*
 * Exercises DesktopActivity, which answers on the desktop the calls that SDKHelper sends to an
 * Android activity, and the loading of its settings file. SDKHelper finds the activity through the
 * static AndroidBridge.CurrentActivity, so a test sets that first, then calls init, then the
 * operation under test. Callbacks arrive when the headless host runs frames, while analytics calls
 * can be read from the log file straight away.
 */
using System.Text.Json;
using Client.Library;
using Desktop.Sdk;
using Engine;

namespace EndToEnd.Tests.Desktop;

public sealed class DesktopActivityTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });
    /// <summary>
    /// xUnit builds a new instance for each test, so each test writes to a log of its own and can
    /// count its lines.
    /// </summary>
    private readonly string _analytics = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N") + ".log");
    private readonly DesktopActivity _activity;

    public DesktopActivityTests()
    {
        // SDKHelper, MsgCenter and the bridge are reached through statics, so what an earlier test
        // left there is cleared before the new activity is installed.
        ClientStatics.ResetAll();
        var settings = new DesktopSdkSettings { Uid = "player1", Channel = "desk" };
        _activity = new DesktopActivity(settings, _analytics, DesktopActivity.HmacSigner("secret"u8.ToArray()));
        AndroidBridge.CurrentActivity = _activity;
    }

    public void Dispose()
    {
        _host.Dispose();
        // File.Delete accepts a missing file, which matters for tests that log nothing.
        File.Delete(_analytics);
    }

    [Fact]
    public void Login_answers_on_a_later_frame_with_a_signed_token()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        string? answer = null;
        sdk.login(s => answer = s);
        // The answer must not come from inside the login call; callers may rely on login returning
        // first.
        Assert.Null(answer);
        _host.RunFrames(1);
        Assert.NotNull(answer);
        using var doc = JsonDocument.Parse(answer!);
        Assert.Equal("player1", doc.RootElement.GetProperty("uid").GetString());
        Assert.Equal("desk", doc.RootElement.GetProperty("channel").GetString());
        // The token is the signer's output for the uid alone, so a signer built from the same
        // secret reproduces it.
        Assert.Equal(DesktopActivity.HmacSigner("secret"u8.ToArray())("player1"), doc.RootElement.GetProperty("token").GetString());
    }

    [Fact]
    public void Reward_video_and_logout_answer_through_their_methods()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        bool rewarded = false, notReady = false, relaunched = false;
        // Logout has no callback; its answer is seen as the relaunch broadcast.
        MsgCenter.Subscribe(SysMsgDef.Notify_ReLaunch, _ => relaunched = true);
        sdk.OnShowUpRewardVedio(() => rewarded = true, () => notReady = true);
        sdk.logout();
        // One frame is enough to deliver both pending answers.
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
        // Each call adds one line to the file, with the method name under "call" and its
        // parameters, in order, under "args".
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("logEvent", first.RootElement.GetProperty("call").GetString());
        Assert.Equal("CheckUpdate", first.RootElement.GetProperty("args")[1].GetString());
    }

    [Fact]
    public void Every_bridge_operation_is_answered()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        // Reading the properties is the test here: each getter makes its query, and the values do
        // not matter.
        _ = (sdk.zoneTag, sdk.channel, sdk.subChannel, sdk.imei, sdk.loginUrl, sdk.udid, sdk.GoogleADs, sdk.enableSDK, sdk.SDKQuit);
        sdk.CheckNotificationEnable();
        sdk.gameUpdate("https://store.example/app", true);
        sdk.onUpdateInfo("1", "2", "3", "4");
        sdk.createRole("z", "u", "n", "g", "1", "2", "3", "4", "5");
        sdk.enterGame("z", "u", "n", "g", "1", "2", "3", "4", "5");
        sdk.OnRegister("a");
        sdk.OnLogin("a");
        sdk.newGuide("1", "2", "3", "4", "5", "6");
        sdk.LogEvent("t", "n", "k", "a");
        sdk.LogRoleEvent("1", "2", "3", "4", "t", "n", "k", "a");
        sdk.logAchievement("1", "2", "3", "4", "t", "id");
        sdk.logResource("1", "2", "3", "4", 7L, 8L, "t", "st", "r", "c", "g");
        sdk.SendAfEvent("af");
        sdk.ShowHint("hint");
        sdk.OpenUserCenter();
        sdk.ToNotificationSetting();
        sdk.login(_ => { });
        sdk.logout();
        sdk.OnShowUpRewardVedio(() => { }, () => { });
        sdk.doAction("share", "p", _ => { });
        // The handler is set before the call below so that the back key has something to run.
        _activity.OnBackPressed = () => { };
        _activity.Call("onBackPressed");
        // Lets the answers of login, logout, the video and doAction arrive while the test can
        // still fail on them.
        _host.RunFrames(1);

        Assert.Equal(new[] { "https://store.example/app" }, _activity.StoreUpdates);
        Assert.Equal(new[] { "hint" }, _activity.Hints);
        // The names are compared in call order. Logins, hints, store updates and the like are
        // absent because they are not analytics.
        var calls = File.ReadAllLines(_analytics).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("call").GetString()).ToArray();
        Assert.Equal(new[] { "onUpdateInfo", "createRole", "enterGame", "onRegister", "onLogin", "newGuide", "logEvent", "logRoleEvent",
            "logAchievement", "logResource", "sendAfEvent" }, calls);
    }

    [Fact]
    public void Resource_operation_types_stay_numbers_in_the_analytics_line()
    {
        SDKHelper.instance.init();
        // 5,000,000,000 is above the int maximum of 2,147,483,647, so any narrowing to 32 bits on
        // the way would change it.
        SDKHelper.instance.logResource("1", "2", "3", "4", 5_000_000_000L, 2L, "gold", "", "shop", "10", "0");
        using var line = JsonDocument.Parse(File.ReadAllLines(_analytics).Single());
        var args = line.RootElement.GetProperty("args");
        Assert.Equal(5_000_000_000L, args[4].GetInt64());
        // Checks the kind as well, since a value written as text would be a String here.
        Assert.Equal(JsonValueKind.Number, args[5].ValueKind);
        Assert.Equal("gold", args[6].GetString());
    }

    [Fact]
    public void Do_action_answers_its_callback_on_a_later_frame()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        string? answer = null;
        sdk.doAction("share", "{\"id\":1}", s => answer = s);
        Assert.Null(answer);
        _host.RunFrames(1);
        using var doc = JsonDocument.Parse(answer!);
        Assert.Equal("share", doc.RootElement.GetProperty("action").GetString());
        // The parameter comes back as the same text: JSON inside it stays a string and is not
        // nested as an object.
        Assert.Equal("{\"id\":1}", doc.RootElement.GetProperty("param").GetString());
    }

    [Fact]
    public void A_reward_video_that_is_not_ready_answers_not_ready()
    {
        // No login happens in this test, so a signer that returns an empty text will do.
        var activity = new DesktopActivity(new DesktopSdkSettings { RewardVideoReady = false }, _analytics, _ => "");
        // Replaces the activity installed by the constructor, and has to do so before init.
        AndroidBridge.CurrentActivity = activity;
        var sdk = SDKHelper.instance;
        sdk.init();
        string? got = null;
        // Both callbacks write to one variable, so the final value shows which of them ran last.
        sdk.OnShowUpRewardVedio(() => got = "reward", () => got = "not ready");
        _host.RunFrames(1);
        Assert.Equal("not ready", got);
    }

    [Fact]
    public void The_back_key_quits_through_the_sdk_when_it_handles_quitting()
    {
        // SdkQuit makes the client leave quitting to the activity, whose OnBackPressed is counted
        // here.
        var activity = new DesktopActivity(new DesktopSdkSettings { SdkQuit = true }, _analytics, _ => "");
        int quits = 0;
        activity.OnBackPressed = () => quits++;
        AndroidBridge.CurrentActivity = activity;
        SDKHelper.instance.init();
        _host.Input.PressKey(KeyCode.Escape);
        // Runs a second frame as well, so a press handled twice would be counted as 2.
        _host.RunFrames(2);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void Notifications_are_raised_in_process_when_due()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        var got = new List<LocalNotification>();
        LocalNotifications.Received += got.Add;
        sdk.InitNotification("daily", "Daily", "", 3);
        sdk.SendNotification("t", "x", "daily", 30, null);
        // The notification is due after 30 s: at 29 s nothing may have come, and 2 s later, at 31
        // s, it must have.
        _host.Step(29);
        Assert.Empty(got);
        _host.Step(2);
        // The test names no icons, so both names are defaults filled in along the way. Single also
        // fails if the notification is raised twice.
        Assert.Equal(("t", "app_icon", "small_icon"), (got.Single().Title, got.Single().LargeIcon, got.Single().SmallIcon));
    }

    [Fact]
    public void Unknown_methods_fail_as_on_a_device()
    {
        // An unknown name must throw, not be ignored, so that a misspelt or unsupported call is
        // noticed on the desktop too.
        Assert.Throws<AndroidJavaException>(() => _activity.Call("noSuchMethod"));
    }
}

/// <summary>
/// Loads DesktopSdkSettings from a temporary folder of its own per test, with the file absent,
/// partial or unreadable. Load is expected to return usable settings in each of these cases and not
/// to throw.
/// </summary>
public sealed class DesktopSdkSettingsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("desktop-sdk-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void No_file_gives_working_defaults()
    {
        // The folder is empty at this point, so the values are the built-in defaults.
        var s = DesktopSdkSettings.Load(_folder);
        Assert.Equal(("desktop", true, false, true), (s.Channel, s.EnableSdk, s.SdkQuit, s.RewardVideoReady));
    }

    [Fact]
    public void The_file_sets_what_it_names_and_leaves_the_rest()
    {
        File.WriteAllText(Path.Combine(_folder, DesktopSdkSettings.FileName), """{ "uid": "tester", "channel": "c9", "sdkQuit": true }""");
        var s = DesktopSdkSettings.Load(_folder);
        // SubChannel is not named in the file and keeps its default, even though Channel was
        // changed.
        Assert.Equal(("tester", "c9", true, "desktop"), (s.Uid, s.Channel, s.SdkQuit, s.SubChannel));
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON with text where a boolean belongs, and the JSON
    /// literal null, which parses without an error but yields no object.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "enableSDK": "yes" }""")]
    [InlineData("null")]
    public void An_unreadable_file_falls_back_to_the_defaults(string text)
    {
        File.WriteAllText(Path.Combine(_folder, DesktopSdkSettings.FileName), text);
        var s = DesktopSdkSettings.Load(_folder);
        Assert.Equal("desktop", s.Channel);
    }
}
