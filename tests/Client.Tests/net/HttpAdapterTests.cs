/*
 * Drives the three HTTP channels of HttpBehaviour (http, gameHttp and infoHttp) against a
 * FakePost, with no real network. A test makes a request, lets the headless host run frames or
 * step its clock, and answers through the recorded handle or AutoReply. It then checks the posts,
 * the callbacks, the warnings and popups, and whether isInRequest has been released. The
 * constructor gives each channel the same key and marks it connected; tests of refusals undo that
 * themselves.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.net;

public sealed class HttpAdapterTests : IDisposable
{
    /// <summary>
    /// The bytes 1 to 16, used both by the channels and by FakePost.Success, so the answers built
    /// here can be deciphered.
    /// </summary>
    private static readonly byte[] Key = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
    private readonly ClientHost _host = new();
    private readonly FakePost _post = new();
    private readonly HttpBehaviour _http;
    private readonly List<(string title, string content, string button, ActionDelegate? onSure)> _warnings = new();
    private readonly List<string> _popups = new();

    public HttpAdapterTests()
    {
        _http = HttpBehaviour.instance;
        // Without the connected flag the channels refuse requests before anything is posted, as
        // the gate test shows.
        foreach (var a in new[] { _http.http, _http.gameHttp, _http.infoHttp })
        {
            a.symKey = Key;
            a.IsServerConnected = true;
        }
        _http.serverURL = "http://127.0.0.1:1/http";
        _http.gameServerURL = "http://127.0.0.1:1/game";
        NetScriptHooks.serverWarningPopUp = _popups.Add;
        NetScriptHooks.getLocalizedString = k => "L:" + k;
        UnZipHintHelper.instance.hintItem = new LanHintItem { netError = "NE", netErrorDesp = "NED", retry = "R", sure = "S" };
    }

    /// <summary>
    /// The SysDelegate hooks are static, so a hook left set would still be called during later
    /// tests.
    /// </summary>
    public void Dispose()
    {
        SysDelegate.wwwPost = null;
        SysDelegate.showWarning = null;
        SysDelegate.hideLoading = null;
        _host.Dispose();
    }

    /// <summary>
    /// Tests call this when they expect a dialog. Without the hook, failures show up in _popups
    /// instead, which the time-out and foreground retry tests rely on.
    /// </summary>
    private void WithWarningHook() => SysDelegate.showWarning = (t, c, b, a) => _warnings.Add((t, c, b, a));

    private HeadlessHost Host => _host.Host;

    [Fact]
    public void Headers_go_in_their_order_and_the_guide_values_once()
    {
        StoredPrefs.SetString("currentLanguage", "English");
        AppData.instance.Version = 41;
        AppData.instance.SysTblVersion = 42;
        _http.version = "1.2.3";
        _http.guiding = true;
        _http.guideId = 9;
        NetScriptHooks.googleParam = () => "gp";
        Host.Step(2.5);
        // The expected stamp is the clock in seconds times 1000, cut to whole milliseconds. It is
        // read before the request because the frame run afterwards may move the clock.
        var stamp = ((int)(Time.RealtimeSinceStartup * 1000f)).ToString();
        _http.GameRequest("Bag", new byte[] { 8, 1 }, null, false, false);
        Host.RunFrames(1);
        var h = _post.Posts.Single();
        Assert.Equal("http://127.0.0.1:1/game", h.Url);
        // Comparing Keys with an ordered array relies on Dictionary enumerating in insertion
        // order, which holds in practice while nothing is removed.
        Assert.Equal(new[] { "Session", "Accept", "Content-Type", "URL", "Retry", "Timestamp", "lan", "ResVersion", "SysTblVersion",
            "version", "guiding", "guideId", "googleParam" }, h.Headers.Keys);
        Assert.Equal(new[] { "null", "application/x-protobuf", "application/x-protobuf", "Bag", "False",
            stamp, "English", "41", "42", "1.2.3", "True", "9", "gp" }, h.Headers.Values);
        // The deciphered body is the request bytes behind a leading 0, so 8, 1 becomes 0, 8, 1.
        Assert.Equal(new byte[] { 0, 8, 1 }, XXTEA.Decrypt(h.Body, Key));

        h.Reply(FakePost.Success(Key, Array.Empty<byte>()));
        NetScriptHooks.googleParam = null;
        _http.version = "";
        _http.GameRequest("Bag", new byte[] { 8, 1 }, null, false, false);
        Host.RunFrames(3);
        var second = _post.Posts[1].Headers;
        // The guide values True and 9 went out with the first request, so the second falls back to
        // False and 0. An empty version and a missing googleParam hook drop their headers
        // altogether.
        Assert.Equal(("False", "0"), (second["guiding"], second["guideId"]));
        Assert.False(second.ContainsKey("version"));
        Assert.False(second.ContainsKey("googleParam"));
    }

    [Theory]
    [InlineData("Chinese", "zh-hans")]
    [InlineData("ChineseTraditional", "zh-hant")]
    [InlineData("Japanese", "zh-hans")]
    public void Language_header_follows_the_system_language_when_no_preference_is_set(string system, string lan)
    {
        // SystemLanguage is static, so it is put back even when the assertion fails. Japanese
        // stands for a language without a mapping of its own, which gets zh-hans.
        Application.SystemLanguage = system;
        try { Assert.Equal(lan, _http.http.language); }
        finally { Application.SystemLanguage = "ChineseSimplified"; }
    }

    [Theory]
    [InlineData("Bag", 5.1, true)]
    [InlineData("Bag", 4.9, false)]
    [InlineData("CheckResource", 59.9, false)]
    [InlineData("checkRESOURCE", 60.1, true)]
    public void Requests_time_out_after_their_limit(string name, double seconds, bool timedOut)
    {
        // "Bag" falls under the 5 second limit and the resource check under 60, whatever the case
        // of its name. The steps land 0.1 seconds to either side of each limit.
        _http.TIME_OUT_SEC = 5;
        _http.CHECKRESOURCE_TIMEOUT = 60;
        _http.Request(name, new byte[] { 8, 1 }, null, false, false);
        Host.RunFrames(1);
        Host.Step(seconds);
        // A time-out has three effects at once: the handle is disposed, "800" is shown and the
        // channel is freed. Before the limit none of them may have happened.
        Assert.Equal(timedOut, _post.Posts.Single().Disposed);
        Assert.Equal(timedOut ? new[] { "800" } : Array.Empty<string>(), _popups);
        Assert.Equal(!timedOut, _http.http.isInRequest);
    }

    [Fact]
    public void An_update_check_limit_below_the_ordinary_one_bounds_every_request()
    {
        // The smaller limit wins here: "Bag" would have 10 seconds of its own, yet it ends at 3.1
        // because the check limit is 3.
        _http.TIME_OUT_SEC = 10;
        _http.CHECKRESOURCE_TIMEOUT = 3;
        _http.Request("Bag", new byte[] { 8, 1 }, null, false, false);
        Host.RunFrames(1);
        Host.Step(3.1);
        Assert.Equal("800", Assert.Single(_popups));
    }

    [Fact]
    public void Background_retries_wait_from_100_ms_doubling_to_5_s()
    {
        // An answer of zero bytes counts as a failure, so the request is sent again for as long as
        // this reply stays in place.
        _post.AutoReply = _ => Array.Empty<byte>();
        var answers = new List<byte[]>();
        _http.InfoRequest("Online", new byte[] { 8, 1 }, answers.Add, false, true);
        var sendTimes = new List<double>();
        int seen = 0;
        Host.RunUntil(() =>
        {
            // Send times are taken when the condition sees the count grow, so they are as coarse
            // as one frame. The 0.05 seconds allowed above each gap absorb that.
            if (_post.Posts.Count > seen) { seen = _post.Posts.Count; sendTimes.Add(Time.RealtimeSinceStartupDouble); }
            return _post.Posts.Count >= 9;
        }, 60);
        var gaps = sendTimes.Zip(sendTimes.Skip(1), (a, b) => b - a).ToArray();
        // Nine posts give eight gaps. The wait doubles from 0.1 to 3.2 seconds, and the next step
        // of 6.4 is capped at 5.
        var expected = new[] { 0.1, 0.2, 0.4, 0.8, 1.6, 3.2, 5.0, 5.0 };
        for (int i = 0; i < expected.Length; i++) Assert.InRange(gaps[i], expected[i], expected[i] + 0.05);
        Assert.All(_post.Posts.Skip(1), p => Assert.Equal("True", p.Headers["Retry"]));
        Assert.Empty(_warnings);
        Assert.Empty(_popups);

        // AutoReply is read at each post, so the next resend gets this success and the loop ends.
        _post.AutoReply = _ => FakePost.Success(Key, new byte[] { 8, 2 });
        Host.RunUntil(() => answers.Count == 1, 10);
        Assert.False(_http.infoHttp.isInRequest);
    }

    [Fact]
    public void Foreground_retry_without_a_warning_hook_shows_the_popup_and_resends_after_a_wait()
    {
        // While the first post is being answered Posts already holds it, so a count of 1 means the
        // first attempt. That one fails with an empty answer and the resend succeeds.
        _post.AutoReply = h => _post.Posts.Count == 1 ? Array.Empty<byte>() : FakePost.Success(Key, new byte[] { 8, 3 });
        var answers = new List<byte[]>();
        _http.GameRequest("Buy", new byte[] { 8, 1 }, answers.Add, false, true);
        Host.RunFrames(2);
        Assert.Equal("811", Assert.Single(_popups));
        Assert.Single(_post.Posts);
        // After two frames there is still a single post, and 0.12 seconds later there are two,
        // which bounds the wait from both sides.
        Host.Step(0.12);
        Assert.Equal(2, _post.Posts.Count);
        Host.RunFrames(2);
        Assert.Equal(new byte[] { 8, 3 }, Assert.Single(answers));
    }

    [Fact]
    public void A_plain_error_shows_its_text_and_frees_the_channel()
    {
        WithWarningHook();
        // Code 5 comes with action 0 and the text "x". The text is shown as it is, while title and
        // button go through the localization hook, hence the "L:" prefix.
        _post.AutoReply = _ => FakePost.Error(5, 0, "x");
        bool called = false;
        _http.GameRequest("Bag", new byte[] { 8, 1 }, _ => called = true, false, false);
        Host.RunFrames(2);
        var w = Assert.Single(_warnings);
        Assert.Equal(("L:networkError", "x", "L:ok"), (w.title, w.content, w.button));
        Assert.Null(w.onSure);
        Assert.False(called);
        Assert.False(_http.gameHttp.isInRequest);
        // The error answer's versions and time are applied like a success's.
        Assert.Equal((5L, 6L), (AppData.instance.Version, AppData.instance.SysTblVersion));
        Assert.InRange(TimeManager.instance.ServerTime, 77L, 77L + 100); // the clock runs on from the answer
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    public void A_server_error_without_a_known_action_shows_a_dialog_without_action(int action)
    {
        WithWarningHook();
        // With an empty description the dialog falls back to the localized error code, "L:900".
        // Neither action 0 nor 10 may attach a handler to the button.
        _post.AutoReply = _ => FakePost.Error(900, action, "");
        _http.GameRequest("Bag", new byte[] { 8, 1 }, null, false, false);
        Host.RunFrames(2);
        var w = Assert.Single(_warnings);
        Assert.Equal(("L:networkError", "L:900"), (w.title, w.content));
        Assert.Null(w.onSure);
    }

    [Fact]
    public void An_undecipherable_answer_is_logged_warned_and_ends_the_request()
    {
        WithWarningHook();
        // The leading 0 claims success, so the remaining eight bytes go to deciphering and fail
        // there.
        _post.AutoReply = _ => new byte[] { 0, 1, 2, 3, 4, 5, 6, 7, 8 };
        bool called = false;
        int hidden = 0;
        SysDelegate.hideLoading = () => hidden++;
        _http.GameRequest("Bag", new byte[] { 8, 1 }, _ => called = true, true, false);
        Host.RunFrames(2);
        Assert.Single(_host.Errors, e => e.Contains(" | "));
        var w = Assert.Single(_warnings);
        // These texts come from the hintItem set in the constructor, not from the localization
        // hook. Unlike the plain error dialogs, this one carries a handler.
        Assert.Equal(("NE", "NED", "S"), (w.title, w.content, w.button));
        Assert.NotNull(w.onSure);
        Assert.False(called);
        Assert.Equal(1, hidden);
        Assert.False(_http.gameHttp.isInRequest);
    }

    [Fact]
    public void A_callback_that_throws_is_called_once_and_logged_once()
    {
        _post.AutoReply = _ => FakePost.Success(Key, new byte[] { 8, 1 });
        var calls = new List<byte[]>();
        // The exception must not look like a failed request: there is no second call, and the
        // channel is freed although the callback never returned normally. Three frames leave room
        // for a wrong repeat to show.
        _http.Request("getRSAKey", new byte[] { 8, 0 }, a => { calls.Add(a); throw new InvalidOperationException("boom"); }, false, false);
        Host.RunFrames(3);
        Assert.Single(calls);
        Assert.Single(_host.Errors, e => e.Contains("boom | "));
        Assert.False(_http.http.isInRequest);
    }

    [Fact]
    public void An_answer_without_its_record_is_an_empty_answer_so_the_key_loop_asks_again()
    {
        int n = 0;
        _post.AutoReply = _ => ++n == 1 ? FakePost.Success(Key, null) : FakePost.Success(Key, Array.Empty<byte>());
        // Starting from "unset" tells a callback that passed null from one that was never called.
        object? first = "unset";
        _http.CheckRASKey(o => first = o);
        Host.RunFrames(3);
        Assert.Null(first);
        Assert.False(_http.http.isInRequest);
        Assert.Empty(_warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_success_that_leaves_its_empty_record_out_answers_once_with_no_bytes(bool background)
    {
        // A missing record reaches the callback as an empty array, not as null. Although retry is
        // on, one post is enough, because the envelope itself arrived; an answer of zero bytes
        // would be sent again.
        _post.AutoReply = _ => FakePost.Success(Key, null);
        var answers = new List<byte[]>();
        if (background) _http.InfoRequest("Online", new byte[] { 8, 1 }, answers.Add, false, true);
        else _http.GameRequest("Bag", new byte[] { 8, 1 }, answers.Add, false, true);
        Host.RunFrames(5);
        Assert.Equal(Array.Empty<byte>(), Assert.Single(answers));
        Assert.Single(_post.Posts);
        Assert.Empty(_warnings);
        Assert.Empty(_popups);
    }

    [Fact]
    public void The_gate_refuses_requests_of_an_unconnected_session()
    {
        // This overrides the flags set in the constructor. Both requests are refused with a logged
        // error and nothing is posted, but the key request still gets an empty answer.
        _http.IsServerConnected = false;
        byte[]? keyAnswer = null;
        _http.Request("getRSAKey", new byte[] { 8, 0 }, a => keyAnswer = a, false, false);
        _http.GameRequest("Bag", new byte[] { 8, 1 }, _ => throw new Exception("not called"), false, false);
        Host.RunFrames(2);
        Assert.Empty(_post.Posts);
        Assert.Equal(Array.Empty<byte>(), keyAnswer);
        Assert.Equal(2, _host.Errors.Count(e => e.EndsWith("refused: server not connected", StringComparison.Ordinal)));
        Assert.False(_http.gameHttp.isInRequest);
    }

    [Fact]
    public void Script_requests_get_task_ids_and_a_clear_drops_late_answers()
    {
        var got = new List<string>();
        _http.GameHttpRequest("A", LuaHttpParam.CreateHttpParam(new byte[] { 8, 1 }), _ => got.Add("A"), false, false);
        _http.HttpRequest("B", LuaHttpParam.CreateHttpParam(new byte[] { 8, 2 }), _ => got.Add("B"), false, false);
        _http.InfoHttpRequest("C", LuaHttpParam.CreateHttpParam(new byte[] { 8, 3 }), _ => got.Add("C"), false, false);
        // The ids run on across the three channels, so one callbacks table serves them all.
        Assert.Equal(new[] { 1, 2, 3 }, _http.callbacks.Keys.Order());
        // One frame lets the posts go out before the clear, so that the replies below are truly
        // late and find no callback.
        Host.RunFrames(1);
        _http.Clear();
        foreach (var p in _post.Posts) p.Reply(FakePost.Success(Key, Array.Empty<byte>()));
        Host.RunFrames(3);
        Assert.Empty(got);
        _post.AutoReply = _ => FakePost.Success(Key, new byte[] { 8, 4 });
        LuaHttpParam? d = null;
        _http.GameHttpRequest("D", LuaHttpParam.CreateHttpParam(new byte[] { 8, 4 }), p => d = p, false, false);
        // Clearing does not restart the numbering: after 1 to 3 the next id is 4, so a late answer
        // cannot match a newer task.
        Assert.Equal(4, _http.taskId);
        Host.RunFrames(3);
        Assert.Equal(new byte[] { 8, 4 }, d!.bytes);
        Assert.Empty(_http.callbacks);
    }

    [Fact]
    public void A_null_script_body_is_not_posted()
    {
        WithWarningHook();
        bool called = false;
        // CreateHttpParam without an argument holds no bytes. The request ends with one warning
        // and no callback, and the channel is free again.
        _http.GameHttpRequest("A", LuaHttpParam.CreateHttpParam(), _ => called = true, false, false);
        Host.RunFrames(2);
        Assert.Empty(_post.Posts);
        Assert.False(called);
        Assert.Single(_warnings);
        Assert.False(_http.gameHttp.isInRequest);
    }

    [Fact]
    public void Addresses_fan_out_to_their_channels()
    {
        // The game address serves both gameHttp and infoHttp, while serverURL reaches http alone.
        // Setting one must leave the other as it was.
        _http.gameServerURL = "g";
        Assert.Equal(("http://127.0.0.1:1/http", "g", "g"), (_http.http.serverURL, _http.gameHttp.serverURL, _http.infoHttp.serverURL));
        _http.serverURL = "s";
        Assert.Equal(("s", "g", "g"), (_http.http.serverURL, _http.gameHttp.serverURL, _http.infoHttp.serverURL));
        _http.TIME_OUT_SEC = 7;
        Assert.All(new[] { _http.http, _http.gameHttp, _http.infoHttp }, a => Assert.Equal(7, a.TIME_OUT_SEC));
        Assert.Equal((true, false, false), (_http.infoHttp.IsBackThread, _http.http.IsBackThread, _http.gameHttp.IsBackThread));
    }

    [Fact]
    public void Data_check_without_items_sends_no_message()
    {
        MsgCenter.instance.Init();
        int messages = 0;
        MsgCenter.Subscribe(SysMsgDef.Notify_UpdateCacheValue, _ => messages++);
        // The response holds no items, so the completion callback runs but no cache message is
        // sent.
        _post.AutoReply = _ => FakePost.Success(Key, ProtoBytes.Serialize(new CheckValueResp()));
        bool done = false;
        _http.CheckData("Check", new[] { "Hero" }, () => done = true);
        Host.RunFrames(3);
        Assert.True(done);
        Assert.Equal(0, messages);
    }

    /// <summary>
    /// In the first case 404 is taken and the later 5 ignored; a text without digits comes back
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("abc 404 x 5", "404")]
    [InlineData("no digits", "no digits")]
    [InlineData("12", "12")]
    public void ParseError_takes_the_first_run_of_digits(string error, string expected) =>
        Assert.Equal(expected, _http.http.ParseError(error));
}
