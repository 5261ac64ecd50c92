/*
 * Follows SDKHelper and NativeBridge through whole exchanges with the native side: init, answers
 * that come back as messages, the stored device id, the back key and local notifications. A
 * RecordingActivity plays the native part, either as AndroidBridge.CurrentActivity, set before
 * init, or registered under a Java class name for NativeBridge. Messages, key presses and due
 * notifications take effect when the test advances the host's frames or clock, so each test acts,
 * steps and then asserts. Every class creates a ClientHost per test and disposes it afterwards.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Native;

public sealed class SDKHelperTests : IDisposable
{
    private readonly ClientHost _client = new();
    private readonly RecordingActivity _activity = RecordingActivity.WithVoids("init", "login", "logout", "gameUpdate", "doAction", "logEvent");

    public SDKHelperTests()
    {
        AndroidBridge.CurrentActivity = _activity;
        _activity.Answers["enableSDK"] = true;
        // An empty id sends the udid lookup past the activity to the device identifier and then to
        // a generated id.
        _activity.Answers["udid"] = "";
        _activity.Answers["zoneTag"] = "cn";
    }

    public void Dispose() => _client.Dispose();

    [Fact]
    public void Init_passes_the_bridge_name_and_answer_methods_once()
    {
        SDKHelper.instance.init();
        // The second call must not reach the activity again; the single match below proves it.
        SDKHelper.instance.init();
        var init = Assert.Single(_activity.Calls, c => c.method == "init");
        // The first argument names the receiver and the others the methods the activity answers
        // to. The tests below send messages to the same names, so a rename has to be made on both
        // sides.
        Assert.Equal(new object?[] { "__SDKHelper", "loginSuccess", SDKHelper.RESERVED_ANSWER, "doLogout" }, init.args);
        Assert.Equal("cn", SDKHelper.instance.zoneTag);
        Assert.Equal("android", SDKHelper.instance.platform);
    }

    [Fact]
    public void Calls_before_init_and_unknown_methods_fail_like_on_a_device()
    {
        // Before init there is no activity to call, hence the null reference. After init the call
        // does reach the activity, which has no answer for "channel" and throws its own exception.
        Assert.Throws<NullReferenceException>(() => SDKHelper.instance.channel);
        SDKHelper.instance.init();
        Assert.Throws<AndroidJavaException>(() => SDKHelper.instance.channel);
    }

    [Fact]
    public void Login_answer_arrives_as_a_message_on_a_later_frame()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        string? got = null;
        sdk.login(msg => got = msg);
        AndroidBridge.SendMessage("__SDKHelper", "loginSuccess", "{\"uid\":\"u1\"}");
        // SendMessage queues the message rather than running the callback, so nothing has arrived
        // until a frame runs.
        Assert.Null(got);
        _client.Host.RunFrames(1);
        Assert.Equal("{\"uid\":\"u1\"}", got);
    }

    [Fact]
    public void Logout_answer_relaunches_and_logout_needs_the_sdk_enabled()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        // Starting from "unset" tells a broadcast that carries null from no broadcast at all.
        object? payload = "unset";
        MsgCenter.Subscribe(SysMsgDef.Notify_ReLaunch, o => payload = o);
        AndroidBridge.SendMessage("__SDKHelper", "doLogout", "");
        _client.Host.RunFrames(1);
        Assert.Null(payload);

        // The answer is changed after init and takes effect at the next logout, so enableSDK is
        // not fixed at init.
        _activity.Answers["enableSDK"] = false;
        sdk.logout();
        Assert.False(_activity.Called("logout"));
        _activity.Answers["enableSDK"] = true;
        sdk.logout();
        Assert.True(_activity.Called("logout"));
    }

    [Fact]
    public void Stored_udid_is_returned_without_asking_the_activity()
    {
        // With a value already under "udid" the lookup ends there, before the activity is asked.
        StoredPrefs.SetString("udid", "kept");
        SDKHelper.instance.init();
        Assert.Equal("kept", SDKHelper.instance.udid);
        Assert.False(_activity.Called("udid"));
    }

    [Fact]
    public void Without_any_device_id_the_generated_guid_is_stored_under_both_keys()
    {
        var saved = SystemInfo.DeviceUniqueIdentifier;
        // With the device identifier empty too, every other source of an id has failed and one
        // must be generated. The value is static, so the finally block restores it.
        SystemInfo.DeviceUniqueIdentifier = "";
        try
        {
            SDKHelper.instance.init();
            var id = SDKHelper.instance.udid;
            Assert.Matches("^[0-9a-f]{32}$", id);
            Assert.Equal(id, StoredPrefs.GetString("Guid"));
            Assert.Equal(id, StoredPrefs.GetString("udid"));
            // Removing one key shows what the other is for: the lookup falls through the empty
            // activity and device ids again, and finds the same id under "Guid" instead of making
            // a new one.
            StoredPrefs.DeleteKey("udid");
            Assert.Equal(id, SDKHelper.instance.udid);
        }
        finally { SystemInfo.DeviceUniqueIdentifier = saved; }
    }

    [Fact]
    public void Game_update_ignores_the_download_flag_and_enter_game_marks_login()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        sdk.gameUpdate("http://store", true);
        sdk.gameUpdate("http://store", false);
        var updates = _activity.Calls.Where(c => c.method == "gameUpdate").ToList();
        Assert.Equal(2, updates.Count);
        // The two calls differ in the flag alone, so equal argument lists mean that it is not
        // passed on.
        Assert.Equal(updates[0].args, updates[1].args);

        // This method is not among the void methods set up for the class, so without an entry the
        // call would throw before the login mark could be checked.
        _activity.Answers["enterGame"] = null;
        sdk.enterGame("z", "u", "p", "g", "1", "2", "3", "4", "5");
        Assert.True(AppData.instance.IsLogined);
    }

    [Fact]
    public void Do_action_passes_its_answer_method_and_calls_back()
    {
        var sdk = SDKHelper.instance;
        sdk.init();
        string? answer = null;
        sdk.doAction("share", "p", s => answer = s);
        var call = _activity.Calls.Single(c => c.method == "doAction");
        // The name of the answer method goes between the action and its parameter. Its spelling
        // must match the public method called below.
        Assert.Equal(new object?[] { "share", "doActioCallBack", "p" }, call.args);
        // Called directly rather than through SendMessage, so no frame has to run before the
        // callback fires.
        sdk.doActioCallBack("done");
        Assert.Equal("done", answer);
    }
}

public sealed class NativeBridgeTests : IDisposable
{
    private readonly ClientHost _client = new();
    public void Dispose() => _client.Dispose();

    [Fact]
    public void Space_check_negates_the_answer_and_an_unsupported_check_answers_true()
    {
        // No class is registered yet, so the Java lookup fails. The failure is logged as an error
        // and the answer is true, which lets the caller go on.
        Assert.True(NativeBridge.CheckSpaceIsAvailable(1024));
        Assert.Contains(_client.Errors, e => e.Contains("检测空间足够时报错,不支持检测,报错是") && e.Contains("ClassNotFoundException"));

        var storage = new RecordingActivity();
        // The Java method reports that storage is not enough, so its true has to become false on
        // the way out.
        storage.Answers["CheckStorageNotEnough"] = true;
        AndroidBridge.RegisterClass("com.tallowmere.util.storage_check.SDCardSizeUtil", storage);
        Assert.False(NativeBridge.CheckSpaceIsAvailable(1024));
        // The amount arrives as a 64-bit value, although the test passes a plain int.
        Assert.Equal(new object?[] { 1024L }, storage.Calls.Single().args);
    }

    [Fact]
    public void Init_service_only_logs()
    {
        NativeBridge.InitService();
        Assert.Contains(_client.Log, e => e.Message == "Info:开始初始化服务。暂无需初始化服务");
    }

    [Fact]
    public void Utility_calls_reach_their_classes_with_their_arguments()
    {
        var general = RecordingActivity.WithVoids("Relaunch", "RecordPackageUpdateTime");
        general.Answers["CheckPackageInfoIsReplaced"] = true;
        var photo = RecordingActivity.WithVoids("StartActivity");
        AndroidBridge.RegisterClass("com.tallowmere.util.general.GeneralUtil", general);
        AndroidBridge.RegisterClass("com.tallowmere.util.take_photo.GetPhotoViewActivity", photo);

        NativeBridge.Relaunch();
        Assert.True(NativeBridge.CheckPackageHasReplaced());
        NativeBridge.RecordPackageUpdateTime();
        NativeBridge.LaunchCustomHeadIcon("p42");

        // Comparing the whole sequence checks the order and also that no further call was made to
        // this class.
        Assert.Equal(new[] { "Relaunch", "CheckPackageInfoIsReplaced", "RecordPackageUpdateTime" }, general.Calls.Select(c => c.method));
        // IsType demands the exact boxed type, so a long holding 100 would fail here.
        Assert.IsType<int>(Assert.Single(general.Calls[0].args));
        Assert.Equal(100, general.Calls[0].args[0]);
        Assert.Equal(new object?[] { StoragePaths.PersistentPath, "p42" }, photo.Calls.Single().args);
        Assert.Contains(_client.Log, e => e.Message == "Info:开始重启游戏");
        Assert.Contains(_client.Log, e => e.Message == "LaunchAndroidCustomHeadIcon, " + StoragePaths.PersistentPath);
    }

    [Fact]
    public void Only_the_space_check_hides_a_missing_class()
    {
        // This holds while no class is registered under the names these calls use, so do not
        // register one in this test.
        Assert.Throws<AndroidJavaException>(NativeBridge.Relaunch);
        Assert.Throws<AndroidJavaException>(() => NativeBridge.CheckPackageHasReplaced());
        Assert.Throws<AndroidJavaException>(NativeBridge.RecordPackageUpdateTime);
        Assert.Throws<AndroidJavaException>(() => NativeBridge.LaunchCustomHeadIcon("p"));
        Assert.True(NativeBridge.CheckSpaceIsAvailable(1));
    }
}

public sealed class SDKBackKeyTests : IDisposable
{
    private readonly ClientHost _client = new();
    private readonly RecordingActivity _activity = RecordingActivity.WithVoids("init", "onBackPressed");

    public SDKBackKeyTests()
    {
        AndroidBridge.CurrentActivity = _activity;
        _activity.Answers["enableSDK"] = true;
        // The alert's four texts are read from this item, so it must be set before the key is
        // pressed.
        UnZipHintHelper.instance.hintItem = new LanHintItem { Hint = "提示", QuitGame = "退出？", cancel = "取消", sure = "确定" };
    }

    public void Dispose()
    {
        // The delegate is static and would otherwise keep a closure of this test alive for the
        // next one.
        SysDelegate.showAlert = null;
        _client.Dispose();
    }

    [Fact]
    public void Back_key_without_sdk_quit_asks_first_and_confirming_quits_through_the_sdk()
    {
        _activity.Answers["SDKQuit"] = false;
        SDKHelper.instance.init();
        ActionDelegate? confirm = null;
        string[]? texts = null;
        // Takes the place of the alert: it records the texts and keeps the confirm action, so the
        // test decides when the player agrees.
        SysDelegate.showAlert = (t, c, cancel, sure, onSure) => { texts = new[] { t, c, cancel, sure }; confirm = onSure; };
        _client.Host.Input.PressKey(KeyCode.Escape);
        _client.Host.RunFrames(2);
        Assert.Equal(new[] { "提示", "退出？", "取消", "确定" }, texts);
        // Until the alert is confirmed the SDK must hear nothing; invoking the kept action is what
        // makes the call.
        Assert.False(_activity.Called("onBackPressed"));
        confirm!();
        Assert.True(_activity.Called("onBackPressed"));
    }

    [Fact]
    public void Back_key_with_sdk_quit_goes_straight_to_the_sdk()
    {
        _activity.Answers["SDKQuit"] = true;
        SDKHelper.instance.init();
        bool asked = false;
        // Any alert sets the flag, so the last assertion proves that the question was skipped.
        SysDelegate.showAlert = (_, _, _, _, _) => asked = true;
        _client.Host.Input.PressKey(KeyCode.Escape);
        _client.Host.RunFrames(2);
        Assert.True(_activity.Called("onBackPressed"));
        Assert.False(asked);
    }
}

public sealed class SDKNotificationTests : IDisposable
{
    private readonly ClientHost _client = new();
    public void Dispose() => _client.Dispose();

    [Fact]
    public void Notifications_are_delivered_once_when_due_even_after_two_inits_and_a_null_icon_uses_app_icon()
    {
        AndroidBridge.CurrentActivity = RecordingActivity.WithVoids("init");
        var sdk = SDKHelper.instance;
        sdk.init();
        sdk.InitNotification("daily", "Daily", "daily rewards", 3);
        // Initialising twice must not add a second receiver, which would log the single
        // notification below twice.
        sdk.InitNotification("daily", "Daily", "daily rewards", 3);
        var id = sdk.SendNotification("奖励", "快来领取", "daily", 60, null);
        Assert.Equal("app_icon", LocalNotifications.Scheduled.Single().LargeIcon);
        // The delay is 60 s: at 59 s nothing may have arrived, and at 61 s exactly one delivery is
        // logged and the schedule is empty.
        _client.Host.Step(59);
        Assert.DoesNotContain(_client.Log, e => e.Message.StartsWith("Notification received"));
        _client.Host.Step(2);
        Assert.Single(_client.Log, e => e.Message.StartsWith("Notification received : " + id));
        Assert.Empty(LocalNotifications.Scheduled);
    }

    [Fact]
    public void A_received_notification_is_handed_to_the_scripts_with_a_32_bit_id()
    {
        AndroidBridge.CurrentActivity = RecordingActivity.WithVoids("init");
        LuaHelper.instance.Init();
        // The script counts its calls and joins the four fields. math.type yields "integer" for
        // the id, where a number passed as floating point would yield "float".
        LuaHelper.instance.DoString("""
            clicks = 0
            function OnNotificationClicked(a) clicks = clicks + 1; got = math.type(a[0]) .. ":" .. a[0] .. "|" .. a[1] .. "|" .. a[2] .. "|" .. a[3] end
            """);
        var sdk = SDKHelper.instance;
        sdk.init();
        sdk.InitNotification("daily", "Daily", "", 3);
        sdk.InitNotification("daily", "Daily", "", 3);
        var id = sdk.SendNotification("奖励", "快来领取", "daily", 5, "gift");
        _client.Host.Step(6);
        Assert.Equal(1L, Convert.ToInt64(LuaHelper.instance.Global!.RawGet("clicks")));
        // The array handed over holds the id, the channel, the title and the body, indexed from 0.
        Assert.Equal($"integer:{id}|daily|奖励|快来领取", LuaHelper.instance.Global.RawGet("got"));
        Assert.Contains(_client.Log, e => e.Message == "Notification received : " + id + "\n\n Notification received: \n .Title: 奖励\n .Body: 快来领取\n .Channel: daily");
    }

    [Fact]
    public void Cancelled_notifications_never_arrive()
    {
        AndroidBridge.CurrentActivity = RecordingActivity.WithVoids("init");
        var sdk = SDKHelper.instance;
        sdk.init();
        sdk.InitNotification("c", "C", "", 1);
        // Both notifications are due after 1 s, so the 2 s step below would deliver either one had
        // it not been cancelled.
        var a = sdk.SendNotification("a", "a", "c", 1, "icon");
        sdk.SendNotification("b", "b", "c", 1, "icon");
        sdk.CancelNotification(a);
        Assert.Equal("b", LocalNotifications.Scheduled.Single().Title);
        sdk.CancelAllNotifications();
        _client.Host.Step(2);
        Assert.DoesNotContain(_client.Log, e => e.Message.StartsWith("Notification received"));
    }
}
