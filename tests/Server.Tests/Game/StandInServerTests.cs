using Client.Library;
using ProtoBuf;
using StandIn.Server.Game;

namespace Server.Tests.Game;

public sealed class StandInServerTests : IDisposable
{
    private readonly string _logPath = Path.Combine(Path.GetTempPath(), $"standin-{Guid.NewGuid():N}.jsonl");
    private readonly StandInServer _server;
    private readonly GameClient _client;

    public StandInServerTests()
    {
        _server = new StandInServer(ServerSettings.LoadDefault(), null, _logPath);
        _server.Start();
        _client = new GameClient(_server);
    }

    public void Dispose()
    {
        _client.Dispose();
        _server.Stop();
        File.Delete(_logPath);
    }

    [Fact]
    public void Binds_to_loopback_on_a_free_port()
    {
        Assert.StartsWith("http://127.0.0.1:", _server.BaseUrl);
        Assert.NotEqual(0, _server.Port);
    }

    [Fact]
    public async Task Session_start_echoes_the_nonce_and_keys_the_session()
    {
        var resp = await _client.Connect();
        Assert.Equal(_client.Nonce, resp.randomBytes);
        Assert.Equal(32, resp.sessionId!.Length);
        Assert.True(resp.enableUpdate);
        Assert.Equal(_client.SessionKey, _server.Protocol.SessionKey(resp.sessionId));

        var second = await new GameClient(_server).Connect();
        Assert.NotEqual(resp.sessionId, second.sessionId);

        var entry = _server.RequestLog.Named("firstConnect")[0];
        Assert.StartsWith("00", entry.RequestHex);
        Assert.Equal(new[] { 1, 2, 3, 4 }, entry.Fields!.Select(f => f.Field));
        Assert.Equal("device-1", entry.Fields![0].Text);
        Assert.Equal(Convert.ToHexString(_client.Nonce), entry.Fields[1].Hex);
        Assert.Equal("null", entry.Header("Session"));
        Assert.Equal("/http", entry.Address);
    }

    [Fact]
    public async Task Wrong_nonce_fault_echoes_another_nonce_once()
    {
        _server.Faults.Set("firstConnect", new RequestFault { WrongNonce = true }.Once());
        var bad = await _client.Connect();
        Assert.NotEqual(_client.Nonce, bad.randomBytes);
        var good = await _client.Connect();
        Assert.Equal(_client.Nonce, good.randomBytes);
    }

    [Fact]
    public async Task A_certificate_from_another_suffix_is_refused()
    {
        var key = new byte[16];
        var nonce = new byte[16];
        var cert = GameProtocol.Certificate("d", nonce, "0000Aa#");
        var req = new ConnectReq
        {
            uniqueIdentifier = "d", randomBytes = nonce,
            encodeBytes = XXTEA.Encrypt(GameClient.ToBytes(new ConnnectReqEncode { certificate = cert, randomBytes = key }), cert),
        };
        var (_, body) = await _client.PostRaw("firstConnect", GameClient.Envelope(GameClient.ToBytes(req), _server.Settings.FirstKey));
        Assert.NotEqual(0, body![0]);
        Assert.Equal(GameProtocol.CodeBadCertificate, Serializer.Deserialize<ExceptionDesp>(body.AsSpan(1)).code);
    }

    [Fact]
    public async Task Script_key_answer_deciphers_to_the_configured_key()
    {
        await _client.Connect();
        var (ok, _) = await _client.Request("getRSAKey", GameClient.ToBytes(new GetRSAKeyReq()), "/http");
        var resp = Serializer.Deserialize<GetRSAKeyResp>(ok!.resp.AsSpan());
        var key = NetCrypto.RsaDecryptPkcs1(resp.privateKey!, NetCrypto.FromBase64(resp.decryptKey!));
        Assert.Equal(_server.Settings.ScriptKeyBytes, key);
        Assert.Equal(8, _server.RequestLog.Named("getRSAKey").Single().BodyLength);
        Assert.Equal("000800", _server.RequestLog.Named("getRSAKey").Single().RequestHex);

        _server.Faults.Set("getRSAKey", new RequestFault { BadKey = true });
        (ok, _) = await _client.Request("getRSAKey", GameClient.ToBytes(new GetRSAKeyReq()), "/http");
        var bad = Serializer.Deserialize<GetRSAKeyResp>(ok!.resp.AsSpan());
        Assert.ThrowsAny<Exception>(() => NetCrypto.RsaDecryptPkcs1(bad.privateKey!, NetCrypto.FromBase64(bad.decryptKey!)));
    }

    [Fact]
    public async Task Fixtures_answer_by_name_and_the_empty_request_is_logged_plain()
    {
        await _client.Connect();
        _server.Protocol.SetFixture("Bag", Fixture.Of(new byte[] { 0x08, 0x2A }, new FixtureItem { Key = "bag", DataHex = "01", OpType = 1, Version = 3 }));
        var (ok, _) = await _client.Request("Bag", Array.Empty<byte>());
        Assert.Equal(new byte[] { 0x08, 0x2A }, ok!.resp);
        Assert.Equal("bag", Assert.Single(ok.datas).key);
        var entry = _server.RequestLog.Named("Bag").Single();
        Assert.Equal("00000000", entry.PlainHex);
        Assert.Equal(4, entry.BodyLength);

        var (_, error) = await _client.Request("Nothing", new byte[] { 0x08, 0x01 });
        Assert.Equal(GameProtocol.CodeNoFixture, error!.code);
    }

