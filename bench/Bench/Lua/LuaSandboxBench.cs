/*
 * Shows what the sandbox adds to three kinds of Lua work: arithmetic, function calls and table
 * allocation. Setup compiles the same three sources into a bare KeraLua state and into a LuaState,
 * so that the benchmarks time execution alone. The bare functions are kept as registry keys and
 * run by CallBare; the sandboxed ones are LuaFunction objects.
 */
using BenchmarkDotNet.Attributes;
using Client.Library.LuaBinding;

namespace Bench.Lua;

/// <summary>Plain Lua work in the sandboxed state (count hook, capped allocator) beside a bare state of the same Lua.</summary>
[MemoryDiagnoser]
public class LuaSandboxBench
{
    private const string Loop = "local s = 0 for i = 1, 100000 do s = s + i % 7 end return s";
    private const string Calls = "local function f(a) return a + 1 end local s = 0 for i = 1, 100000 do s = f(s) end return s";
    private const string Tables = "for i = 1, 20000 do local x = { i, tostring(i) } end";

    private KeraLua.Lua _bare = null!;
    private LuaState _sandboxed = null!;
    private int _bareLoop, _bareCalls, _bareTables;
    private Client.Library.LuaBinding.LuaFunction _loop = null!, _calls = null!, _tables = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new KeraLua.Lua(openLibs: true);
        _bareLoop = BareFunction(Loop);
        _bareCalls = BareFunction(Calls);
        _bareTables = BareFunction(Tables);
        _sandboxed = new LuaState(new ExposureTable());
        _loop = _sandboxed.Load(System.Text.Encoding.UTF8.GetBytes(Loop), "loop");
        _calls = _sandboxed.Load(System.Text.Encoding.UTF8.GetBytes(Calls), "calls");
        _tables = _sandboxed.Load(System.Text.Encoding.UTF8.GetBytes(Tables), "tables");
    }

    /// <summary>
    /// LoadString compiles the code and leaves the function on the stack without running it; Ref
    /// pops it and returns its registry key.
    /// </summary>
    private int BareFunction(string code)
    {
        _bare.LoadString(code);
        return _bare.Ref(KeraLua.LuaRegistry.Index);
    }

    private void CallBare(int fn)
    {
        _bare.RawGetInteger(KeraLua.LuaRegistry.Index, fn);
        // Asking for zero results makes Lua drop the returned sum, so the stack is as high after
        // the call as before it.
        _bare.PCall(0, 0, 0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sandboxed.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)] public void LoopBare() => CallBare(_bareLoop);
    [Benchmark] public void LoopSandboxed() => _loop.Call();
    [Benchmark] public void CallsBare() => CallBare(_bareCalls);
    [Benchmark] public void CallsSandboxed() => _calls.Call();
    [Benchmark] public void TablesBare() => CallBare(_bareTables);
    [Benchmark] public void TablesSandboxed() => _tables.Call();
}
