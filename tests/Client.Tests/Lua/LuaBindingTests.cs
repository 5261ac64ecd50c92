/*
 * Exercises the Lua binding over the fixture types: overload choice, value conversion, member
 * access, delegates, errors, module loading and object lifetime. xunit creates the class anew for
 * each test case, so each one starts with a fresh LuaState from TestStates.Create, closed by
 * Dispose. Scripts run through DoString, which returns an array of results, or through Run, which
 * returns the first or null. Static members of Creature and CallbackHolder outlive the state, so a
 * test that changes one must restore it or not rely on its starting value. Tests that look at
 * logged messages create a ClientHost first.
 */
using Client.Library.LuaBinding;

namespace Client.Tests.Lua;

public class LuaBindingTests : IDisposable
{
    private readonly LuaState _lua = TestStates.Create();

    public void Dispose() => _lua.Dispose();

    [Fact]
    public void Classes_are_reached_by_full_name_with_static_members_on_the_class_table()
    {
        Assert.Equal("table", _lua.Run("return type(Client.Tests.Lua.Creature)"));
        Assert.Equal(8, _lua.Run("return Client.Tests.Lua.Creature.MaxLegs"));
        Assert.Equal(5, _lua.Run("return Client.Tests.Lua.Mood.Angry"));
        // An unknown name in an exposed namespace reads as nil and raises no error.
        Assert.Null(_lua.Run("return Client.Tests.Lua.NotAType"));
        // The "and" avoids indexing nil when there is no System global at all; either way the
        // result must be nil.
        Assert.Null(_lua.Run("return System and System.IO"));
    }

    /// <summary>
    /// Add(2.5, 3) has to take the double overload: 2.5 + 3 + 0.5 = 6.0. 1 &lt;&lt; 40 does not fit
    /// an int, so Describe receives a long. Sum() gets an empty params array and gives 0. Range(4)
    /// returns 0 to 3 and is indexed from zero, so r[3] + r.Length + #r is 3 + 4 + 4 = 11.
    /// </summary>
    [Theory]
    [InlineData("return Client.Tests.Lua.Creature.Add(2, 3)", 5)]
    [InlineData("return Client.Tests.Lua.Creature.Add(2.5, 3)", 6.0)]
    [InlineData("return Client.Tests.Lua.Creature.Sum(1, 2, 3, 4)", 10)]
    [InlineData("return Client.Tests.Lua.Creature.Sum()", 0)]
    [InlineData("return Client.Tests.Lua.Creature.Describe(7)", "int:7")]
    [InlineData("return Client.Tests.Lua.Creature.Describe(1 << 40)", "long:1099511627776")]
    [InlineData("return Client.Tests.Lua.Creature.Describe(2.5)", "double:2.5")]
    [InlineData("return Client.Tests.Lua.Creature.Count({'a', 'b', 'c'})", 3)]
    [InlineData("local r = Client.Tests.Lua.Creature.Range(4) return r[3] + r.Length + #r", 11)]
    [InlineData("return Client.Tests.Lua.Creature.Apply(function(a, b) return a * b end, 6, 7)", 42)]
    [InlineData("return Client.Tests.Lua.Creature.Doubler()(21)", 42)]
    [InlineData("return math.type(Client.Tests.Lua.Creature.Add(1, 2))", "integer")]
    public void Static_calls_pick_overloads_and_convert_values(string code, object expected) =>
        Assert.Equal(expected, _lua.Run(code));

    [Fact]
    public void Instances_offer_methods_fields_properties_defaults_out_and_ref()
    {
        // Out values follow the return value, so TryParse gives three results. They are stored in
        // locals first because Lua cuts a call in the middle of a list to its first result. Double
        // returns nothing itself, so the changed ref value is its only result: 42.
        var result = _lua.DoString("""
            local C = Client.Tests.Lua.Creature
            local c = C("Rex")
            c.Legs = 4
            c.Weight = 2.5
            local ok, value, rest = c:TryParse("12")
            local bad, v2, rest2 = c:TryParse("x1")
            return c:Greet("Tom"), c:Greet("Tom", "hi"), c.Legs, c.Weight, c.ReadOnlyValue,
                   ok, value, rest, bad, v2, rest2, c:Double(21), c:Shout("hey"), c.Name
            """);
        Assert.Equal(new object?[] { "hello Tom from Rex", "hi Tom from Rex", 4, 2.5, 42, true, 12, "", false, 0, "x1", 42, "Rex:HEY", "Rex" }, result);
    }

