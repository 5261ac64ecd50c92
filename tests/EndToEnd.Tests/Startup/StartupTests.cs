/*
 * Plays the client's start-up chain from the first scene to the login screen, and the events that
 * restart or end it, against the in-process game server. The tests steer by the server's request
 * log: firstConnect marks a chain's beginning, getRSAKey the point before the scripts run, and
 * FirstScreen its end. StartupTests covers the normal start, login, relaunch, return from the
 * background, quit and retries. RelaunchFaultTests covers relaunches from a paused game and during
 * the splash. Waits run in real time for the servers' sake, while splash durations are measured in
 * game time.
 */
using Client.Library;
using Engine;
using Engine.UI;
using StandIn.Server.Game;

namespace EndToEnd.Tests.Startup;

/// <summary>
/// xUnit creates a new instance for each test and each theory row, so each has its own harness,
/// data folder and request log. Request counts therefore start from zero.
/// </summary>
public sealed class StartupTests : IDisposable
{
    private readonly StartupHarness _h = new();
    public void Dispose() => _h.Dispose();

    [Fact]
    public void First_start_builds_the_root_canvas_connects_and_runs_the_entry_script_after_the_splash()
    {
        _h.Start();
        // Stops in the gap between the key request and the entry script; a later stop would find
        // UIRoot already built.
        Assert.True(_h.RunUntil(() => _h.RequestNames.Contains("getRSAKey")), _h.Describe());
        // Before the scripts run: the launcher's own root canvas with the splash, and no script root yet.
        var canvas = SceneObject.Find("Canvas");
        Assert.NotNull(canvas);
        Assert.Equal("UILayer", canvas!.GetComponent<Canvas>()!.SortingLayerName);
        Assert.Equal(new Vector2(640, 1136), canvas.GetComponent<CanvasScaler>()!.ReferenceResolution);
        Assert.NotNull(canvas.Transform.Find("start"));
        Assert.Null(SceneObject.Find("UIRoot"));
        Assert.False(Launcher.isPlaying);

        Assert.True(_h.RunUntil(() => _h.FirstScreen != null), _h.Describe());
        Assert.True(Launcher.isPlaying);
        Assert.True(StartScript.FadeOutFinished);
        // The logo sequence lasts 4 s of game time from the splash's start; the entry script ran only after it.
        Assert.True(Time.GameTime >= 4.0f, $"entry script ran at {Time.GameTime} s");
        // Compares the whole list, so an extra, repeated or reordered request fails as well.
        Assert.Equal(new[] { "firstConnect", "getRSAKey" }, _h.RequestNames);
        Assert.Empty(_h.Errors);
    }

    [Fact]
    public void Login_sends_the_greeting_shows_the_answer_and_turns_on_the_update_check()
    {
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        // The check must be off before login, otherwise the same check after the greeting would
        // prove nothing.
        Assert.False(Launcher.CheckPreBattlePlayed());
        _h.ClickFirstScreenButton("_btnLogin");
        Assert.True(_h.RunUntil(() => _h.StatusText?.Contains("欢迎") == true), _h.StatusText + " / " + _h.Describe());
        Assert.Equal(new[] { "firstConnect", "getRSAKey", "hello" }, _h.RequestNames);
        Assert.Contains("第 1 次", _h.StatusText);
        Assert.True(Launcher.CheckPreBattlePlayed());
        // The greeting's body is the demo's record, not an empty one.
        Assert.True(_h.Requests.Named("hello").Single().BodyLength > 4);
    }

    [Fact]
    public void A_double_click_on_login_sends_one_greeting()
    {
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        _h.Host.RunFrames(30); // past the button's click guard since the screen appeared
        var rt = (RectTransform)_h.FirstScreen!.Transform.Find("_btnLogin")!;
        var at = RectTransformUtility.WorldToScreenPoint(Camera.Main, rt.TransformPoint(rt.Rect.center));
        _h.Host.Input.Click(at);
        // Six frames make 0.1 s, so the 30 frames above are half a second. The second click falls
        // inside the guard that the first one started.
        _h.Host.RunFrames(6); // 0.1 s later
        _h.Host.Input.Click(at);
        Assert.True(_h.RunUntil(() => _h.StatusText?.Contains("欢迎") == true), _h.StatusText + " / " + _h.Describe());
        // The condition never holds, so this simply runs the client for one real second, enough
        // for a wrongly sent second greeting to reach the log.
        _h.RunUntil(() => false, 1);
        Assert.Single(_h.Requests.Named("hello"));
    }

