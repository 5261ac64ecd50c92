using System.Diagnostics;

namespace Client.Library.LuaBinding;

// The time budget of calls from C# into Lua. Scripts run without a hook, at full speed; each thread carries the
// sandbox's Lua hook function, switched off. When a call runs past its budget the watchdog thread switches the count
// hook on (at every instruction) for the main thread and every coroutine being resumed; the hook then raises the
// budget error wherever the script is, also inside a pcall in a loop, until the call has unwound. A thread whose hook
// runs outside an overdue call switches it off again. Lua's hook switch is made to be set from outside the running
// code (its own interpreter does so from a signal handler).
internal sealed unsafe partial class ObjectTranslator
{
    private readonly long _budgetTicks;
    private long _deadline;
    private int _callDepth;
    private long _callSerial;
    private volatile bool _armed;
    private bool _closed;
    private readonly object _hookLock = new();

    /// <summary>The coroutines being resumed, innermost last; _chainRef's table keeps them alive while listed.</summary>
    private readonly List<IntPtr> _chain = new();
    private int _chainRef;

    /// <summary>The debug library's hook dispatcher, which calls a thread's Lua hook function; found once.</summary>
    private static IntPtr s_hookDispatcher;

    /// <summary>The error a call past its time budget raises.</summary>
    internal string BudgetMessage { get; }

    /// <summary>True while a call from C# runs past its time budget.</summary>
    internal bool CallBudgetSpent() => _callDepth > 0 && Stopwatch.GetTimestamp() > Volatile.Read(ref _deadline);

    /// <summary>Starts a call from C# into Lua: the outermost one sets the deadline; binding code below it is left.</summary>
    private int EnterLua()
    {
        if (_callDepth == 0)
        {
            long now = Stopwatch.GetTimestamp();
            Volatile.Write(ref _deadline, _budgetTicks == long.MaxValue ? long.MaxValue : now + _budgetTicks);
            Interlocked.Increment(ref _callSerial);
        }
        Volatile.Write(ref _callDepth, _callDepth + 1);
        if (_memory == null) return 0;
        int native = _memory->NativeDepth;
        _memory->NativeDepth = 0;
        _memory->LuaDepth++;
        return native;
    }

    private void LeaveLua(int native)
    {
        Volatile.Write(ref _callDepth, _callDepth - 1);
        if (_memory != null)
        {
            _memory->NativeDepth = native;
            _memory->LuaDepth--;
        }
        if (_callDepth != 0 || (!_armed && _chain.Count == 0)) return;
        lock (_hookLock)
        {
            if (_armed)
            {
                LuaApi.lua_sethook(L, IntPtr.Zero, 0, 0);
                _armed = false;
            }
            if (_chain.Count > 0)
            {
                // a resume the budget error cut short never left the chain
                _chain.Clear();
                LuaApi.luaL_unref(L, LuaApi.RegistryIndex, _chainRef);
                LuaApi.lua_createtable(L, 0, 0);
                _chainRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
            }
        }
    }

    /// <summary>Called by the sandbox set-up right after the Lua hook function was registered for the main thread.</summary>
    internal void TakeHookDispatcher(IntPtr L)
    {
        var f = LuaApi.lua_gethook(L);
        if (f != IntPtr.Zero) s_hookDispatcher = f;
    }

    /// <summary>Switches the hook of thread th off (the sandbox's Lua hook function stays registered for it).</summary>
    internal void Disarm(IntPtr th)
    {
        lock (_hookLock) LuaApi.lua_sethook(th, IntPtr.Zero, 0, 0);
    }

    /// <summary>A coroutine (on the stack of L at idx) is about to be resumed; armed at once when the call is overdue.</summary>
    internal void EnterThread(IntPtr L, int idx)
    {
        var th = LuaApi.lua_tothread(L, idx);
        if (th == IntPtr.Zero) return;
        lock (_hookLock)
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _chainRef);
            LuaApi.lua_pushvalue(L, idx);
            LuaApi.lua_pushboolean(L, 1);
            LuaApi.lua_rawset(L, -3);
            LuaApi.Pop(L, 1);
            _chain.Add(th);
            if (_armed) Arm(th);
        }
    }

    /// <summary>The resume of the coroutine at idx has returned.</summary>
    internal void LeaveThread(IntPtr L, int idx)
    {
        var th = LuaApi.lua_tothread(L, idx);
        if (th == IntPtr.Zero) return;
        lock (_hookLock)
        {
            int at = _chain.LastIndexOf(th);
            if (at < 0) return;
            _chain.RemoveAt(at);
            if (_chain.Contains(th)) return;
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _chainRef);
            LuaApi.lua_pushvalue(L, idx);
            LuaApi.lua_pushnil(L);
            LuaApi.lua_rawset(L, -3);
            LuaApi.Pop(L, 1);
        }
    }

    /// <summary>From the watchdog thread: switches the hook on when the running call is past its budget.</summary>
    internal void ArmIfOverdue(long now)
    {
        if (_armed || Volatile.Read(ref _callDepth) == 0 || now <= Volatile.Read(ref _deadline)) return;
        long serial = Interlocked.Read(ref _callSerial);
        lock (_hookLock)
        {
            // a later call arming by mistake costs one hook run: the hook finds nothing overdue and switches off
            if (_closed || _armed || Volatile.Read(ref _callDepth) == 0 || serial != Interlocked.Read(ref _callSerial)) return;
            if (s_hookDispatcher == IntPtr.Zero) return;
            _armed = true;
            Arm(L);
            foreach (var th in _chain) Arm(th);
        }
    }

    private static void Arm(IntPtr th) => LuaApi.lua_sethook(th, s_hookDispatcher, LuaApi.MaskCount, 1);

    /// <summary>The state is closing: the watchdog leaves it alone from now on.</summary>
    internal void CloseBudget()
    {
        lock (_hookLock) _closed = true;
        LuaWatchdog.Forget(this);
    }
}

/// <summary>One background thread that looks at every state's running call a few dozen times a second.</summary>
internal static class LuaWatchdog
{
    private static readonly List<WeakReference<ObjectTranslator>> s_watched = new();
    private static Thread? s_thread;

    public static void Watch(ObjectTranslator tr)
    {
        lock (s_watched)
        {
            s_watched.Add(new WeakReference<ObjectTranslator>(tr));
            if (s_thread is not null) return;
            s_thread = new Thread(Run) { IsBackground = true, Name = "Lua call budget" };
            s_thread.Start();
        }
    }

    public static void Forget(ObjectTranslator tr)
    {
        lock (s_watched) s_watched.RemoveAll(w => !w.TryGetTarget(out var t) || ReferenceEquals(t, tr));
    }

    private static void Run()
    {
        var live = new List<ObjectTranslator>();
        while (true)
        {
            Thread.Sleep(20);
            live.Clear();
            lock (s_watched)
            {
                s_watched.RemoveAll(w => !w.TryGetTarget(out _));
                foreach (var w in s_watched) if (w.TryGetTarget(out var t)) live.Add(t);
            }
            long now = Stopwatch.GetTimestamp();
            foreach (var tr in live)
            {
                try { tr.ArmIfOverdue(now); }
                catch (Exception) { /* a state closing under us: nothing to arm */ }
            }
        }
    }
}