    [Fact]
    public void Enum_fields_take_and_give_integers()
    {
        Assert.Equal(1, _lua.Run("local c = Client.Tests.Lua.Creature() c.Mood = 1 return c.Mood"));
        Assert.Equal(5, _lua.Run("local c = Client.Tests.Lua.Creature() c.Mood = Client.Tests.Lua.Mood.Angry return c.Mood"));
        Assert.Equal("integer", _lua.Run("return math.type(Client.Tests.Lua.Creature().Mood)"));
    }

    [Fact]
    public void Byte_strings_pass_through_byte_arrays_unchanged()
    {
        // Builds a string of all 256 byte values, zero included, twice over, giving 512 bytes. Any
        // text decoding or stop at a zero byte on the way through byte[] would change the content
        // or the length.
        var result = _lua.DoString("""
            local t = {}
            for i = 0, 255 do t[#t + 1] = string.char(i) end
            local s = table.concat(t) .. table.concat(t)
            local back = Client.Tests.Lua.Creature.Echo(s)
            return back == s, #back, Client.Tests.Lua.Creature.Length(s), type(back)
            """);
        Assert.Equal(new object?[] { true, 512, 512, "string" }, result);
    }

    [Fact]
    public void A_lua_function_becomes_a_delegate_kept_and_called_later_and_the_same_function_gives_the_same_delegate()
    {
        _lua.DoString("""
            local calls = 0
            local function f(s) calls = calls + 1 return #s + calls end
            Client.Tests.Lua.CallbackHolder.Keep(f)
            sameAgain = Client.Tests.Lua.CallbackHolder.Same(f)
            """);
        // f is local to a chunk that has ended, so no Lua variable holds it any more. Collecting
        // on both sides shows that the stored delegate alone keeps the function alive.
        GC.Collect();
        _lua.FullGC();
        var stored = CallbackHolder.Stored!;
        // The result is the text length plus the call count: 3 + 1 = 4, then 3 + 2 = 5, so the
        // function's local state lasts between calls.
        Assert.Equal(4, stored("abc"));
        Assert.Equal(5, stored("abc"));
        Assert.Equal(true, _lua.Global["sameAgain"]);
    }

    [Fact]
    public void The_same_object_gives_the_same_userdata()
    {
        // rawequal and the table key ignore any __eq metamethod, so they hold only if Lua gets the
        // same userdata for the same object. The last check makes sure that two creatures with
        // equal names stay different.
        var result = _lua.DoString("""
            local c = Client.Tests.Lua.Creature("a")
            local t = {}
            t[c] = true
            return c == c:Self(), rawequal(c, c:Self()), t[c:Self()] == true, c ~= Client.Tests.Lua.Creature("a")
            """);
        Assert.Equal(new object?[] { true, true, true, true }, result);
    }

    /// <summary>
    /// The rows cover generic and hidden methods, bad arguments, bad writes, and standard library
    /// calls that scripts may not use. The last ones pass whether the function is missing or
    /// refuses, as both raise an error.
    /// </summary>
    [Theory]
    [InlineData("Client.Tests.Lua.Creature():Generic(1)")]
    [InlineData("Client.Tests.Lua.Creature():Hidden()")]
    [InlineData("Client.Tests.Lua.Creature.Add('a', {})")]
    [InlineData("Client.Tests.Lua.Creature.Add(1.5)")]
    [InlineData("Client.Tests.Lua.Creature().NoSuchField = 1")]
    [InlineData("Client.Tests.Lua.Creature().ReadOnlyValue = 1")]
    [InlineData("Client.Tests.Lua.Creature().Legs = 'four'")]
    [InlineData("Client.Tests.Lua.Creature().Legs = 1.5")]
    [InlineData("Client.Tests.Lua.Creature.Greet('x')")]
    [InlineData("os.exit(1)")]
    [InlineData("os.execute('echo hi')")]
    [InlineData("io.popen('ls')")]
    [InlineData("package.loadlib('x', 'y')")]
    [InlineData("load(string.dump(function() end))()")]
    public void Misuse_gives_a_lua_error_that_pcall_catches(string code)
    {
        // The code runs inside the function given to pcall, so a failure comes back as false and a
        // message instead of a C# exception.
        var result = _lua.DoString($"return pcall(function() {code} end)");
        Assert.Equal(false, result[0]);
        Assert.IsType<string>(result[1]);
    }