    [Fact]
    public async Task Data_check_and_online_record_are_answered()
    {
        await _client.Connect();
        _server.Protocol.SetDataItems("Hero", new FixtureItem { Key = "h1", DataHex = "0a00", OpType = 2, Version = 9 });
        var (ok, _) = await _client.Request("CheckData", GameClient.ToBytes(new CheckValueReq { clsNames = { "Hero", "Other" } }));
        var resp = Serializer.Deserialize<CheckValueResp>(ok!.resp.AsSpan());
        Assert.Equal("h1", Assert.Single(resp.datas).key);

        (ok, _) = await _client.Request("recordOnline", new byte[] { 0x08, 0x01 }, "/info");
        Assert.Equal(Array.Empty<byte>(), ok!.resp);
        Assert.Equal("/info", _server.RequestLog.Named("recordOnline").Single().Address);
    }

    [Fact]
    public async Task Requests_of_an_unknown_session_are_refused()
    {
        _client.Session = "nobody";
        var (_, body) = await _client.PostRaw("Bag", new byte[4]);
        Assert.Equal(GameProtocol.CodeUnknownSession, Serializer.Deserialize<ExceptionDesp>(body.AsSpan(1)).code);
    }

    [Theory]
    [InlineData("")]
    [InlineData("00")]
    [InlineData("0100")]
    public async Task Answer_faults_send_exactly_the_bytes(string hex)
    {
        await _client.Connect();
        _server.Faults.Set("Bag", RequestFault.Answer(Convert.FromHexString(hex)));
        var (status, body) = await _client.PostRaw("Bag", new byte[4]);
        Assert.Equal(200, status);
        Assert.Equal(hex, Convert.ToHexString(body!));
    }

    [Fact]
    public async Task Error_drop_status_and_hold_faults()
    {
        await _client.Connect();
        _server.Faults.Set("Bag", RequestFault.Error(1001, ExceptionDesp.Action_Relaunch, "x").Once());
        var (_, error) = await _client.Request("Bag", Array.Empty<byte>());
        Assert.Equal((1001, 7, "x"), (error!.code, error.action, error.desp));

        _server.Faults.Set("Bag", new RequestFault { Drop = true }.Once());
        Assert.Null((await _client.PostRaw("Bag", new byte[4])).body);

        _server.Faults.Set("Bag", new RequestFault { HttpStatus = 503 }.Once());
        Assert.Equal(503, (await _client.PostRaw("Bag", new byte[4])).status);

        _server.Faults.Set("Bag", new RequestFault { Hold = true }.Once());
        int before = _server.RequestLog.Named("Bag").Count;
        var held = _client.PostRaw("Bag", new byte[4]);
        for (int i = 0; i < 200 && _server.RequestLog.Named("Bag").Count == before; i++) await Task.Delay(25);
        Assert.Equal(before + 1, _server.RequestLog.Named("Bag").Count);
        Assert.False(held.IsCompleted);
        _server.Faults.ReleaseHeld();
        Assert.Equal(1, (await held).body![0]); // no fixture: the error record
    }

    [Fact]
    public async Task Log_file_holds_one_json_line_per_request_with_every_header()
    {
        await _client.Connect();
        await _client.Request("Bag", new byte[] { 0x08, 0x01 });
        var lines = RequestLog.ReadFile(_logPath);
        Assert.Equal(new[] { "firstConnect", "Bag" }, lines.Select(l => l.Name));
        var bag = lines[1];
        Assert.Equal(_client.Session, bag.Header("Session"));
        Assert.Equal("Bag", bag.Header("URL"));
        Assert.Equal("application/x-protobuf", bag.Header("Content-Type"));
        Assert.Equal("000801", bag.RequestHex);
        var field = Assert.Single(bag.Fields!);
        Assert.Equal((1, "varint", 1L), (field.Field, field.Wire, field.Value));
        var text = File.ReadAllText(_logPath);
        Assert.DoesNotContain(_server.Settings.FirstPassPhrase, text);
        Assert.DoesNotContain(_server.Settings.ScriptKey, text);
        Assert.DoesNotContain(Convert.ToHexString(_client.SessionKey!), text);
    }

    [Fact]
    public void Scenario_file_sets_fixtures_and_faults()
    {
        var path = Path.Combine(Path.GetTempPath(), $"scenario-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """
            { "fixtures": { "Bag": { "respHex": "0801" } },
              "faults": { "Shop": { "exception": { "code": 5, "action": 0, "desp": "busy" }, "times": 2 } } }
            """);
        try
        {
            var scenario = ServerScenario.Load(path);
            Assert.Equal("0801", scenario.Fixtures["Bag"].RespHex);
            Assert.Equal(5, scenario.Faults["Shop"].Exception!.Code);
            using var server = new StandInServer(_server.Settings, scenario);
            Assert.NotNull(server.Faults.Take("Shop"));
            Assert.NotNull(server.Faults.Take("Shop"));
            Assert.Null(server.Faults.Take("Shop"));
        }
        finally { File.Delete(path); }
    }
}
