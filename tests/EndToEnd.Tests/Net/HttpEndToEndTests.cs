/*
 * Runs the client's HTTP layer against a local server and checks both ends: what the server logged
 * as received, and what the client answered, showed or refused. NetHarness holds the server, the
 * client facade, the host whose frames drive the client, and the collected popups and log. Most
 * tests connect first, because requests are refused without a session, then set a fixture or a
 * fault for a request name, send it and run frames until the outcome shows. The facade's http,
 * gameHttp and infoHttp channels are told apart throughout.
 */
using Client.Library;
using StandIn.Server.Game;

namespace EndToEnd.Tests.Net;

public sealed class HttpEndToEndTests : IDisposable
{
    private readonly NetHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Picks the facade method that belongs to the channel; one that is neither gameHttp nor
    /// infoHttp goes through HttpRequest. The returned answer is set only if the callback ran
    /// before this method returned, so the callers here ignore it and look at the server's log.
    /// </summary>
    private LuaHttpParam? SendScript(HttpAdapter channel, string name, byte[] body, bool retry = false)
    {
        LuaHttpParam? answer = null;
        var facade = _h.Http;
        OnHttpResponse cb = p => answer = p;
        if (channel == facade.gameHttp) facade.GameHttpRequest(name, LuaHttpParam.CreateHttpParam(body), cb, false, retry);
        else if (channel == facade.infoHttp) facade.InfoHttpRequest(name, LuaHttpParam.CreateHttpParam(body), cb, false, retry);
        else facade.HttpRequest(name, LuaHttpParam.CreateHttpParam(body), cb, false, retry);
        return answer;
    }

