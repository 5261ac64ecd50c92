/*
 * Checks the session start of HttpBehaviour against a fake post, and the byte conversions of
 * RSADecoder. Tests of a start call ConnectServer, let the host run frames, then read the keys
 * kept on the shared instance or the callback results gathered in a list. The secrets and warning
 * hook are static, so the constructor sets them for each test and Dispose clears the hooks.
 */
using Client.Library;
using Client.Tests.Support;

namespace Client.Tests.net;

public sealed class SessionAndKeyTests : IDisposable
{
    private readonly ClientHost _host = new();
    private readonly FakePost _post = new();
    private readonly List<string> _warnings = new();

    public SessionAndKeyTests()
    {
        // The MD5 of the first value opens the request body; the second goes into the certificate
        // hash after the device id.
        ConnectSecrets.Current = new ConnectSecrets("abcDEFgh", "1234Ab#");
        SysDelegate.showWarning = (t, c, b, a) => _warnings.Add(t);
    }

    public void Dispose()
    {
        SysDelegate.wwwPost = null;
        SysDelegate.showWarning = null;
        _host.Dispose();
    }

    [Fact]
    public void An_empty_device_id_becomes_the_null_identifier_and_keys_are_random_16_bytes()
    {
        var http = HttpBehaviour.instance;
        var seen = new List<(byte[] key, byte[] nonce)>();
        for (int i = 0; i < 2; i++)
        {
            http.ConnectServer(null);
            _host.Host.RunFrames(1);
            // This keeps references, so the inequality checks below also require each start to
            // make new arrays instead of refilling the old ones.
            seen.Add((http.http.symKey!, http.http.symIV!));
        }
        Assert.All(seen, s => Assert.Equal((16, 16), (s.key.Length, s.nonce.Length)));
        Assert.NotEqual(seen[0].key, seen[1].key);
        Assert.NotEqual(seen[0].nonce, seen[1].nonce);

        var plain = XXTEA.Decrypt(_post.Posts[0].Body, NetCrypto.Md5("abcDEFgh"))!;
        // One byte precedes the serialized message in the decrypted body, so it is cut off before
        // decoding.
        var req = ProtoBytes.Deserialize<ConnectReq>(plain[1..]);
        Assert.Equal("nullDeviceUniqueIdentifier", req.uniqueIdentifier);
        Assert.Equal(seen[0].nonce, req.randomBytes);
        // The hash covers 26 bytes of id, 7 of secret and 16 of nonce. The nonce travels in the
        // outer message, so a receiver holding the secret can rebuild this key and open the inner
        // part.
        var cert = NetCrypto.Md5([.. "nullDeviceUniqueIdentifier1234Ab#"u8.ToArray(), .. seen[0].nonce]);
        var inner = ProtoBytes.Deserialize<ConnnectReqEncode>(XXTEA.Decrypt(req.encodeBytes!, cert)!);
        Assert.Equal(cert, inner.certificate);
        Assert.Equal(seen[0].key, inner.randomBytes);
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("noRecord")]
    [InlineData("badRecord")]
    public void A_failed_session_start_reports_not_connected_once(string how)
    {
        var http = HttpBehaviour.instance;
        // The keys are read when the reply is made, not here, because ConnectServer has yet to
        // create them. A null gives no automatic reply, which leaves the post open to be failed by
        // hand.
        _post.AutoReply = h => how switch
        {
            "fail" => null,
            "noRecord" => FakePost.Success(http.http.symKey!, null),
            _ => FakePost.Success(http.http.symKey!, new byte[] { 0x0A, 0x05, 0x01 }),
        };
        var results = new List<(bool, bool, bool)>();
        http.ConnectServer((c, u, f) => results.Add((c, u, f)));
        if (how == "fail") _post.Posts[0].Fail();
        _host.Host.RunFrames(3);
        Assert.Equal((false, false, true), Assert.Single(results));
        Assert.False(http.IsServerConnected);
        // Only an undecodable record takes the exception path with its dialog.
        Assert.Equal(how == "badRecord" ? 1 : 0, _warnings.Count);
    }

    [Theory]
    [InlineData("s1\r\nX-Evil: 1", false)]
    [InlineData("s1\n", false)]
    [InlineData("s\u00001", false)]
    [InlineData("s-1", true)]
    public void A_session_id_that_cannot_travel_in_a_header_is_a_failed_start(string id, bool accepted)
    {
        var http = HttpBehaviour.instance;
        // Accepted and refused cases alike echo the nonce, so the id alone decides the outcome.
        _post.AutoReply = h => FakePost.Success(http.http.symKey!,
            ProtoBytes.Serialize(new ConnectResp { sessionId = id, randomBytes = http.http.symIV, enableUpdate = true }));
        var results = new List<(bool, bool, bool)>();
        http.ConnectServer((c, u, f) => results.Add((c, u, f)));
        _host.Host.RunFrames(3);
        Assert.Equal(accepted ? (true, true, false) : (false, false, true), Assert.Single(results));
        Assert.Equal(accepted, http.IsServerConnected);
        // After a refused start the cookie is the four-letter text "null", not a null reference.
        Assert.Equal(accepted ? id : "null", http.http.cookie);
    }

    [Fact]
    public void A_session_start_cut_off_by_a_clear_still_answers_once()
    {
        var http = HttpBehaviour.instance;
        var results = new List<(bool, bool, bool)>();
        http.ConnectServer((c, u, f) => results.Add((c, u, f)));
        _host.Host.RunFrames(2);
        Assert.Empty(results);
        http.Clear();
        _host.Host.RunFrames(3);
        // This reply comes after the clear; a second answer to the callback would make
        // Assert.Single throw.
        _post.Posts[0].Reply(FakePost.Success(http.http.symKey!, null));
        _host.Host.RunFrames(3);
        Assert.Equal((false, false, true), Assert.Single(results));
    }

    [Fact]
    public void Decode_and_encode_of_the_script_key_holder()
    {
        var decoder = RSADecoder.instance;
        decoder.xxKey = new byte[16];
        var empty = Array.Empty<byte>();
        Assert.Same(empty, decoder.Decode(empty));
        Assert.Equal(new byte[] { 1, 2 }, decoder.Decode(XXTEA.Encrypt(new byte[] { 1, 2 }, new byte[16])));
        Assert.Null(decoder.Decode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }));
        var data = new byte[] { 3 };
        Assert.Same(data, RSADecoder.Encode(data));
        // The bytes are written as lowercase hex pairs (0 as 00, 255 as ff, 16 as 10) and are not
        // hashed, whatever the method name suggests.
        Assert.Equal("00ff10", decoder.GetMD5Str(new byte[] { 0, 255, 16 }));
    }
}