    /// <summary>
    /// Without an environment argument the loaded code sees the globals. An explicit nil is
    /// different: the chunk then has no environment, so reading y raises an error and pcall gives
    /// false.
    /// </summary>
    [Theory]
    [InlineData("return load('return 1 + 1')()", 2)]
    [InlineData("return load('return x', 'c', 't', { x = 5 })()", 5)]
    [InlineData("x = 7 return load('return x', 'c')()", 7)]
    [InlineData("local f = load('return y', 'c', 't', nil) return pcall(f) == false", true)]
    public void Load_takes_text_with_or_without_an_environment(string code, object expected) =>
        Assert.Equal(expected, _lua.DoString(code)[0]);

    [Theory]
    [InlineData("return Client.Tests.Lua.Creature().Broken", "the getter broke")]
    [InlineData("return Client.Tests.Lua.Creature().WriteOnly", "'Client.Tests.Lua.Creature.WriteOnly' cannot be read")]
    [InlineData("Client.Tests.Lua.Creature().ReadOnlyValue = 1", "'Client.Tests.Lua.Creature.ReadOnlyValue' is read-only")]
    [InlineData("Client.Tests.Lua.Creature().Legs = 'four'", "when writing 'Client.Tests.Lua.Creature.Legs'")]
    [InlineData("Client.Tests.Lua.Creature().NoSuchField = 1", "has no field or property 'NoSuchField'")]
    [InlineData("Client.Tests.Lua.Creature.NoSuchStatic = 1", "has no static field or property 'NoSuchStatic'")]
    [InlineData("Client.Tests.Lua.Creature.Range(2)[2] = 1", "index 2 out of range")]
    [InlineData("Client.Tests.Lua.Creature():Self(1)", "no overload of 'Creature.Self' takes (Creature, integer)")]
    [InlineData("Client.Tests.Lua.Point.Make(1)", "number expected, got nil")]
    [InlineData("Client.Tests.Lua.Point.Len({x = 'a', y = 1})", "bad field 'x' of a table given as Point (number expected, got string)")]
    public void Member_access_errors_reach_pcall_with_their_message_and_the_script_position(string code, string message)
    {
        using var host = new Support.ClientHost();
        var result = _lua.DoString($"return pcall(function()\n {code}\n end)", "access");
        Assert.Equal(false, result[0]);
        var text = Assert.IsType<string>(result[1]);
        Assert.Contains(message, text);
        Assert.StartsWith("[string \"access\"]:2:", text);
    }

    [Fact]
    public void Fields_properties_and_statics_read_and_write_through_their_accessors()
    {
        // 3.0 is accepted for the int field because it is a whole number, and r[1.0] reads the
        // same element as r[1]. Reading outside the array (r[-1], r[3]) or an unknown member
        // (c.Nope) gives nil, whereas writing to such places is an error.
        var result = _lua.DoString("""
            local C = Client.Tests.Lua.Creature
            local c = C("Rex")
            c.WriteOnly = "Max"
            local before = C.Motto
            C.Motto = "woof"
            c.Legs = 3.0
            local r = C.Range(3)
            r[1] = 9
            return c.Name, before, C.Motto, c.Legs, r[1], r[1.0], r[-1], r[3], r.Length, c.Nope
            """);
        Assert.Equal(new object?[] { "Max", "grr", "woof", 3, 9, 9, null, null, 3, null }, result);
        Assert.Equal("woof", Creature.Motto);
        // Motto is static and the test expects to find "grr" at the start, so the value goes back
        // for later readers.
        Creature.Motto = "grr";
    }