    [Fact]
    public void Session_start_sends_the_connect_record_under_the_first_key_and_then_the_session_id()
    {
        Assert.Equal((true, true, false), _h.Connect());
        var connect = _h.Server.RequestLog.Named("firstConnect").Single();
        Assert.Equal("/http", connect.Address);
        // Before the first session the header carries the text "null" and not an empty value.
        Assert.Equal("null", connect.Header("Session"));
        // Deciphered under MD5 of the first pass phrase: the status byte, then the record.
        Assert.StartsWith("00", connect.RequestHex);
        var fields = connect.Fields!;
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 10, 11 }, fields.Select(f => f.Field));
        // Fields 2 and 3 have no text because they carry raw bytes; field 2 is checked as hex
        // below, where 32 digits stand for 16 bytes.
        Assert.Equal(new[] { "e2e-device", null, null, "z1", "desktop", "android", "linux", "pc" }, fields.Select(f => f.Text));
        Assert.Equal(32, fields[1].Hex!.Length);
        // The session key the server read off the request is the one the client now uses.
        var sessionId = Assert.Single(_h.Server.Protocol.SessionIds);
        Assert.Equal(_h.Http.http.symKey, _h.Server.Protocol.SessionKey(sessionId));
        Assert.Equal(fields[1].Hex, Convert.ToHexString(_h.Http.http.symIV!));

        _h.Server.Protocol.SetFixture("Bag", Fixture.Of(new byte[] { 0x08, 0x07 }));
        SendScript(_h.Http.gameHttp, "Bag", new byte[] { 0x08, 0x01 });
        var bag = _h.WaitForRequests("Bag", 1)[0];
        Assert.Equal(sessionId, bag.Header("Session"));
        // The leading 00 is the status byte, followed by the body 08 01 as it was passed in.
        Assert.Equal("000801", bag.RequestHex);

        // A second session start carries the previous session id and draws a new key.
        var oldKey = _h.Http.http.symKey;
        Assert.True(_h.Connect().connected);
        Assert.Equal(sessionId, _h.Server.RequestLog.Named("firstConnect")[1].Header("Session"));
        Assert.NotEqual(oldKey, _h.Http.http.symKey);
    }

    [Fact]
    public void A_wrong_nonce_leaves_the_client_unconnected_and_refusing()
    {
        // The server answers, but with a nonce that does not match the client's, so the client
        // must not accept the session.
        _h.Server.Faults.Set("firstConnect", new RequestFault { WrongNonce = true });
        Assert.Equal((false, true, false), _h.Connect());
        Assert.False(_h.Http.http.IsServerConnected);
        Assert.Equal("null", _h.Http.http.cookie);
        // The refusal happens on the client: a line is logged, nothing reaches the server, and the
        // channel is left free and not stuck in a request.
        SendScript(_h.Http.gameHttp, "Bag", Array.Empty<byte>());
        _h.Host.RunFrames(5);
        Assert.Contains(_h.Log, e => e.Message.Contains("server not connected"));
        Assert.Empty(_h.Server.RequestLog.Named("Bag"));
        Assert.False(_h.Http.gameHttp.isInRequest);
    }

    [Fact]
    public void Script_key_request_is_eight_bytes_and_yields_the_servers_script_key()
    {
        _h.Connect();
        bool done = false;
        RSADecoder.instance.CheckRSAKey(() => done = true);
        _h.RunUntil(() => done, "the script key");
        var entry = _h.Server.RequestLog.Named("getRSAKey").Single();
        Assert.Equal(8, entry.BodyLength);
        // The plain request is three bytes, the status byte 00 and the body 08 00, yet eight
        // travel, so the body on the wire is longer than its content.
        Assert.Equal("000800", entry.RequestHex);
        Assert.Equal(_h.Server.Settings.ScriptKeyBytes, RSADecoder.instance.xxKey);
    }

    [Fact]
    public void Script_key_loop_asks_again_after_a_bad_key_and_an_error()
    {
        _h.Connect();
        // Once limits the fault to a single request, so the loop does not meet the bad key again.
        _h.Server.Faults.Set("getRSAKey", new RequestFault { BadKey = true }.Once());
        bool done = false;
        RSADecoder.instance.CheckRSAKey(() => done = true);
        // The second fault is set only after the first request has been logged, so the two faults
        // hit two different attempts.
        _h.WaitForRequests("getRSAKey", 1);
        _h.Server.Faults.Set("getRSAKey", RequestFault.Error(5, 0, "busy").Once());
        _h.RunUntil(() => done, "the script key");
        // One attempt gets the bad key, one gets the error and the third succeeds, making three
        // requests in all.
        Assert.Equal(3, _h.Server.RequestLog.Named("getRSAKey").Count);
        Assert.Equal(_h.Server.Settings.ScriptKeyBytes, RSADecoder.instance.xxKey);
        Assert.Single(_h.Log, e => e.Message.Contains(" | "));
    }

    [Fact]
    public void An_empty_script_request_is_sent_as_four_zero_bytes()
    {
        _h.Connect();
        _h.Server.Protocol.SetFixture("Empty", Fixture.Of(new byte[] { 0x08, 0x2A }));
        LuaHttpParam? answer = null;
        _h.Http.GameHttpRequest("Empty", LuaHttpParam.CreateHttpParam(Array.Empty<byte>()), p => answer = p, false, false);
        _h.RunUntil(() => answer is not null, "the answer");
        var entry = _h.Server.RequestLog.Named("Empty").Single();
        // PlainHex is read here and not RequestHex: the four zero bytes are the body just as it
        // arrived, neither ciphered nor led by a status byte.
        Assert.Equal((4, "00000000"), (entry.BodyLength, entry.PlainHex));
        Assert.Equal(new byte[] { 0x08, 0x2A }, answer!.bytes);
        Assert.Equal("/game", entry.Address);
    }

    /// <summary>
    /// No bytes at all give 811. A single byte gives 812 whatever its value, as 00 and 07 show. Two
    /// bytes starting with 01 get past the length checks and give 800.
    /// </summary>
    [Theory]
    [InlineData("", "811")]
    [InlineData("00", "812")]
    [InlineData("07", "812")]
    [InlineData("0100", "800")]
    public void Short_answers_give_their_codes(string answerHex, string code)
    {
        _h.Connect();
        _h.Server.Faults.Set("Short", RequestFault.Answer(Convert.FromHexString(answerHex)));
        bool called = false;
        // The failure shows up as a popup code; the answer callback stays silent and the channel
        // is released.
        _h.Http.GameRequest("Short", new byte[] { 0x08, 0x01 }, _ => called = true, false, false);
        _h.RunUntil(() => _h.Popups.Count > 0, "the failure");
        Assert.Equal(code, Assert.Single(_h.Popups));
        Assert.False(called);
        Assert.False(_h.Http.gameHttp.isInRequest);
    }

    [Theory]
    [InlineData(503)]
    [InlineData(0)]
    public void A_non_2xx_status_and_a_dropped_connection_are_transport_failures(int status)
    {
        _h.Connect();
        // Status 0 is this test's own mark for dropping the connection. Both kinds of failure must
        // end in the same code, 800.
        _h.Server.Faults.Set("Broken", status == 0 ? new RequestFault { Drop = true } : new RequestFault { HttpStatus = status });
        _h.Http.GameRequest("Broken", new byte[] { 0x08, 0x01 }, _ => { }, false, false);
        _h.RunUntil(() => _h.Popups.Count > 0, "the failure");
        Assert.Equal("800", Assert.Single(_h.Popups));
    }

    [Fact]
    public void An_ordinary_request_times_out_while_the_update_check_still_waits()
    {
        _h.Connect();
        // Both requests are held by the server, so only the client's own time limits can end them.
        // They use different channels and therefore wait at the same time.
        _h.Server.Faults.Set("CheckResource", new RequestFault { Hold = true });
        _h.Server.Faults.Set("Slow", new RequestFault { Hold = true });
        _h.Server.Protocol.SetFixture("CheckResource", Fixture.Of(new byte[] { 0x08, 0x01 }));
        byte[]? checkAnswer = null;
        _h.Http.Request("CheckResource", new byte[] { 0x08, 0x01 }, a => checkAnswer = a, false, false);
        _h.Http.GameRequest("Slow", new byte[] { 0x08, 0x01 }, _ => { }, false, false);
        _h.WaitForRequests("CheckResource", 1);
        _h.WaitForRequests("Slow", 1);

        _h.Host.Step(5.5); // past 5 s, well before 30 s
        Assert.Equal("800", Assert.Single(_h.Popups));
        Assert.False(_h.Http.gameHttp.isInRequest);
        Assert.True(_h.Http.http.isInRequest);
        Assert.Null(checkAnswer);

        // The fault is cleared before the held requests are let go, and the fixture set above then
        // provides the update check's answer.
        _h.Server.Faults.Clear("CheckResource");
        _h.Server.Faults.ReleaseHeld();
        _h.RunUntil(() => checkAnswer is not null, "the update check's answer");
        Assert.Equal(new byte[] { 0x08, 0x01 }, checkAnswer);
        // The release also frees "Slow", which the client gave up on earlier; that must not have
        // raised a second popup.
        Assert.Single(_h.Popups);
    }

    [Fact]
    public void One_request_in_flight_per_channel_and_channels_run_side_by_side()
    {
        _h.Connect();
        // Only "First" is held. It blocks the game channel while "Info" travels on its own
        // channel.
        _h.Server.Faults.Set("First", new RequestFault { Hold = true }.Once());
        foreach (var name in new[] { "First", "Second", "Info" }) _h.Server.Protocol.SetFixture(name, Fixture.Of(Array.Empty<byte>()));
        var answered = new List<string>();
        _h.Http.GameRequest("First", new byte[] { 0x08, 0x01 }, _ => answered.Add("First"), false, false);
        _h.Http.GameRequest("Second", new byte[] { 0x08, 0x02 }, _ => answered.Add("Second"), false, false);
        _h.Http.InfoRequest("Info", new byte[] { 0x08, 0x03 }, _ => answered.Add("Info"), false, false);
        _h.WaitForRequests("First", 1);
        _h.RunUntil(() => answered.Contains("Info"), "the background channel's answer");
        // "Second" is still waiting on the client: it was queued behind "First" and has not been
        // sent.
        Assert.Empty(_h.Server.RequestLog.Named("Second"));
        Assert.True(_h.Http.gameHttp.isInRequest);

        _h.Server.Faults.ReleaseHeld();
        _h.RunUntil(() => answered.Count == 3, "both game answers");
        // "Info" overtakes both, while the two game requests keep the order in which they were
        // made.
        Assert.Equal(new[] { "Info", "First", "Second" }, answered);
        var names = _h.Server.RequestLog.Entries.Select(e => e.Name).Where(n => n is "First" or "Second").ToArray();
        Assert.Equal(new[] { "First", "Second" }, names);
    }

    [Fact]
    public void A_retry_resends_the_same_body_marked_as_retry_with_the_first_timestamp()
    {
        _h.Connect();
        var warnings = new List<(string title, string content, string button, ActionDelegate? onSure)>();
        // Captures the dialog instead of showing it, so the test can press its button later by
        // calling onSure.
        SysDelegate.showWarning = (t, c, b, a) => warnings.Add((t, c, b, a));
        // The first answer is empty, which counts as a failure; the second send finds the fault
        // used up and gets the fixture.
        _h.Server.Faults.Set("Buy", RequestFault.Answer().Once());
        _h.Server.Protocol.SetFixture("Buy", Fixture.Of(new byte[] { 0x08, 0x05 }));
        var answers = new List<byte[]>();
        _h.Http.guiding = true;
        _h.Http.guideId = 12;
        // The last argument allows a retry, so the failure opens a dialog and not the plain popup
        // seen in the tests above.
        _h.Http.GameRequest("Buy", new byte[] { 0x08, 0x09, 0x12, 0x01, 0x61 }, answers.Add, false, true);
        _h.RunUntil(() => warnings.Count == 1, "the retry dialog");
        // The channel stays taken while the dialog is open, so no other request can slip in ahead
        // of the retry.
        Assert.True(_h.Http.gameHttp.isInRequest);
        // Letting a second pass makes the timestamp check below meaningful: a retry stamped anew
        // would carry a different time.
        _h.Host.Step(1.0);
        warnings[0].onSure!();
        _h.RunUntil(() => answers.Count == 1, "the re-sent answer");
        // A few more frames would bring out a duplicate answer, which Single below would catch.
        _h.Host.RunFrames(3);

        var sends = _h.Server.RequestLog.Named("Buy");
        Assert.Equal(2, sends.Count);
        Assert.Equal(sends[0].RequestHex, sends[1].RequestHex);
        Assert.Equal(sends[0].BodyLength, sends[1].BodyLength);
        Assert.Equal(("False", "True"), (sends[0].Header("Retry"), sends[1].Header("Retry")));
        Assert.Equal(sends[0].Header("Timestamp"), sends[1].Header("Timestamp"));
        Assert.Equal(("True", "12"), (sends[1].Header("guiding"), sends[1].Header("guideId")));
        Assert.Equal(new byte[] { 0x08, 0x05 }, Assert.Single(answers));
        Assert.False(_h.Http.gameHttp.isInRequest);
    }

    /// <summary>
    /// The numbers are the action codes the server can attach to an error; each one leads to a
    /// message, a quit or a message with a hint.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Server_actions_run_once_the_error_is_shown(int action)
    {
        _h.Connect();
        MsgCenter.instance.Init();
        var messages = new List<(int id, object? payload)>();
        foreach (var id in new[] { SysMsgDef.Notify_ReLaunch, SysMsgDef.Notify_ReturnHome, SysMsgDef.Notify_WrongUnionAuthority,
                     SysMsgDef.Notify_ExtreOperate, SysMsgDef.Notify_ReturnBack })
            MsgCenter.Subscribe(id, p => messages.Add((id, p)));
        var hints = new List<string>();
        SysDelegate.showHint = hints.Add;
        // The prefix shows that the hint passed through the localization hook and which key it
        // asked for.
        NetScriptHooks.getLocalizedString = key => "L:" + key;
        _h.Server.Faults.Set("Act", RequestFault.Error(1001, action, ""));

        _h.Http.GameRequest("Act", new byte[] { 0x08, 0x01 }, _ => { }, false, false);
        // Action 3 sends no message but quits, so the wait has to end on either sign.
        _h.RunUntil(() => messages.Count > 0 || _h.Host.QuitRequested, "the server action");
        _h.Host.RunFrames(2);

        // Actions 8 and 9 pass the error code 1001 on as payload; the others send null. The casts
        // to object matter: a boxed tuple of two ints would never equal the recorded tuple of an
        // int and an object.
        object? expected = action switch
        {
            2 or 7 => (SysMsgDef.Notify_ReLaunch, (object?)null),
            4 => (SysMsgDef.Notify_ReturnHome, (object?)null),
            5 => (SysMsgDef.Notify_WrongUnionAuthority, (object?)null),
            6 => (SysMsgDef.Notify_ReturnHome, (object?)null),
            8 => (SysMsgDef.Notify_ExtreOperate, (object?)1001),
            9 => (SysMsgDef.Notify_ReturnBack, (object?)1001),
            _ => null,
        };
        if (action == 3)
        {
            Assert.True(_h.Host.QuitRequested);
            Assert.Empty(messages);
        }
        else Assert.Equal(expected, Assert.Single(messages));
        // Action 6 sends the same message as action 4 and differs from it only by this hint.
        Assert.Equal(action == 6 ? new[] { "L:1102" } : Array.Empty<string>(), hints);
        Assert.False(_h.Http.gameHttp.isInRequest);
    }

    [Fact]
    public void Relaunch_clear_ends_requests_in_flight_and_frees_every_channel()
    {
        _h.Connect();
        _h.Server.Faults.Set("Held", new RequestFault { Hold = true });
        _h.Server.Protocol.SetFixture("Held", Fixture.Of(Array.Empty<byte>()));
        _h.Server.Protocol.SetFixture("After", Fixture.Of(new byte[] { 0x08, 0x03 }));
        bool stale = false;
        // The first request is held at the server and the second queues behind it on the same
        // channel, so Clear meets both a running and a waiting request.
        _h.Http.GameHttpRequest("Held", LuaHttpParam.CreateHttpParam(new byte[] { 0x08, 0x01 }), _ => stale = true, false, false);
        _h.Http.GameHttpRequest("Held", LuaHttpParam.CreateHttpParam(new byte[] { 0x08, 0x02 }), _ => stale = true, false, false);
        _h.WaitForRequests("Held", 1);
        _h.Http.Clear();
        Assert.False(_h.Http.gameHttp.isInRequest);

        LuaHttpParam? after = null;
        _h.Http.GameHttpRequest("After", LuaHttpParam.CreateHttpParam(new byte[] { 0x08, 0x03 }), p => after = p, false, false);
        _h.RunUntil(() => after is not null, "a request after the relaunch");
        _h.Server.Faults.ReleaseHeld();
        // The condition is never true, so the host runs for the full 0.3 s of real time and gives
        // the released answer a chance to arrive and be wrongly delivered.
        _h.Host.RunUntilReal(() => false, 0.3);
        Assert.False(stale);
        // A single entry shows that the queued second request was thrown away by Clear and not
        // sent afterwards.
        Assert.Single(_h.Server.RequestLog.Named("Held"));
        Assert.Equal(3, _h.Http.taskId);
    }

    [Fact]
    public void Data_check_hands_the_items_to_the_scripts()
    {
        _h.Connect();
        MsgCenter.instance.Init();
        DataItem[]? items = null;
        // The items do not come through the CheckData callback, which only signals completion, but
        // as the payload of this message, so the subscription must exist before the call.
        MsgCenter.Subscribe(SysMsgDef.Notify_UpdateCacheValue, p => items = (DataItem[])p!);
        _h.Server.Protocol.AddCheckDataName("CheckHero");
        _h.Server.Protocol.SetDataItems("Hero", new FixtureItem { Key = "h", DataHex = "0801", OpType = 1, Version = 4 });
        bool done = false;
        _h.Http.CheckData("CheckHero", new[] { "Hero" }, () => done = true);
        _h.RunUntil(() => done, "the data check");
        Assert.Equal("h", Assert.Single(items!).key);
        var sent = _h.Server.RequestLog.Named("CheckHero").Single();
        // After the status byte 00 comes a protobuf string field: tag 0A for field 1, length 04,
        // then 48 65 72 6F, the letters of "Hero".
        Assert.Equal("000A044865726F", sent.RequestHex);
    }
}
