using Client.Library;
using Client.Library.LuaBinding;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Lua;

public sealed class LuaHelperTests
{
    private static LuaHelper Lua => LuaHelper.instance;

    private static LuaHostFixture Fixture(bool init = true) => new(fx => fx
        .File("lua/Core/Launcher.lua", """
            local Util = require "Core.Util"
            launched = (launched or 0) + 1
            function DoInit() return Util.twice(21) end
            local t = require "Tables.Hero"
            return "launched", t.name, Util == require "Core.Util"
            """)
        .File("lua/Core/Util.lua", "local M = {} function M.twice(x) return x * 2 end return M")
        .File("lua/Core/Empty.lua", "")
        .File("lua/Core/Globals.lua", """
            function GetLocalizedText(args) return "text:" .. tostring(args[0]) .. ":" .. (args[1] and args[1][0] or "-") end
            function Echo(args) return #args .. ":" .. tostring(args[0]) .. "," .. tostring(args[1]) end
            function CSPopUpNoticeTip(args) lastTip = args[0] end
            function enableLog(args) logEnabled = args[0] end
            function ClearAll(args) clearedWith = #args end
            function Boom(args) error("boom") end
            """)
        .File("configtable/Tables/Hero.lua", "return { name = 'hero' }"), init);

    [Fact]
    public void Launcher_runs_in_its_table_falling_back_to_globals_with_dotted_requires_from_both_bundles()
    {
        using var f = Fixture();
        var env = LuaHostFixture.NewEnvironment();
        bool? hasLua = null;
        object?[]? results = null;
        Lua.loadFile(env, "Core.Launcher.lua", (h, r) => (hasLua, results) = (h, r), "launcher");

        Assert.True(hasLua);
        Assert.Equal(new object?[] { "launched", "hero", true }, results);
        Assert.True(env.IsDisposed); // loadFile releases the caller's table
        Assert.Null(Lua.Global!.RawGet("DoInit")); // the chunk's globals went to its own table
        Assert.Equal(1, Lua.Global.RawGet("launched") is null ? 1 : 0);
        // scripts are cached deciphered, tables as stored
        Assert.Equal("local M = {} function M.twice(x) return x * 2 end return M"u8.ToArray(), Lua.luaCache["Core.Util.lua"]);
        Assert.Equal("return { name = 'hero' }"u8.ToArray(), Lua.luaCache["Tables.Hero.lua"]);
    }

    [Fact]
    public void The_launcher_table_keeps_DoInit_which_the_caller_can_run()
    {
        using var f = Fixture();
        var env = LuaHostFixture.NewEnvironment();
        using var keep = Lua.NewTable()!;
        Lua.loadFile(env, "Core.Launcher.lua", (_, _) =>
        {
            using var doInit = (LuaFunction)env.RawGet("DoInit")!;
            keep.Set("result", doInit.Call()[0]);
        }, "launcher");
        Assert.Equal(42, keep.Get("result"));
    }

    [Fact]
    public void A_missing_script_logs_and_calls_nothing_an_empty_one_reports_no_lua()
    {
        using var f = Fixture();
        var env = LuaHostFixture.NewEnvironment();
        bool called = false;
        Lua.loadFile(env, "Core.Missing.lua", (_, _) => called = true, "x");
        Assert.False(called);
        Assert.False(env.IsDisposed);
        Assert.Contains("Core.Missing.lua读取失败 ", f.Client.Errors);

        (bool, object?[]?)? got = null;
        Lua.loadFile(env, "Core.Empty.lua", (h, r) => got = (h, r), "x");
        Assert.Equal((false, (object?[]?)null), got);
        Assert.True(env.IsDisposed);
    }

    [Fact]
    public void A_lua_error_in_the_chunk_reaches_the_caller_and_a_missing_require_names_the_module()
    {
        using var f = new LuaHostFixture(fx => fx
            .File("lua/Bad.lua", "error('bad script')")
            .File("lua/NeedsGhost.lua", "require 'Core.Ghost'"));
        var e = Assert.Throws<LuaScriptException>(() => f.Run("Bad.lua"));
        Assert.Contains("bad script", e.Message);
        e = Assert.Throws<LuaScriptException>(() => f.Run("NeedsGhost.lua"));
        Assert.Contains("Core.Ghost.lua", e.Message);
    }

    [Theory]
    [InlineData("Core.Launcher", true)]
    [InlineData("Tables.Hero", true)]
    [InlineData("Core.Ghost", false)]
    public void CheckRequire_looks_in_scripts_and_configuration_tables(string name, bool expected)
    {
        using var f = Fixture();
        Assert.Equal(expected, Lua.CheckRequire(name));
    }

