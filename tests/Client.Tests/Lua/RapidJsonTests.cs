using Client.Library;

namespace Client.Tests.Lua;

/// <summary>"rapidjson" from a script in the script bundle.</summary>
public sealed class RapidJsonTests : IDisposable
{
    private readonly LuaHostFixture _f = new(fx => fx.File("lua/Util/Json.lua", """
        local json = require "rapidjson"
        function JsonRoundTrip(args) return json.encode(json.decode(args[0]), { sort_keys = true }) end
        return json
        """));

    public RapidJsonTests() => LuaHelper.instance.DoString("json = require 'Util.Json'");

    public void Dispose() => _f.Dispose();

    private static object?[] Lua(string code) => LuaHelper.instance.DoString(code)!;

    [Theory]
    [InlineData("""{"a":[1,2.5,"x",true,false,null],"b":{},"c":[],"d":{"e":-3}}""")]
    [InlineData("""[{},[],[[null]],"\"q\\\n\t\u0001","中文"]""")]
    [InlineData("""{"big":9007199254740993,"f":1E+20,"neg":-0.5,"two":2.0}""")]
    [InlineData("null")]
    [InlineData("12")]
    public void Decoding_then_encoding_gives_the_same_json(string text) =>
        Assert.Equal(text, LuaHelper.CallLuaGlobalFunction("JsonRoundTrip", new object?[] { text }));

    [Theory]
    [InlineData("return json.encode({})", "{}")]
    [InlineData("return json.encode({}, { empty_table_as_array = true })", "[]")]
    [InlineData("return json.encode(json.array())", "[]")]
    [InlineData("return json.encode(json.object({ 1, 2 }))", """{"1":1,"2":2}""")]
    [InlineData("return json.encode({ 1, 2, 3 })", "[1,2,3]")]
    [InlineData("return json.encode({ [1] = 1, [3] = 3 }, { sort_keys = true })", """{"1":1,"3":3}""")]
    [InlineData("return json.encode({ x = json.null, y = nil })", """{"x":null}""")]
    [InlineData("return json.encode({ a = { b = 1 } }, { pretty = true })", "{\n  \"a\": {\n    \"b\": 1\n  }\n}")]
    [InlineData("return json.encode(1.5) .. json.encode(3) .. json.encode(2.0)", "1.532.0")]
    public void Encoding_follows_the_table_and_null_rules(string code, string expected) => Assert.Equal(expected, Lua(code)[0]);

    [Fact]
    public void Decoded_values_keep_their_kinds()
    {
        var r = Lua("""
            local t = json.decode('{"n":null,"i":3,"f":3.0,"a":[],"o":{}}')
            return t.n == json.null, math.type(t.i), math.type(t.f), json.isarray(t.a), json.isobject(t.o), json.isarray(t.o)
            """);
        Assert.Equal(new object?[] { true, "integer", "float", true, true, false }, r);
    }

    [Theory]
    [InlineData("{\"a\":1")]
    [InlineData("[1,]")]
    [InlineData("{} {}")]
    [InlineData("")]
    [InlineData("\"\\n\\xff\"")]   // an escaped string whose bytes are not UTF-8 (\xff built in Lua below)
    [InlineData("\"\\ud800\"")]      // a lone surrogate escape
    public void Malformed_json_gives_nil_and_a_message(string text)
    {
        LuaHelper.instance.Global!.Set("input", text);
        Lua("input = input:gsub('\\\\xff', '\\255')");
        var r = Lua("local v, e = json.decode(input) return v == nil, e");
        Assert.Equal(true, r[0]);
        Assert.StartsWith("invalid JSON", (string)r[1]!);
    }

    [Theory]
    [InlineData("json.encode({ f = print })", "function")]
    [InlineData("json.encode(0/0)", "NaN")]
    [InlineData("local t = {} t.self = t json.encode(t)", "nested too deep")]
    [InlineData("json.encode({ [true] = 1 })", "boolean")]
    [InlineData("json.decode(string.rep('[', 200) .. string.rep(']', 200))", "")]
    public void Values_json_cannot_hold_raise_an_error(string code, string expected)
    {
        var r = Lua($"return pcall(function() {code} end)");
        if (expected == "") Assert.Equal(new object?[] { true }, r); // too deep to read is a message, not an error
        else
        {
            Assert.Equal(false, r[0]);
            Assert.Contains(expected, (string)r[1]!);
        }
    }
}
