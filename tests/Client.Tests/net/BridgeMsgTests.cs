/*
 * Tests how bridge messages are written to JSON and read back, and that two readers agree.
 * BridgeMsg.FromJson is the full reader, which throws on unreadable input. TryReadDelivery is a
 * quicker one that extracts a few facts and returns false when it cannot handle a frame. The
 * agreement test uses the full reader's result as the expected value, so a change to either reader
 * must keep both in step.
 */
using System.Text;
using System.Text.Json;

namespace Client.Tests.net;

public sealed class BridgeMsgTests
{
    [Fact]
    public void Json_is_compact_ordered_and_pure_ascii()
    {
        // The body mixes a quote, a backslash, an angle bracket, a non-ASCII character and a
        // newline, because each takes its own path through the escaping.
        var msg = new VertxBehaviour.BridgeMsg
        {
            type = "send",
            address = "a",
            body = new VertxBehaviour.BridgeBody { msg = "<b>\"q\" \\ 你\n" },
            headers = new Dictionary<string, string> { ["k"] = ">" },
        };
        Assert.Equal("""{"type":"send","address":"a","replyAddress":null,"body":{"msg":"\u003cb>\"q\" \\ \u4f60\u000a"},"headers":{"k":">"}}""",
            msg.toJson());
        // The readable form does no escaping and prints a null as nothing.
        Assert.Equal("type send, address a, replyAddress , body BridgeBody.msg = <b>\"q\" \\ 你\n", msg.toString());
    }

    [Fact]
    public void Reading_keeps_missing_members_null()
    {
        var msg = VertxBehaviour.BridgeMsg.FromJson(Encoding.UTF8.GetBytes("""{"type":"message","address":"x"}"""));
        Assert.Equal("message", msg.type);
        Assert.Null(msg.replyAddress);
        Assert.Null(msg.body);
        Assert.Null(msg.headers);

        // Sends the escaped characters through both directions to show that reading restores them.
        var round = VertxBehaviour.BridgeMsg.FromJson(Encoding.UTF8.GetBytes(
            new VertxBehaviour.BridgeMsg { type = "t", body = new VertxBehaviour.BridgeBody { msg = "你<" } }.toJson()));
        Assert.Equal("你<", round.body!.msg);
    }

    /// <summary>
    /// An array is valid JSON but still refused, since a message must be an object. ThrowsAny also
    /// accepts types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1]")]
    [InlineData("")]
    public void Text_that_is_not_a_json_object_is_refused(string text) =>
        Assert.ThrowsAny<JsonException>(() => VertxBehaviour.BridgeMsg.FromJson(Encoding.UTF8.GetBytes(text)));

    [Theory]
    [InlineData("""{"type":"BAD"}""")]
    [InlineData("""{"type":"message","body":{"msg":"BAD"}}""")]
    [InlineData("""{"type":"message","headers":{"k":"BAD"}}""")]
    public void A_string_that_is_not_utf8_is_refused_like_other_unreadable_text(string json)
    {
        // "BAD" stands for three bytes that are not UTF-8.
        var utf8 = Encoding.UTF8.GetBytes(json);
        // The text is all ASCII, so this character index is also the byte index.
        int at = json.IndexOf("BAD", StringComparison.Ordinal);
        utf8[at] = 0xff;
        utf8[at + 1] = 0xfe;
        utf8[at + 2] = 0x80;
        Assert.ThrowsAny<JsonException>(() => VertxBehaviour.BridgeMsg.FromJson(utf8));
    }

    /// <summary>
    /// The cases cover reordered, repeated and unknown members, values of the wrong type, escaped
    /// strings, nulls and text after the closing brace. For a repeated member, the quick reader has
    /// to settle on the same value as the full one.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"message","address":"room","headers":{},"body":{"msg":"hi"},"send":false}""")]
    [InlineData("""{"address":"room","body":{"msg":"a","msg":"b"},"type":"message"}""")]
    [InlineData("""{"type":"message","address":"room","body":{"msg":5}}""")]
    [InlineData("""{"type":"message","address":"room","body":{"msg":{"deep":[1,"x"]}}}""")]
    [InlineData("""{"type":"message","address":"room","body":{"msg":null},"body":"flat"}""")]
    [InlineData("""{"type":"message","address":7,"body":{"msg":"x"}}""")]
    [InlineData("""{"type":"mess\u0061ge","address":"r\u00f6om","body":{"msg":"\u4f60"}}""")]
    [InlineData("""{"type":"message","address":"r","headers":{"url":"p"},"body":{"msg":"{}"}}""")]
    [InlineData("""{"type":"message","address":"r","headers":{"url":"p","url":null}}""")]
    [InlineData("""{"type":"message","address":"r","headers":{"url":"p","url":"q"}}""")]
    [InlineData("""{"type":"message","address":"r","headers":{"url":"p"},"headers":[1]}""")]
    [InlineData("""{"type":{"x":1},"address":"r"}""")]
    [InlineData("""{"type":"pong"}""")]
    [InlineData("""{"type":"message","address":null,"body":{"msg":"x"}} trailing""")]
    public void The_quick_reader_reads_deliveries_as_the_full_reader_does(string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var full = VertxBehaviour.BridgeMsg.FromJson(bytes);
        Assert.True(VertxBehaviour.TryReadDelivery(bytes, out var quick));
        Assert.Equal(full.type == "message", quick.IsMessage);
        // The full reader may give a null address, which the quick one reports as empty text.
        Assert.Equal(full.address ?? "", quick.Address.ToString());
        Assert.Equal(full.body?.msg, quick.Text);
        // A ping answer is recognised by a "url" header whose value is exactly "p"; missing
        // headers mean false.
        Assert.Equal(full.headers != null && full.headers.TryGetValue("url", out var url) && url == "p", quick.IsPingAnswer);
    }

    /// <summary>
    /// Here the quick reader returns false instead of throwing, which leaves the error to the full
    /// reader.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"type\":")]
    [InlineData("")]
    public void Frames_that_are_not_one_object_are_left_to_the_full_reader(string json) =>
        Assert.False(VertxBehaviour.TryReadDelivery(Encoding.UTF8.GetBytes(json), out _));
}
