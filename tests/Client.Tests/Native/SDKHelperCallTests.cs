/*
 * Runs SDKHelper against a RecordingActivity and checks both directions: the method names and
 * arguments that reach the activity, and what SDKHelper returns, stores or forwards from the
 * answers. xUnit builds a new instance of the class for each test, so every test starts with its
 * own ClientHost and, in the first class, an activity that init has already picked up. Tests that
 * need an answer put it in the activity's table before they make the call. The second class needs
 * no activity: it calls the popup hooks and reads the result from the shared
 * CommonPopUpConfirmView.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;
using Client.Tests.UI;
using UIExample.UIBase;

namespace Client.Tests.Native;

/// <summary>The bridge's calls into the activity: names, argument orders and types, cached and forwarded results.</summary>
public sealed class SDKHelperCallTests : IDisposable
{
    private readonly ClientHost _client = new();
    /// <summary>
    /// These methods answer null. A method that is neither listed here nor given an answer inside a
    /// test throws AndroidJavaException, so a new forwarded call needs its activity name added
    /// here.
    /// </summary>
    private readonly RecordingActivity _activity = RecordingActivity.WithVoids(
        "init", "onUpdateInfo", "createRole", "enterGame", "onRegister", "onLogin", "newGuide", "logEvent", "logRoleEvent",
        "logAchievement", "logResource", "showHint", "sendAfEvent", "enterUserCenter", "toNotificationSetting", "showUpRewardVedio");

    public SDKHelperCallTests()
    {
        // The activity has to be in place before init, because SDKHelper's calls go to it from
        // then on.
        AndroidBridge.CurrentActivity = _activity;
        SDKHelper.instance.init();
        // Drops the calls made by init itself; without this the single-call and no-call checks
        // below would count them.
        _activity.Calls.Clear();
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// Each row holds a label, the SDKHelper call, the expected activity method and the expected
    /// arguments. The two names can differ: OpenUserCenter reaches "enterUserCenter". The last row
    /// shows that delegates do not cross the bridge; the names of the two answer methods go
    /// instead.
    /// </summary>
    public static TheoryData<string, Action<SDKHelper>, string, object?[]> Forwarded => new()
    {
        { "onUpdateInfo", s => s.onUpdateInfo("p", "l", "v", "b"), "onUpdateInfo", new object?[] { "p", "l", "v", "b" } },
        { "createRole", s => s.createRole("z", "u", "n", "g", "p", "l", "v", "b", "t"), "createRole", new object?[] { "z", "u", "n", "g", "p", "l", "v", "b", "t" } },
        { "enterGame", s => s.enterGame("z", "u", "n", "g", "p", "l", "v", "b", "t"), "enterGame", new object?[] { "z", "u", "n", "g", "p", "l", "v", "b", "t" } },
        { "OnRegister", s => s.OnRegister("acc"), "onRegister", new object?[] { "acc" } },
        { "OnLogin", s => s.OnLogin("acc"), "onLogin", new object?[] { "acc" } },
        { "newGuide", s => s.newGuide("g1", "s2", "p", "l", "v", "b"), "newGuide", new object?[] { "g1", "s2", "p", "l", "v", "b" } },
        { "LogEvent", s => s.LogEvent("type", "name", "key", "args"), "logEvent", new object?[] { "type", "name", "key", "args" } },
        { "LogRoleEvent", s => s.LogRoleEvent("p", "l", "v", "b", "type", "name", "key", "args"), "logRoleEvent", new object?[] { "p", "l", "v", "b", "type", "name", "key", "args" } },
        { "logAchievement", s => s.logAchievement("p", "l", "v", "b", "kind", "a7"), "logAchievement", new object?[] { "p", "l", "v", "b", "kind", "a7" } },
        { "logResource", s => s.logResource("p", "l", "v", "b", 3L, 5_000_000_000L, "t", "st", "why", "10", "20"), "logResource",
            new object?[] { "p", "l", "v", "b", 3L, 5_000_000_000L, "t", "st", "why", "10", "20" } },
        { "ShowHint", s => s.ShowHint("提示文字"), "showHint", new object?[] { "提示文字" } },
        { "SendAfEvent", s => s.SendAfEvent("af_purchase"), "sendAfEvent", new object?[] { "af_purchase" } },
        { "OpenUserCenter", s => s.OpenUserCenter(), "enterUserCenter", Array.Empty<object?>() },
        { "ToNotificationSetting", s => s.ToNotificationSetting(), "toNotificationSetting", Array.Empty<object?>() },
        { "OnShowUpRewardVedio", s => s.OnShowUpRewardVedio(() => { }, () => { }), "showUpRewardVedio", new object?[] { "OnUpRewardVedioGetReward", "OnUpRewardVedioDontReady" } },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public void Each_operation_makes_one_activity_call_with_its_arguments_in_order(string operation, Action<SDKHelper> call, string method, object?[] args)
    {
        call(SDKHelper.instance);
        // Fails on no call as well as on a second one, so an operation that forwards twice is
        // caught.
        var c = Assert.Single(_activity.Calls);
        Assert.Equal(method, c.method);
        Assert.Equal(args, c.args);
        // Boxed types matter to the Android side: the resource operation types are 64-bit integers.
        Assert.Equal(args.Select(a => a?.GetType()), c.args.Select(a => a?.GetType()));
        // The label plays no part in the checks on the call; it tells the rows apart in the test
        // output.
        Assert.NotEmpty(operation);
    }

    [Fact]
    public void GoogleADs_asks_again_while_empty_and_keeps_the_first_non_empty_answer()
    {
        // Four reads take three answers. "" and null both come back as "" and are not kept,
        // "gaid-1" is kept, and the fourth read is served from it, so "gaid-2" stays in the queue.
        var answers = new Queue<object?>(new object?[] { "", null, "gaid-1", "gaid-2" });
        _activity.Answers["googleInit"] = (Func<object?[], object?>)(_ => answers.Dequeue());
        var sdk = SDKHelper.instance;
        Assert.Equal("", sdk.GoogleADs);
        Assert.Equal("", sdk.GoogleADs);
        Assert.Equal("gaid-1", sdk.GoogleADs);
        Assert.Equal("gaid-1", sdk.GoogleADs);
        Assert.Equal(3, _activity.Calls.Count(c => c.method == "googleInit"));
    }

    [Fact]
    public void Getters_ask_the_activity_on_every_read()
    {
        int n = 0;
        // The answer changes with each call, so a cached value would show up as a second "ch1".
        _activity.Answers["channel"] = (Func<object?[], object?>)(_ => "ch" + ++n);
        Assert.Equal("ch1", SDKHelper.instance.channel);
        Assert.Equal("ch2", SDKHelper.instance.channel);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    [InlineData(NetworkReachability.NotReachable, false)]
    public void WiFi_means_a_local_area_network(NetworkReachability reach, bool wifi)
    {
        // The reachability is a static value shared with other tests, so it is put back even when
        // the assertion fails.
        var saved = Application.InternetReachability;
        Application.InternetReachability = reach;
        try { Assert.Equal(wifi, SDKHelper.instance.isWiFi); }
        finally { Application.InternetReachability = saved; }
    }

    [Fact]
    public void Fixed_and_device_fields()
    {
        var sdk = SDKHelper.instance;
        Assert.Equal(("android", "", true), (sdk.platform, sdk.idfa, sdk.allowBackUpdate));
        Assert.Equal("Handheld", sdk.deviceType);
        Assert.Equal(SystemInfo.DeviceName, sdk.deviceName);
        Assert.Equal(SystemInfo.DeviceModel, sdk.device);
        Assert.Equal(SystemInfo.OperatingSystem, sdk.os);
        // None of the reads above may go through the activity; one that did would be recorded
        // here.
        Assert.Empty(_activity.Calls);
    }

    [Fact]
    public void The_activity_udid_is_used_and_stored_when_nothing_is_stored()
    {
        // The first read asks the activity and stores the answer under "udid". The second read
        // finds it there, which is why a single call is recorded for two reads.
        _activity.Answers["udid"] = "sdk-id";
        Assert.Equal("sdk-id", SDKHelper.instance.udid);
        Assert.Equal("sdk-id", StoredPrefs.GetString("udid"));
        Assert.Equal("sdk-id", SDKHelper.instance.udid);
        Assert.Single(_activity.Calls, c => c.method == "udid");
    }

    [Fact]
    public void An_empty_activity_udid_falls_back_to_the_device_identifier()
    {
        // A null answer counts as empty. The device identifier is enough here, so no id is
        // generated and the "Guid" key stays unset.
        _activity.Answers["udid"] = null;
        Assert.Equal(SystemInfo.DeviceUniqueIdentifier, SDKHelper.instance.udid);
        Assert.False(StoredPrefs.HasKey("Guid"));
    }

    /// <summary>
    /// The three numbers are whole seconds, game time in microseconds and the random value, each in
    /// hex. In the second row 255 s gives FF, 1 s of game time is 1,000,000 or F4240, and
    /// 999,999,999 is 3B9AC9FF. In the last row 3,000,000,000 microseconds exceed the largest
    /// signed 32-bit value and still print as B2D05E00.
    /// </summary>
    [Theory]
    // language, seconds after 1970-01-01 08:00 UTC, game time, random -> the text hashed
    [InlineData("English", 0.0, 0f, 0, "English-android-0-0-0")]
    [InlineData("ChineseSimplified", 255.0, 1f, 999_999_999, "ChineseSimplified-android-FF-F4240-3B9AC9FF")]
    [InlineData("English", 2.5, 0.0000025f, 26, "English-android-2-2-1A")]   // halves go to the even neighbour
    [InlineData("English", 3.5, 0.0000035f, 26, "English-android-4-4-1A")]
    [InlineData("English", 16.0, 3000f, 1, "English-android-10-B2D05E00-1")] // past 2,147 s: the low 32 bits
    public void The_generated_id_hashes_language_platform_and_upper_case_hex_numbers(string language, double seconds, float gameTime, int random, string text)
    {
        // Going through ticks keeps the fraction: 2.5 s becomes 25,000,000 ticks, so the half
        // reaches the rounding under test.
        var now = new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc).AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
        Assert.Equal(text, SDKHelper.UniqueIdSource(language, now, gameTime, random));
    }

    [Fact]
    public void Reward_video_answers_reach_the_callbacks_of_the_last_request()
    {
        var sdk = SDKHelper.instance;
        var got = new List<string>();
        sdk.OnUpRewardVedioGetReward(""); // nothing held yet: nothing happens
        sdk.OnShowUpRewardVedio(() => got.Add("old reward"), () => got.Add("old not ready"));
        // The second request replaces both callbacks, so neither "old" entry may appear. The
        // reward answer leaves the other callback held, and both new entries arrive in order.
        sdk.OnShowUpRewardVedio(() => got.Add("reward"), () => got.Add("not ready"));
        sdk.OnUpRewardVedioGetReward("");
        sdk.OnUpRewardVedioDontReady("");
        Assert.Equal(new[] { "reward", "not ready" }, got);
    }

    [Fact]
    public void Answers_without_a_held_callback_do_nothing()
    {
        SDKHelper.instance.loginSuccess("{}");
        SDKHelper.instance.doActioCallBack("x");
        SDKHelper.instance.OnUpRewardVedioDontReady("");
        Assert.Empty(_client.Errors);
    }

    [Theory]
    [InlineData(true, "检查通知开启结果 True")]
    [InlineData(false, "检查通知开启结果 False")]
    public void Notification_permission_check_logs_and_returns_the_answer(bool answer, string line)
    {
        _activity.Answers["checkNotificationEnable"] = answer;
        Assert.Equal(answer, SDKHelper.instance.CheckNotificationEnable());
        Assert.Contains(_client.Log, e => e.Message == line);
    }

    [Fact]
    public void Clipboard_takes_a_string_and_rejects_anything_else()
    {
        SDKHelper.instance.CopyTextToClipboard("邀请码 1234");
        Assert.Equal("邀请码 1234", Clipboard.Text);
        // The argument is accepted as an object and cast inside. The cast fails before the
        // clipboard is written, so the earlier text survives.
        Assert.Throws<InvalidCastException>(() => SDKHelper.instance.CopyTextToClipboard(1234));
        Assert.Equal("邀请码 1234", Clipboard.Text);
    }

    [Fact]
    public void Loading_hooks_broadcast_the_mask_flag()
    {
        var got = new List<object?>();
        // The list's own Add is the subscriber, so both the payloads and their order are recorded.
        MsgCenter.Subscribe(SysMsgDef.Notify_Showloading, got.Add);
        SDKHelper.instance.ShowLoading();
        SDKHelper.instance.HideLoading();
        Assert.Equal(new object?[] { true, false }, got);
    }
}

/// <summary>The warning and alert hooks on the system popup.</summary>
public sealed class SDKHelperPopupHookTests : IDisposable
{
    private readonly ClientHost _client = new();
    private readonly CommonPopUpConfirmView _popup;

    public SDKHelperPopupHookTests()
    {
        // The resource root is set before the popup is first fetched, and Init runs before a test
        // looks at its parts.
        BuiltinResources.Root = RepoContent.Builtin;
        _popup = CommonPopUpConfirmView.Instance!;
        _popup.Init();
    }

    public void Dispose() => _client.Dispose();

    /// <summary>
    /// The lookup goes by the object path inside the popup, so renaming "Bg" or a button there
    /// breaks these tests with a null reference.
    /// </summary>
    private SceneObject Button(string name) => _popup.Transform.Find("Bg/" + name)!.SceneObject;

    private string Caption(string name) => _popup.Transform.Find("Bg/" + name + "/Text")!.SceneObject.GetComponent<Text>()!.text;

    [Fact]
    public void The_warning_shows_one_button_with_the_confirm_caption()
    {
        SDKHelper.instance.ShowWarning("提示", "网络断开", "重试", null);
        Assert.True(_popup.SceneObject.ActiveSelf);
        Assert.Equal(("提示", "网络断开"), (_popup.Title!.text, _popup.Content!.text));
        Assert.True(Button("_btnConfirm").ActiveSelf);
        Assert.Equal("重试", Caption("_btnConfirm"));
        Assert.False(Button("_btnCancel").ActiveSelf);
    }

    [Fact]
    public void The_alert_takes_cancel_before_confirm_and_shows_both_buttons()
    {
        int sure = 0;
        // Title, text and both captions are all strings, so swapping cancel and confirm would
        // still compile; the caption checks below are what catch it.
        SDKHelper.instance.ShowAlertView("退出", "确定退出？", "取消", "确定", () => sure++);
        Assert.True(Button("_btnConfirm").ActiveSelf);
        Assert.True(Button("_btnCancel").ActiveSelf);
        Assert.Equal("确定", Caption("_btnConfirm"));
        Assert.Equal("取消", Caption("_btnCancel"));
        _client.Host.Step(0.5);
        // The click lands on a fixed screen position, so it also depends on the layout of the
        // popup.
        UITestKit.Click(_client.Host, new Vector2(440, 453)); // the confirm button of the template
        _client.Host.Step(0.4);
        Assert.Equal(1, sure);
    }
}