    [Fact]
    public void A_table_converts_to_a_struct_on_every_call_with_missing_fields_zero()
    {
        // The point (3i, 4i) has length 5i, so the loop adds up to 5 * 5050 = 25250. The partial
        // and empty tables come after it on purpose: a value left over from an earlier conversion
        // would show up as a length other than 2 or 0.
        var result = _lua.DoString("""
            local P = Client.Tests.Lua.Point
            local sum = 0
            for i = 1, 100 do sum = sum + P.Len({x = i * 3, y = i * 4}) end
            return sum, P.Len({y = 2}), P.Len({})
            """);
        Assert.Equal(new object?[] { 25250.0, 2.0, 0.0 }, result);
    }

    [Fact]
    public void A_call_matching_no_overload_names_the_member_and_its_signatures()
    {
        // select(2, ...) drops pcall's success flag and leaves the error message.
        var msg = (string)_lua.DoString("return select(2, pcall(Client.Tests.Lua.Creature.Add, 'x', 'y'))")[0]!;
        Assert.Contains("Creature.Add", msg);
        Assert.Contains("Add(int a, int b) -> int", msg);
        Assert.Contains("Add(double a, double b) -> double", msg);
    }

    [Fact]
    public void A_csharp_exception_reaches_pcall_with_its_message_and_is_logged_with_its_stack()
    {
        // The host must exist before the script runs, because the log entry is read from it
        // afterwards.
        using var host = new Support.ClientHost();
        var result = _lua.DoString("return pcall(function() Client.Tests.Lua.Creature():Fail('the sky fell') end)");
        Assert.Equal(false, result[0]);
        Assert.Contains("the sky fell", (string)result[1]!);
        var entry = Assert.Single(host.Log, e => e.Message.Contains("the sky fell"));
        // The stack has to name the C# method that threw, not just the place where the binding
        // caught the exception.
        Assert.Contains("Creature.Fail", entry.StackTrace);
    }

    [Fact]
    public void Events_are_added_and_removed_with_plus_and_minus()
    {
        // An event is called like a method, with "+" or "-" and the handler. Removal depends on h
        // giving an equal delegate both times, so only "one" is heard.
        var result = _lua.DoString("""
            local c = Client.Tests.Lua.Creature()
            local heard = {}
            local function h(s) heard[#heard + 1] = s end
            c:Spoke("+", h)
            c:Say("one")
            c:Spoke("-", h)
            c:Say("two")
            return #heard, heard[1]
            """);
        Assert.Equal(new object?[] { 1, "one" }, result);
    }

    [Fact]
    public void Value_types_have_lowercase_fields_and_tables_convert_to_them()
    {
        // Writing p.x changes the value that the userdata holds, so Sum gives 6 + 4 = 10
        // afterwards. P() works although Point declares no parameterless constructor, and gives
        // zeroed fields.
        var result = _lua.DoString("""
            local P = Client.Tests.Lua.Point
            local p = P.Make(3, 4)
            p.x = 6
            return p.x, p.y, p:Sum(), P.Len({x = 3, y = 4}), P.Len(P(0, 2)), P().x
            """);
        Assert.Equal(new object?[] { 6.0, 4.0, 10.0, 5.0, 2.0, 0.0 }, result);
    }

    [Fact]
    public void Csharp_calls_lua_with_one_array_argument_and_reads_tables()
    {
        _lua.DoString("function Join(args) return args[0] .. '-' .. args[1] .. '-' .. args.Length end cfg = { n = 3, name = 'x' }");
        var call = _lua.GetGlobalCallable("Join")!;
        // The whole object array reaches Join as its single argument, indexed from zero and with a
        // Length, not spread over several parameters.
        Assert.Equal("a-7-2", call(new object?[] { "a", 7 }));
        Assert.Null(_lua.GetGlobalCallable("Missing"));
        var cfg = (LuaTable)_lua.Global["cfg"]!;
        Assert.Equal(3, cfg["n"]);
        // The LuaTable refers to the table inside Lua, so a script sees this write at once.
        cfg["n"] = 4;
        Assert.Equal(4, _lua.Run("return cfg.n"));
    }