    [Fact]
    public void A_script_that_does_not_decipher_is_reported_and_treated_as_missing()
    {
        using var f = Fixture();
        RSADecoder.instance.xxKey = "another-key-1234"u8.ToArray();
        Assert.Null(Lua.ReadScript("Core.Util.lua"));
        Assert.Contains(f.Client.Errors, e => e.Contains("Core.Util.lua"));
    }

    [Fact]
    public void Globals_are_called_with_one_array_argument_and_give_one_result()
    {
        using var f = Fixture();
        RunGlobals();
        Assert.Equal("2:a,7", LuaHelper.CallLuaGlobalFunction("Echo", new object?[] { "a", 7 }));
        Assert.Null(LuaHelper.CallLuaGlobalFunction("NoSuchGlobal", new object?[] { 1 }));
    }

    [Fact]
    public void Script_globals_the_client_calls()
    {
        using var f = Fixture();
        RunGlobals();
        Assert.Equal("text:networkError:-", LuaHelper.GetLocalizedString("networkError", null));
        Assert.Equal("text:1102:x", LuaHelper.GetLocalizedString(1102, new[] { "x" }));

        LuaHelper.PopUpNoticeTip("copySuccess");
        Assert.Equal("copySuccess", Lua.Global!.RawGet("lastTip"));

        DebugSettings.EnableLog = true;
        Assert.Equal(true, Lua.Global.RawGet("logEnabled"));

        Assert.Null(LuaHelper.CallLuaGlobalFunction("Boom", Array.Empty<object?>()));
        Assert.Contains(f.Client.Errors, e => e.Contains("Boom") && e.Contains("boom"));
    }

    [Fact]
    public void Calls_into_lua_before_Init_return_null()
    {
        using var f = Fixture(init: false);
        Assert.Null(LuaHelper.GetLocalizedString("ok", null));
        Assert.Null(LuaHelper.CallLuaGlobalFunction("Echo", Array.Empty<object?>()));
        Assert.Null(Lua.NewTable());
        Assert.Null(Lua.Global);
    }

    [Fact]
    public void showWarning_broadcasts_message_16_with_the_button_title_before_the_content()
    {
        using var f = Fixture();
        object? got = null;
        MsgCenter.Subscribe(SysMsgDef.Notify_Hint, o => got = o);
        ActionDelegate sure = () => { };
        LuaHelper.showWarning("title", "content", "ok", sure);
        Assert.Equal(new object?[] { "title", "ok", "content", sure }, (object?[])got!);
    }

    private static void RunGlobals()
    {
        var bytes = Lua.ReadScript("Core.Globals.lua")!;
        Lua.luaEnv!.DoChunk(bytes, "globals");
    }

    [Fact]
    public void A_recorded_callback_runs_once_even_when_it_calls_itself_again_or_throws()
    {
        using var f = Fixture();
        int runs = 0;
        Action? wrapper = null;
        wrapper = LuaHelper.RecordLuaAction(() =>
        {
            runs++;
            wrapper!(); // re-entry finds nothing recorded
        });
        wrapper();
        wrapper();
        Assert.Equal(1, runs);

        int throws = 0;
        var throwing = LuaHelper.RecordLuaActionDelegate(() =>
        {
            throws++;
            throw new InvalidOperationException("callback failed");
        });
        Assert.Throws<InvalidOperationException>(() => throwing());
        throwing();
        Assert.Equal(1, throws);
    }

    [Fact]
    public void Clear_cuts_recorded_lua_callbacks_disposes_handles_calls_ClearAll_and_drops_the_environment()
    {
        using var f = Fixture();
        RunGlobals();
        Lua.luaEnv!.DoString("""
            hits = 0
            local H = Client.Library.LuaHelper
            pending = H.RecordLuaAction(function() hits = hits + 1 end)
            pendingDelegate = H.RecordLuaActionDelegate(function() hits = hits + 10 end)
            """);
        var pending = Lua.Global!.Get<Action>("pending")!;
        var pendingDelegate = Lua.Global.Get<ActionDelegate>("pendingDelegate")!;
        var handle = new CountingDisposable();
        LuaHelper.RecordDisposable(handle);
        LuaHelper.RecordDisposable(null!);

        var env = Lua.luaEnv!;
        var clear = Lua.Clear();
        Assert.Equal(1, handle.Disposed);
        Assert.Equal(0, Lua.Global.RawGet("clearedWith")); // "ClearAll" got an empty array
        Assert.False(clear.IsCompleted); // the dispose waits 500 ms of game time
        f.Host.Step(0.4);
        Assert.False(env.IsDisposed);
        f.Host.Await(clear);
        Assert.True(env.IsDisposed);
        Assert.Null(Lua.luaEnv);

        pending();
        pendingDelegate();
        Assert.DoesNotContain(f.Client.Warnings, w => w.Contains("disposed")); // recorded wrappers were cut before any call
        Assert.True(Lua.Clear().IsCompletedSuccessfully); // a second clear without an environment ends at once
        Assert.Equal(1, handle.Disposed);
    }