    [Fact]
    public void A_greeting_the_server_rejects_is_logged_and_shown_through_message_16()
    {
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        // Set before the click, so the first greeting is the one that fails. The description given
        // here must come out on the screen, and the code 904 in the warning.
        _h.Suite.Game.Faults.Set("hello", StandIn.Server.Game.RequestFault.Error(904, desp: "no answer for hello"));
        _h.ClickFirstScreenButton("_btnLogin");
        Assert.True(_h.RunUntil(() => _h.StatusText?.Contains("no answer for hello") == true), _h.StatusText + " / " + _h.Describe());
        Assert.Contains(_h.Log, e => e.Type == LogType.Warning && e.Message.StartsWith("HTTP gameHttp \"hello\" to ", StringComparison.Ordinal)
            && e.Message.Contains("server error 904"));
    }

    [Fact]
    public void Relaunch_by_message_runs_the_chain_again_with_and_without_the_logo()
    {
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, false);
        Assert.True(_h.RunUntil(() => _h.Requests.Named("firstConnect").Count == 2), _h.Describe());
        // Read once the new chain has connected, not at the broadcast, so the spans below leave
        // out the time before that request.
        var relaunchedAt = Time.GameTime;
        // FirstScreen alone could still be the screen from before the relaunch; the second key
        // request shows that the new chain got this far.
        Assert.True(_h.RunUntil(() => _h.FirstScreen != null && _h.Requests.Named("getRSAKey").Count == 2), _h.Describe());
        // Without the logo the splash lets the script in at once.
        Assert.True(Time.GameTime - relaunchedAt < 2f, $"{Time.GameTime - relaunchedAt} s");
        // The false payload turned the logo off for that one relaunch only.
        Assert.True(StartScript.ShowLogo);

        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, null);
        Assert.True(_h.RunUntil(() => _h.Requests.Named("firstConnect").Count == 3), _h.Describe());
        relaunchedAt = Time.GameTime;
        Assert.True(_h.RunUntil(() => _h.FirstScreen != null && _h.Requests.Named("getRSAKey").Count == 3), _h.Describe());
        // The logo takes 4 s, but the clock was read a little after the chain began, hence the
        // lower bound of 3.5.
        Assert.True(Time.GameTime - relaunchedAt >= 3.5f, $"{Time.GameTime - relaunchedAt} s");
        // After three chains only one login view may remain under the root.
        Assert.Single(SceneObject.Find("UIRoot")!.GetComponentsInChildren<Canvas>(), c => c.SceneObject.Name == "LoginView");
    }

    [Fact]
    public void A_second_relaunch_while_one_runs_is_ignored_and_an_odd_payload_counts_as_none()
    {
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        // The string is no bool, so this relaunch runs as if the payload were null. The second
        // message arrives while it is under way and must change neither the number of chains nor
        // ShowLogo.
        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, "not a bool");
        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, false);
        Assert.True(_h.RunUntil(() => _h.FirstScreen != null && _h.Requests.Named("getRSAKey").Count == 2), _h.Describe());
        _h.RunUntil(() => false, 1);
        Assert.Equal(2, _h.Requests.Named("firstConnect").Count);
        Assert.True(StartScript.ShowLogo);
    }

    /// <summary>
    /// With no override, 660 s away relaunches and 540 s does not, so the default limit lies
    /// between 9 and 11 minutes. An override of 0 makes a single second enough.
    /// </summary>
    [Theory]
    [InlineData(null, 11 * 60, true)]
    [InlineData(null, 9 * 60, false)]
    [InlineData(0, 1, true)]
    public void Return_from_the_background_relaunches_after_the_configured_minutes(int? reloadMinutes, int awaySeconds, bool relaunches)
    {
        if (reloadMinutes is int m) ConfigUtil.SetOverride("ReloadTimeAfterBackground", m);
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        _h.Host.SetFocus(false);
        // Moves the clock without running a frame, as if the process had slept between losing and
        // regaining focus.
        _h.Host.ManualClock.Advance(awaySeconds);
        _h.Host.SetFocus(true);
        // The result is ignored because the count below decides. When no relaunch is expected, 1.5
        // s is how long the test watches for a wrong one.
        _h.RunUntil(() => _h.Requests.Named("firstConnect").Count == 2, relaunches ? 30 : 1.5);
        Assert.Equal(relaunches ? 2 : 1, _h.Requests.Named("firstConnect").Count);
        // Focus gained without a loss first does nothing.
        Assert.True(_h.RunUntil(() => _h.FirstScreen != null), _h.Describe());
        _h.Host.SetFocus(true);
        _h.RunUntil(() => false, 1);
        Assert.Equal(relaunches ? 2 : 1, _h.Requests.Named("firstConnect").Count);
    }

    /// <summary>
    /// Message 18 sends type 1 and arms the type 2 record at quit. An expired session drops the
    /// second, and without message 18 neither is sent.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { 1, 2 })]
    [InlineData(true, true, new[] { 1 })]
    [InlineData(false, false, new int[0])]
    public void Online_record_goes_out_on_message_18_and_again_at_quit_unless_the_session_expired(bool record, bool expire, int[] types)
    {
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        if (record)
        {
            MsgCenter.Broadcast(SysMsgDef.Notify_RecordOnline, null);
            Assert.True(_h.RunUntil(() => _h.Requests.Named("recordOnline").Count == 1), _h.Describe());
        }
        if (expire) MsgCenter.Broadcast(SysMsgDef.Notify_SessionExpired, null);
        if (expire) Assert.False(AppData.instance.IsLogined);
        _h.Host.RunQuit();
        // Type 2 went out before the quit returned.
        var sent = _h.Requests.Named("recordOnline").Select(e => RecordType(e)).ToArray();
        Assert.Equal(types, sent);
    }

    /// <summary>
    /// Skips the first byte of the logged body and reads the rest as the protobuf message. A
    /// request logged without a body becomes the single byte 00, which leaves an empty message
    /// instead of throwing.
    /// </summary>
    private static int RecordType(RequestLogEntry e) =>
        ProtoBuf.Serializer.Deserialize<Launcher.RecordOnlineReq>(Convert.FromHexString(e.RequestHex ?? "00").AsSpan(1)).type;

    [Fact]
    public void Refused_connections_retry_and_every_tenth_failure_waits_for_the_warning_button()
    {
        // The fault stays in force until cleared, so each retry fails in the same way.
        _h.Suite.Game.Faults.Set("firstConnect", RequestFault.Error(500));
        _h.Start();
        Assert.True(_h.RunUntil(() => _h.Requests.Named("firstConnect").Count >= 10), _h.Describe());
        var popup = UIExample.UIBase.CommonPopUpConfirmView.Instance!;
        Assert.True(_h.RunUntil(() => popup.SceneObject.ActiveInHierarchy, 5), _h.Describe());
        // One more second with the popup open shows that retrying has really stopped: the count
        // must stay at ten.
        _h.RunUntil(() => false, 1);
        Assert.Equal(10, _h.Requests.Named("firstConnect").Count);

        // Cleared before the click, so the attempt released by the button succeeds and the total
        // is 10 failures + 1 = 11.
        _h.Suite.Game.Faults.Clear("firstConnect");
        var confirm = (RectTransform)popup.Transform.Find("Bg/_btnConfirm")!;
        var screen = RectTransformUtility.WorldToScreenPoint(Camera.Main, confirm.TransformPoint(confirm.Rect.center));
        _h.Host.Input.Click(screen);
        Assert.True(_h.RunUntil(() => _h.FirstScreen != null), _h.Describe());
        Assert.Equal(11, _h.Requests.Named("firstConnect").Count);
    }
}