    [Fact]
    public void A_chunk_runs_in_its_environment_table_falling_back_to_globals()
    {
        var env = _lua.NewTable();
        _lua.DoString("fallback = { __index = _G }");
        var setmeta = _lua.GetFunction("setmetatable")!;
        // Gives env a metatable whose __index is _G, so names missing from env are looked up in
        // the globals. DoInit needs this to find Client.
        setmeta.Call(env, _lua.Global["fallback"]);
        _lua.DoString("x = 10 function DoInit() return x + Client.Tests.Lua.Creature.Add(1, 1) end", "launcher", env);
        // Assignments stay in the environment: x and DoInit land in env and the globals are
        // untouched. DoInit then gives 10 + 1 + 1 = 12.
        Assert.Null(_lua.Global["x"]);
        Assert.Equal(10, env["x"]);
        Assert.Equal(12, ((LuaFunction)env["DoInit"]!).Call()[0]);
    }

    [Fact]
    public void Require_uses_registered_loaders_and_modules()
    {
        var asked = new List<string>();
        _lua.AddLoader((ref string name) =>
        {
            // Records the name as require passed it, before the next line changes it.
            asked.Add(name);
            // The name is passed by ref, so the change is visible to the caller: the error for a
            // missing module quotes "Core.Missing.lua". Returning null means this loader has no
            // such module.
            name += ".lua";
            return name == "Core.Util.lua" ? "return { v = 7 }"u8.ToArray() : null;
        });
        _lua.AddModule("native.mod", () => "module value");
        Assert.Equal(7, _lua.Run("return require('Core.Util').v"));
        Assert.Equal("module value", _lua.Run("return require('native.mod')"));
        var err = (string)_lua.DoString("return select(2, pcall(require, 'Core.Missing'))")[0]!;
        Assert.Contains("Core.Missing.lua", err);
        // native.mod is absent from the list, so a registered module is found without asking the
        // loader.
        Assert.Equal(new[] { "Core.Util", "Core.Missing" }, asked);
    }

    [Fact]
    public void A_lua_error_raised_in_a_chunk_reaches_csharp_as_LuaScriptException()
    {
        var e = Assert.Throws<LuaScriptException>(() => _lua.DoString("error('bad thing')", "mychunk"));
        Assert.Contains("bad thing", e.Message);
        // Text that does not compile gives the same exception type as an error raised while
        // running.
        Assert.Throws<LuaScriptException>(() => _lua.DoString("this is not lua"));
        Assert.Equal(3, _lua.Run("return 1 + 2")); // the state is still usable
    }

    [Fact]
    public void Userdata_handles_are_freed_when_lua_collects_them()
    {
        var tr = _lua.Translator;
        _lua.DoString("for i = 1, 100 do local c = Client.Tests.Lua.Creature() end");
        Assert.True(tr.LiveObjectCount >= 100);
        // Lua runs an object's finalizer in one cycle and releases its memory in a later one, so
        // two full collections are made. The limit below is 5 instead of zero, which tolerates a
        // few objects that are still held.
        _lua.FullGC();
        _lua.FullGC();
        Assert.True(tr.LiveObjectCount < 5, tr.LiveObjectCount.ToString());
    }

    [Fact]
    public void After_dispose_held_function_calls_are_dropped_with_a_warning()
    {
        using var host = new Support.ClientHost();
        // A separate state, because the test disposes it halfway. The using disposes it again at
        // the end, so a second Dispose must do no harm.
        using var lua = TestStates.Create();
        lua.DoString("function F() return 1 end function G(s) return 2 end Client.Tests.Lua.CallbackHolder.Keep(G)");
        var f = lua.GetFunction("F")!;
        var kept = CallbackHolder.Stored!;
        lua.Dispose();
        Assert.Empty(f.Call());
        // G would return 2, so 0, the default of int, shows that the Lua function did not run.
        Assert.Equal(0, kept("x"));
        // One warning for each of the two dropped calls.
        Assert.Equal(2, host.Warnings.Count(w => w.Contains("disposed")));
        Assert.Equal(0, lua.MemoryKB);
    }

    [Fact]
    public void Memory_is_reported_in_kilobytes()
    {
        int before = _lua.MemoryKB;
        _lua.DoString("big = {} for i = 1, 100000 do big[i] = i end");
        // At eight bytes each, 100000 values alone take about 780 KB, well above the 500 asked
        // for.
        Assert.True(_lua.MemoryKB > before + 500);
        _lua.DoString("big = nil");
        // The table can be collected only because big was set to nil first. Memory must then fall
        // back to within 200 KB of the start.
        _lua.FullGC();
        Assert.True(_lua.MemoryKB < before + 200);
    }
}
