/*
 * Calls the bound test types Creature and Point from Lua chunks and checks results, error texts
 * and the state left behind. A failure in C# has to travel through the binding as a Lua error that
 * pcall can catch, and becomes a LuaScriptException once it leaves Lua for C#. Where no pcall is
 * involved, a chunk's first result is compared directly. The tests that provoke failures in bulk
 * or from C# also read the Lua stack top, which must be back at 0.
 */
using Client.Library.LuaBinding;

namespace Client.Tests.Lua;

/// <summary>
/// The ways a bound member is reached (method, constructor, getter, setter, element, tostring) and how its
/// failures come back: as Lua errors at the position of the script's call, however often, wherever called from.
/// </summary>
public class BindingCallPathTests : IDisposable
{
    private readonly LuaState _lua = TestStates.Create();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The rows starting with "return" are tail calls, for which Lua does not keep the caller's
    /// frame, so the position is the part at risk. In the Apply row error('inner', 0) adds no
    /// position itself, so the prefix has to come from the binding.
    /// </summary>
    [Theory]
    [InlineData("return Client.Tests.Lua.Creature():Fail('tail call')", "tail call")]
    [InlineData("return Client.Tests.Lua.Creature.Add('a', 'b')", "no overload of 'Creature.Add'")]
    [InlineData("return Client.Tests.Lua.Creature():Split('!')", "nothing to split")]
    [InlineData("local c = Client.Tests.Lua.Creature() c:Split('!')", "nothing to split")]
    [InlineData("return Client.Tests.Lua.Creature.Apply(function() error('inner', 0) end, 1, 2)", "inner")]
    [InlineData("return Client.Tests.Lua.Creature({})", "no overload of 'Creature.Creature'")]
    public void A_failure_in_any_call_shape_carries_the_line_of_the_script_call(string code, string message)
    {
        using var host = new Support.ClientHost();
        var result = _lua.DoString($"return pcall(function()\n {code}\n end)", "shape");
        Assert.Equal(false, result[0]);
        var text = Assert.IsType<string>(result[1]);
        Assert.Contains(message, text);
        Assert.StartsWith("[string \"shape\"]:2:", text);
    }

    /// <summary>
    /// select('#') counts results, nils included. Split gives a leading value plus four parts, so
    /// 5, and TryParse gives its return value plus two more. Say must give 0 results, which is
    /// different from one nil.
    /// </summary>
    [Theory]
    [InlineData("return select('#', Client.Tests.Lua.Creature():Split('a b c d'))", 5)]
    [InlineData("local ok, a, b, c, d = Client.Tests.Lua.Creature():Split('a b c d') return a .. b .. c .. d", "abcd")]
    [InlineData("return select('#', Client.Tests.Lua.Creature():TryParse('1'))", 3)]
    [InlineData("return select('#', Client.Tests.Lua.Creature():Say('quiet'))", 0)]
    public void Calls_return_every_result_of_the_member(string code, object expected) =>
        Assert.Equal(expected, _lua.Run(code));

    /// <summary>
    /// A nil in the first surplus place is accepted, even with a 5 behind it, while a 5 in that
    /// place is refused. The outer parentheses cut pcall down to its first result. The last row
    /// shows that a missing argument is reported as nil and not filled with a default.
    /// </summary>
    [Theory]
    [InlineData("local c = Client.Tests.Lua.Creature() return c:Self(nil) == c", true)]
    [InlineData("local c = Client.Tests.Lua.Creature() return c:Self(nil, 5) == c", true)]
    [InlineData("return (pcall(Client.Tests.Lua.Creature().Self, Client.Tests.Lua.Creature(), 5))", false)]
    [InlineData("return select(2, pcall(Client.Tests.Lua.Point.Make, 1)):find('number expected, got nil') ~= nil", true)]
    public void A_member_of_fixed_arity_ignores_trailing_nils_and_refuses_other_extra_arguments(string code, object expected) =>
        Assert.Equal(expected, _lua.Run(code));

