/*
 * Compares the cost of crossing between Lua and C# through the LuaState binding with hand-written
 * KeraLua callbacks. Setup creates one Lua state that serves both sides, exposes BenchTarget to
 * it, registers the raw callbacks and compiles one Lua loop per case. The paired benchmarks just
 * call those loops, so the difference lies in what the loop body calls. The last pair goes the
 * other way and calls a Lua function from C# with a two-element table.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Client.Library.LuaBinding;
using KeraLua;
using LuaFn = Client.Library.LuaBinding.LuaFunction;

namespace Bench.Lua;

/// <summary>The object the scripts call in the benchmark.</summary>
public class BenchTarget
{
    public int Value = 7;
    public int Prop { get; set; }
    public int Method() => Value;
    public static double Add(double a, double b) => a + b;
}

/// <summary>Each binding call beside the same call made through hand-written KeraLua functions.</summary>
[MemoryDiagnoser]
public class LuaBindingBench
{
    private const int N = 1000;

    private LuaState _state = null!;
    private LuaFn _staticBinding = null!, _staticRaw = null!, _instanceBinding = null!, _instanceRaw = null!;
    private LuaFn _fieldBinding = null!, _fieldRaw = null!, _propBinding = null!, _propRaw = null!;
    private LuaFn _callee = null!;
    private int _calleeRef;
    private object?[] _args = { "a", 7 };

    // the raw reference keeps objects in a list and puts the index in a 4-byte userdata
    private static readonly List<object> s_rawObjects = new();
    /// <summary>
    /// Lua keeps just the native function pointer of a registered callback, which does not stop the
    /// garbage collector from taking the delegate. These static fields keep the delegates alive for
    /// as long as scripts can call them.
    /// </summary>
    private static readonly KeraLua.LuaFunction s_rawAdd = RawAdd, s_rawMethod = RawMethod, s_rawField = RawField, s_rawSetProp = RawSetProp;

    [GlobalSetup]
    public void Setup()
    {
        _state = new LuaState(new ExposureTable().Expose(typeof(BenchTarget)));
        var lua = KeraLua.Lua.FromIntPtr(RawHandle());
        lua.Register("rawAdd", s_rawAdd);
        lua.Register("rawMethod", s_rawMethod);
        lua.Register("rawField", s_rawField);
        lua.Register("rawSetProp", s_rawSetProp);
        var target = new BenchTarget();
        // The list is static, so it is emptied first to put the new target at index 0, the index
        // written into rawObj below.
        s_rawObjects.Clear();
        s_rawObjects.Add(target);
        _state.Global["obj"] = target;
        // The userdata holds the list index 0 rather than a reference; RawSelf reads it back to
        // find the target. NewUserData leaves it on the stack and SetGlobal pops it.
        Marshal.WriteInt32(lua.NewUserData(4), 0);
        lua.SetGlobal("rawObj");

        // Functions and objects are put in locals before the loop, so that the global lookup is
        // paid once per 1,000 iterations and not in each.
        _staticBinding = Loop("local T = Bench.Lua.BenchTarget for i = 1, N do T.Add(i, 2) end");
        _staticRaw = Loop("local f = rawAdd for i = 1, N do f(i, 2) end");
        _instanceBinding = Loop("local o = obj for i = 1, N do o:Method() end");
        _instanceRaw = Loop("local f, o = rawMethod, rawObj for i = 1, N do f(o) end");
        _fieldBinding = Loop("local o = obj for i = 1, N do local v = o.Value end");
        _fieldRaw = Loop("local f, o = rawField, rawObj for i = 1, N do local v = f(o) end");
        _propBinding = Loop("local o = obj for i = 1, N do o.Prop = i end");
        _propRaw = Loop("local f, o = rawSetProp, rawObj for i = 1, N do f(o, i) end");

        _state.DoString("function Callee(args) return args end");
        _callee = _state.GetFunction("Callee")!;
        lua.GetGlobal("Callee");
        // Ref pops the function and returns an integer key for the registry, with which
        // CallLua_Raw fetches it without a lookup by name.
        _calleeRef = lua.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup() => _state.Dispose();

    private IntPtr RawHandle() => _state.Translator.L;

    /// <summary>
    /// Running the chunk does not run the loop: it returns a closure over N, taken from the first
    /// result. Parsing and compiling thus stay in Setup, outside the measured time.
    /// </summary>
    private LuaFn Loop(string body) => (LuaFn)_state.DoString($"local N = {N} return function() {body} end")[0]!;

    /// <summary>
    /// Expects the userdata as the first Lua argument, as in f(o); its four bytes are the index
    /// into s_rawObjects.
    /// </summary>
    private static BenchTarget RawSelf(KeraLua.Lua lua) => (BenchTarget)s_rawObjects[Marshal.ReadInt32(lua.ToUserData(1))];

    private static int RawAdd(IntPtr L)
    {
        var lua = KeraLua.Lua.FromIntPtr(L);
        lua.PushNumber(BenchTarget.Add(lua.ToNumber(1), lua.ToNumber(2)));
        return 1;
    }

    private static int RawMethod(IntPtr L)
    {
        var lua = KeraLua.Lua.FromIntPtr(L);
        lua.PushInteger(RawSelf(lua).Method());
        return 1;
    }

    private static int RawField(IntPtr L)
    {
        var lua = KeraLua.Lua.FromIntPtr(L);
        lua.PushInteger(RawSelf(lua).Value);
        return 1;
    }

    private static int RawSetProp(IntPtr L)
    {
        var lua = KeraLua.Lua.FromIntPtr(L);
        RawSelf(lua).Prop = (int)lua.ToInteger(2);
        // The return value of a callback is the number of results it left on the stack, here none.
        return 0;
    }

    /// <summary>
    /// One call runs the Lua loop 1,000 times; OperationsPerInvoke divides by that, so the reported
    /// time is for a single pass.
    /// </summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("static call")]
    public void StaticCall_Binding() => _staticBinding.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("static call")]
    public void StaticCall_Raw() => _staticRaw.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("instance call")]
    public void InstanceCall_Binding() => _instanceBinding.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("instance call")]
    public void InstanceCall_Raw() => _instanceRaw.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("field read")]
    public void FieldRead_Binding() => _fieldBinding.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("field read")]
    public void FieldRead_Raw() => _fieldRaw.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("property write")]
    public void PropertyWrite_Binding() => _propBinding.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("property write")]
    public void PropertyWrite_Raw() => _propRaw.Call();

    [Benchmark, BenchmarkCategory("C# to Lua call")]
    public object? CallLua_Binding() => _callee.CallWithArray(_args);

    /// <summary>
    /// Does by hand what the binding call needs: push the function, build { "a", 7 } and call with
    /// one argument and one result. After each value is pushed the table lies at -2, and
    /// RawSetInteger pops the value, so the table is on top again for PCall.
    /// </summary>
    [Benchmark, BenchmarkCategory("C# to Lua call")]
    public object? CallLua_Raw()
    {
        var lua = KeraLua.Lua.FromIntPtr(RawHandle());
        lua.RawGetInteger(LuaRegistry.Index, _calleeRef);
        lua.CreateTable(_args.Length, 0);
        lua.PushString((string)_args[0]!);
        lua.RawSetInteger(-2, 1);
        lua.PushInteger((int)_args[1]!);
        lua.RawSetInteger(-2, 2);
        lua.PCall(1, 1, 0);
        // The pointer serves just as a result to return; once the table is popped, Lua may collect
        // it, so it must not be followed.
        var r = lua.ToPointer(-1);
        lua.Pop(1);
        return r;
    }
}