/// <summary>
/// Relaunches at awkward moments, where state left by the interrupted run could stall the new chain
/// or start its scripts twice.
/// </summary>
public sealed class RelaunchFaultTests : IDisposable
{
    private readonly StartupHarness _h = new();
    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_relaunch_from_a_paused_game_sets_time_back_and_does_not_hang_on_the_splash()
    {
        Assert.True(_h.StartAndWaitForFirstScreen(), _h.Describe());
        // The splash runs on game time, which stands still at scale 0, so the new chain could not
        // get past the logo unless the relaunch restores the scale. The factor of 3 shows that
        // this second value is reset too.
        InternalTime.timeScale = 0;
        InternalTime.timeScalefactor = 3;
        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, null);
        Assert.True(_h.RunUntil(() => _h.Requests.Named("getRSAKey").Count == 2 && _h.FirstScreen != null), _h.Describe());
        Assert.Equal(1f, InternalTime.timeScale);
        Assert.Equal(1f, InternalTime.timeScalefactor);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_relaunch_during_the_splash_wait_cancels_the_old_chain()
    {
        _h.Start();
        // The launcher listens for message 23 once bundles and the key are loaded, while the logo still plays.
        // Game time creeps (1 ms a frame) so the logo is still playing when loading is done.
        Assert.True(_h.RunUntil(() => _h.RequestNames.Contains("getRSAKey") && SceneObject.Find("__InitBehaviour") != null, 30, 0.001), _h.Describe());
        // Stays at 1 ms a frame, because the 4 s logo then needs about 4,000 frames. The next
        // assertion confirms that the relaunch really lands inside the splash.
        _h.RunUntil(() => false, 0.3, 0.001);
        Assert.False(StartScript.FadeOutFinished);
        MsgCenter.Broadcast(SysMsgDef.Notify_ReLaunch, false);
        Assert.True(_h.RunUntil(() => _h.Requests.Named("getRSAKey").Count == 2 && _h.FirstScreen != null), _h.Describe());
        // Leaves time for a surviving old chain to run the entry script and add a second
        // LoginView.
        _h.RunUntil(() => false, 1);
        // One entry script run: the first screen exists once.
        Assert.Single(World.AllObjects(), o => o.Name == "LoginView");
        Assert.Empty(_h.Errors);
    }
}