    /// <summary>
    /// The round count is twice the compile threshold plus one, so a member called once a round
    /// passes the threshold and then runs compiled for the remaining rounds. Each round builds new
    /// objects, so a difference from round 1 can only come from the way the calls are made.
    /// </summary>
    [Fact]
    public void Every_member_shape_answers_the_same_before_and_after_it_is_compiled()
    {
        using var host = new Support.ClientHost();
        // Each round runs every shape once; the members are interpreted for the first rounds and compiled after.
        var result = _lua.DoString($$"""
            local C, P = Client.Tests.Lua.Creature, Client.Tests.Lua.Point
            local rounds = {}
            for i = 1, {{TieredInvoker.CompileAfterCalls * 2 + 1}} do
              local c = C("Rex")
              local heard = ""
              local function listen(text) heard = heard .. text end
              c:Spoke("+", listen)
              c:Say("hi")
              c:Spoke("-", listen)
              c:Say("unheard")
              c.Legs = 4
              c.Weight = 2.5
              local p = P(1, 2)
              p.x = 3
              local ok, value, rest = c:TryParse("12 apples")
              local failed, message = pcall(c.Fail, c, "no")
              rounds[i] = table.concat({ c:Greet("Tom"), c:Greet("Tom", "hey"), C.Add(1, 2), C.Add(1.5, 1), C.Sum(1, 2, 3),
                c:Double(21), tostring(ok), value, rest, c.Legs, c.Weight, c.Name, heard, p:Sum(), P.Len(P(3, 4)),
                C.Motto, c:Shout("up"), tostring(failed), message:match("no$") or message, C.Apply(function(a, b) return a * b end, 6, 7) }, "|")
            end
            for i = 2, #rounds do
              if rounds[i] ~= rounds[1] then return "round " .. i .. ": " .. rounds[i] .. " after " .. rounds[1] end
            end
            return rounds[1]
            """, "tiers");
        // The mix of 3 and 3.0 tells integer results from floating-point ones. "hi" stands alone
        // because the listener was removed before "unheard", and p:Sum() is 5.0 because x was
        // changed from 1 to 3 beside y = 2.
        Assert.Equal("hello Tom from Rex|hey Tom from Rex|3|3.0|6|42|false|0|12 apples|4|2.5|Rex|hi|5.0|5.0|grr|Rex:UP|false|no|42", result[0]);
    }

    [Fact]
    public void Thousands_of_failing_calls_leave_the_state_as_it_was()
    {
        using var host = new Support.ClientHost();
        var result = _lua.DoString("""
            local C = Client.Tests.Lua.Creature
            local c = C("Rex")
            local failed = 0
            for i = 1, 20000 do
              if not pcall(c.Fail, c, "again") then failed = failed + 1 end
              if not pcall(function() c.Legs = "many" end) then failed = failed + 1 end
              if not pcall(function() return c.Broken end) then failed = failed + 1 end
              if not pcall(C.Add, {}, {}) then failed = failed + 1 end
            end
            return failed, c:Greet("Tom"), c.Legs
            """);
        // Four failures a pass (method, setter, getter, overload choice) times 20000 make 80000.
        // Legs is still 0 because the refused assignment changed nothing.
        Assert.Equal(new object?[] { 80000, "hello Tom from Rex", 0 }, result);
        // A single slot left behind by a failing call would pile up over the loop and show here.
        Assert.Equal(0, _lua.Translator.Lua.GetTop());
    }

    /// <summary>
    /// The first resume runs to the yield and hands out the greeting. The second passes its text in
    /// as y, which Fail then raises.
    /// </summary>
    [Fact]
    public void A_failure_inside_a_coroutine_ends_that_coroutine_only()
    {
        using var host = new Support.ClientHost();
        var result = _lua.DoString("""
            local c = Client.Tests.Lua.Creature("Rex")
            local co = coroutine.create(function(x)
              local y = coroutine.yield(c:Greet(x))
              c:Fail(y)
            end)
            local ok1, greeting = coroutine.resume(co, "Tom")
            local ok2, err = coroutine.resume(co, "in a coroutine")
            return ok1, greeting, ok2, err, coroutine.status(co), c:Greet("Ann")
            """, "co");
        Assert.Equal(true, result[0]);
        Assert.Equal("hello Tom from Rex", result[1]);
        Assert.Equal(false, result[2]);
        Assert.StartsWith("[string \"co\"]:4:", (string)result[3]!);
        Assert.Contains("in a coroutine", (string)result[3]!);
        Assert.Equal("dead", result[4]);
        // The same object still answers on the main thread after the coroutine has died.
        Assert.Equal("hello Ann from Rex", result[5]);
    }

    [Fact]
    public void A_failure_called_from_csharp_is_a_script_exception_with_the_message()
    {
        using var host = new Support.ClientHost();
        _lua.DoString("function CallFail(c) c:Fail('from C#') end");
        var fn = _lua.GetFunction("CallFail")!;
        // The call crosses from C# into Lua and back into C#, so the exception from Fail passes
        // through the Lua function before it reaches the test.
        var e = Assert.Throws<LuaScriptException>(() => fn.Call(new Creature()));
        Assert.Contains("from C#", e.Message);
        Assert.Equal(0, _lua.Translator.Lua.GetTop());
    }
}