    [Fact]
    public void A_callback_held_across_a_relaunch_is_dropped_with_a_warning_not_called_into_the_closed_state()
    {
        using var f = Fixture();
        Lua.luaEnv!.DoString("count = 0 function held() count = count + 1 end");
        var held = ((LuaFunction)Lua.Global!.RawGet("held")!).ToDelegate<Action>();
        held();
        f.Host.Await(Lua.Clear());

        Lua.Init(); // the relaunch starts a new environment
        held();
        Assert.Contains(f.Client.Warnings, w => w.Contains("called after its Lua environment was disposed"));
        Assert.Null(Lua.Global!.RawGet("count"));
    }

    [Fact]
    public void A_failing_dispose_is_retried_five_times_then_the_environment_is_dropped()
    {
        using var f = Fixture();
        var env = Lua.luaEnv!;
        LuaHelper.DisposeEnv = _ => throw new InvalidOperationException("busy");
        f.Host.Await(Lua.Clear());
        Assert.Null(Lua.luaEnv);
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }.Select(n => $"luaEnv dispose failed try again {n}"),
            f.Client.Warnings.Where(w => w.StartsWith("luaEnv dispose failed")));
        env.Dispose();
    }

    [Fact]
    public void Clear_without_Init_only_empties_the_registry_and_the_handles()
    {
        using var f = Fixture(init: false);
        int runs = 0;
        var w = LuaHelper.RecordLuaAction(() => runs++);
        var handle = new CountingDisposable();
        LuaHelper.RecordDisposable(handle);
        var t = Lua.Clear();
        Assert.True(t.IsCompletedSuccessfully);
        w();
        Assert.Equal((0, 1), (runs, handle.Disposed));
    }

    [Fact]
    public void Ticks_come_once_a_second_of_game_time_and_stop_at_time_scale_zero()
    {
        using var f = Fixture();
        f.Host.Step(0.95);
        Assert.Equal(0, Lua.count);
        f.Host.Step(0.1);
        Assert.Equal(1, Lua.count);
        f.Host.Step(0.5);
        Assert.Equal(1, Lua.count);
        f.Host.Step(0.55);
        Assert.Equal(2, Lua.count);
        Time.TimeScale = 0;
        f.Host.Step(3);
        Assert.Equal(2, Lua.count);
    }

    [Theory]
    [InlineData(25000, false)]
    [InlineData(25001, true)]
    public void A_full_collection_needs_GCCount_ticks_memory_above_25000_KB_and_the_cache_allowing_it(int kb, bool collects)
    {
        using var f = Fixture();
        LuaHelper.MemoryKB = _ => kb;
        Lua.GCCount = 3;
        ObjectCache.instance.CanGCCollect = false;
        f.Host.Step(3.2);
        Assert.Equal(3, Lua.count); // the cache forbids it: count keeps growing
        ObjectCache.instance.CanGCCollect = true;
        f.Host.Step(1.05);
        Assert.Equal(collects ? 0 : 4, Lua.count);
    }

    [Fact]
    public void The_real_memory_use_of_the_environment_decides_the_collection()
    {
        using var f = Fixture();
        Lua.GCCount = 1;
        var env = Lua.luaEnv!;
        env.DoString("big = {} for i = 1, 30 do big[i] = string.rep(string.char(64 + i), 1024 * 1024) end");
        Assert.True(env.MemoryKB > LuaHelper.GCMemoryKB);
        f.Host.Step(1.05);
        Assert.Equal(0, Lua.count); // collected: count starts again
        env.DoString("big = nil collectgarbage()");
        f.Host.Step(1.05);
        f.Host.Step(1.05);
        Assert.Equal(2, Lua.count); // little memory in use: no collection, count grows
    }

    [Fact]
    public void Destroying_the_frame_object_ends_the_tick()
    {
        using var f = Fixture();
        Assets.Scripts.RxFramework.UniqueBehavior.Init();
        f.Host.Step(2.5);
        Assert.Equal(0, Lua.count);
    }

    private sealed class CountingDisposable : IDisposable
    {
        public int Disposed;
        public void Dispose() => Disposed++;
    }
}
