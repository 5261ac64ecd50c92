/*
 * Pins the exact protobuf bytes of the client's records, so that a changed field number, field
 * order or treatment of defaults shows up as a different hex string. Records go through Hex; one
 * test also decodes bytes by hand. A tag byte is the field number times 8 plus the wire type: 08
 * is field 1 as a varint, 0a is field 1 with a length.
 */
using Client.Library;
using ProtoBuf;

namespace Client.Tests.net;

public class WireRecordTests
{
    private static string Hex<T>(T record)
    {
        using var ms = new MemoryStream();
        Serializer.Serialize(ms, record);
        return Convert.ToHexStringLower(ms.ToArray());
    }

    [Fact]
    public void Script_key_request_is_08_00() => Assert.Equal("0800", Hex(new GetRSAKeyReq()));

    [Fact]
    public void Zero_and_false_members_are_written_unset_texts_are_absent()
    {
        // 18 00 and 20 00 are fields 3 and 4 written as zero; the null fields 1 and 2 leave no
        // bytes.
        Assert.Equal("18002000", Hex(new ConnectResp()));
        Assert.Equal("180020002800", Hex(new HttpResp()));
        Assert.Equal("08001000200028003000", Hex(new ExceptionDesp()));
        Assert.Equal("18002000", Hex(new DataItem()));
    }

    [Fact]
    public void Empty_texts_and_bytes_are_written()
    {
        // Empty differs from null: 0a 00 and 12 00 are present with length 0.
        Assert.Equal("0a00120018002000", Hex(new ConnectResp { sessionId = "", randomBytes = Array.Empty<byte>() }));
        Assert.Equal("0a00180020002800", Hex(new HttpResp { resp = Array.Empty<byte>() }));
    }

    [Fact]
    public void Connect_request_fields_follow_declaration_order()
    {
        var req = new ConnectReq
        {
            uniqueIdentifier = "u", randomBytes = new byte[] { 1 }, encodeBytes = new byte[] { 2 },
            zoneTag = "z", channel = "c", platform = "p", idfa = "i", imei = "m", os = "o", device = "d",
        };
        // Each group is tag, length 1 and one byte, such as 0a 01 75 for "u" in field 1.
        Assert.Equal("0a0175120101" + "1a0102" + "22017a" + "2a0163" + "320170" + "3a0169" + "42016d" + "52016f" + "5a0164", Hex(req));
    }

    [Fact]
    public void Lists_are_repeated_not_packed()
    {
        var req = new CheckValueReq { clsNames = { "a", "b" } };
        // The tag 0a comes again before each element.
        Assert.Equal("0a01610a0162", Hex(req));
        var resp = new HttpResp { datas = { new DataItem { key = "k" }, new DataItem() } };
        // The first item is 3 bytes of key plus 4 of zero fields, hence length 07; the second has
        // only the 4.
        Assert.Equal("1207" + "0a016b18002000" + "1204" + "18002000" + "180020002800", Hex(resp));
    }

    [Fact]
    public void Records_start_with_empty_lists()
    {
        Assert.Empty(new HttpResp().datas);
        Assert.Empty(new ExceptionDesp().datas);
        Assert.Empty(new CheckValueReq().clsNames);
        Assert.Empty(new CheckValueResp().datas);
        // 18 05 sets field 3 to 5 and says nothing of the list, which must still not be null.
        var decoded = Serializer.Deserialize<HttpResp>(new MemoryStream(new byte[] { 0x18, 0x05 }));
        Assert.NotNull(decoded.datas);
        Assert.Equal(5, decoded.version);
    }
}
