using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine;

namespace Client.Library.LuaBinding;

// What scripts get of the standard libraries: no process, environment, native-library or binary-chunk access;
// file functions confined to the script folders; the debug library reduced to traceback; a count hook that ends
// a call from C# past its time budget (switched on by the watchdog, see ObjectTranslator.Budget.cs); collectgarbage
// limited to collecting and counting; no finalizers.
public sealed unsafe partial class LuaState
{
    private const string SandboxChunk = """
        local resolve, loadtext, expired, disarm, enter, leave = ...
        local sethook, traceback = debug.sethook, debug.traceback
        local select, type, error, tostring, rawget, rawsetmetatable = select, type, error, tostring, rawget, setmetatable
        local io_open, io_lines, io_input, io_output = io.open, io.lines, io.input, io.output
        local os_remove, os_rename = os.remove, os.rename
        local co_create, co_resume, co_status, co_close = coroutine.create, coroutine.resume, coroutine.status, coroutine.close
        local rawcollect, pack, unpack, concat = collectgarbage, table.pack, table.unpack, table.concat
        local NEVER = math.maxinteger >> 33

        -- The time budget: the host switches this hook on (at every instruction) for the threads of a call that
        -- runs past its budget; it raises the budget error until the call has unwound, then switches itself off.
        local function hook()
          local over = expired()
          if over then error(over, 2) end
          disarm()
        end
        sethook(hook, "", NEVER) -- registered for the main thread; the host switches it off after set-up

        -- coroutines carry the hook function too, and the host knows which ones are being resumed
        local function create(f)
          local co = co_create(f)
          sethook(co, hook, "", NEVER)
          disarm(co)
          return co
        end
        local function resume(co, ...)
          enter(co)
          local r = pack(co_resume(co, ...))
          leave(co)
          return unpack(r, 1, r.n)
        end
        coroutine.create, coroutine.resume = create, resume
        coroutine.wrap = function(f)
          local co = create(f)
          return function(...)
            local r = pack(resume(co, ...))
            if r[1] then return unpack(r, 2, r.n) end
            if co_status(co) == "dead" then co_close(co) end
            local e = r[2]
            if type(e) == "string" then error(e, 2) end
            error(e, 0)
          end
        end

        -- text chunks only, compiled by the host
        load = function(chunk, name, mode, ...)
          local hasEnv = select('#', ...) >= 1
          if type(chunk) == "function" then
            name = name or "=(load)"
            local parts, n = {}, 0
            while true do
              local piece = chunk()
              if piece == nil or piece == "" then break end
              if type(piece) ~= "string" then return nil, "reader function must return a string" end
              n = n + 1
              parts[n] = piece
            end
            chunk = concat(parts, "", 1, n)
          elseif type(chunk) ~= "string" then
            error("bad argument #1 to 'load' (string expected, got " .. type(chunk) .. ")", 2)
          end
          return loadtext(chunk, name or chunk, hasEnv, (...))
        end

        local function readtext(path)
          local p, err = resolve(path, false)
          if not p then return nil, err end
          local f, ferr = io_open(p, "rb")
          if not f then return nil, ferr end
          local text = f:read("a")
          f:close()
          if text:sub(1, 1) == "#" then text = "--" .. text end
          return text
        end
        loadfile = function(file, mode, ...)
          local text, err = readtext(file)
          if not text then return nil, err end
          return loadtext(text, "@" .. tostring(file), select('#', ...) >= 1, (...))
        end
        dofile = function(file)
          local f, err = loadfile(file)
          if not f then error(err, 2) end
          return f()
        end
        string.dump = nil

        -- files: the data folder (read and write) and the packaged folder (read)
        local function writes(mode) return type(mode) == "string" and mode:find("[wa+]") ~= nil end
        local function checked(path, write)
          local p, err = resolve(path, write)
          if not p then error(err, 3) end
          return p
        end
        io.open = function(path, mode)
          local p, err = resolve(path, writes(mode))
          if not p then return nil, err end
          return io_open(p, mode)
        end
        io.lines = function(path, ...)
          if path == nil then return io_lines() end
          return io_lines(checked(path, false), ...)
        end
        io.input = function(f)
          if type(f) == "string" then return io_input(checked(f, false)) end
          return io_input(f)
        end
        io.output = function(f)
          if type(f) == "string" then return io_output(checked(f, true)) end
          return io_output(f)
        end
        io.popen, io.tmpfile = nil, nil
        os.remove = function(path)
          local p, err = resolve(path, true)
          if not p then return nil, err end
          return os_remove(p)
        end
        os.rename = function(from, to)
          local a, err = resolve(from, true)
          if not a then return nil, err end
          local b, err2 = resolve(to, true)
          if not b then return nil, err2 end
          return os_rename(a, b)
        end
        os.execute, os.exit, os.getenv, os.tmpname, os.setlocale = nil, nil, nil, nil, nil

        -- modules come from the preload table and the host's loaders only
        package.loadlib, package.searchpath = nil, nil
        package.path, package.cpath = "", ""
        local searchers = package.searchers
        for i = #searchers, 2, -1 do searchers[i] = nil end

        local safedebug = { traceback = traceback }
        debug = safedebug
        package.loaded.debug = safedebug

        local collectable = { collect = true, count = true, step = true }
        collectgarbage = function(opt, ...)
          if opt == nil then opt = "collect" end
          if not collectable[opt] then
            error("collectgarbage('" .. tostring(opt) .. "') is not available to scripts", 2)
          end
          return rawcollect(opt, ...)
        end

        -- finalizers run with hooks off, where no budget can stop them
        setmetatable = function(t, mt)
          if type(mt) == "table" and rawget(mt, "__gc") ~= nil then
            error("finalizers (__gc) are not available to scripts", 2)
          end
          return rawsetmetatable(t, mt)
        end
        """;

    private void Sandbox()
    {
        var L = _lua.Handle;
        int top = LuaApi.lua_gettop(L);
        int status = LuaApi.LoadChunk(L, SandboxChunk, "=sandbox");
        if (status == 0)
        {
            LuaApi.lua_pushcclosure(L, &ResolvePath, 0);
            LuaApi.lua_pushcclosure(L, &LoadText, 0);
            LuaApi.lua_pushcclosure(L, &Expired, 0);
            LuaApi.lua_pushcclosure(L, &DisarmThread, 0);
            LuaApi.lua_pushcclosure(L, &EnterThread, 0);
            LuaApi.lua_pushcclosure(L, &LeaveThread, 0);
            status = LuaApi.PCall(L, 6, 0, 0);
        }
        if (status != 0)
        {
            var msg = LuaApi.lua_type(L, -1) == LuaApi.TString ? ObjectTranslator.StringAt(L, -1) : "status " + status;
            LuaApi.lua_settop(L, top);
            throw new InvalidOperationException("Lua sandbox failed: " + msg);
        }
        LuaApi.lua_settop(L, top);
        _tr.TakeHookDispatcher(L);
        LuaApi.lua_sethook(L, IntPtr.Zero, 0, 0);
        // scripts start on a clean heap, not midway through a cycle over the set-up's garbage
        _lua.GarbageCollector(KeraLua.LuaGC.Collect, 0);
    }

    /// <summary>resolve(path, write) -> the resolved path, or nil and the refusal.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ResolvePath(IntPtr L)
    {
        var guard = new NativeGuard(L);
        try
        {
            var state = StateOf(L);
            if (LuaApi.lua_type(L, 1) != LuaApi.TString)
                return Refuse(L, "bad argument #1 (file name expected, got " + state._tr.DescribeLuaValue(L, 1) + ")");
            var path = ObjectTranslator.StringAt(L, 1);
            bool write = LuaApi.lua_toboolean(L, 2) != 0;
            if (state._limits.Files is not { } files) return Refuse(L, $"'{path}': scripts have no file access here");
            string full;
            try { full = files.Resolve(path, write); }
            catch (ScriptPathException e) { return Refuse(L, e.Message); }
            state._tr.PushString(L, full);
            return 1;
        }
        catch (Exception e) { return Refuse(L, "file access failed: " + e.Message); }
        finally { guard.Dispose(); }
    }

    /// <summary>loadtext(text, name, hasEnv, env) -> the compiled function, or nil and the message; binary chunks are refused.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int LoadText(IntPtr L)
    {
        var guard = new NativeGuard(L);
        try
        {
            if (LuaApi.lua_type(L, 1) != LuaApi.TString) return Refuse(L, "bad argument #1 to 'load' (string expected)");
            var name = LuaApi.lua_type(L, 2) == LuaApi.TString ? ObjectTranslator.StringAt(L, 2) : "=(load)";
            bool hasEnv = LuaApi.lua_toboolean(L, 3) != 0;
            nuint len;
            var text = LuaApi.lua_tolstring(L, 1, &len);
            var nameBytes = Encoding.UTF8.GetBytes(name + "\0");
            int status;
            // the compiler runs protected, so its allocations may fail against the cap like any script's
            byte* mode = stackalloc byte[] { (byte)'t', 0 };
            guard.Suspend();
            try
            {
                fixed (byte* n = nameBytes) status = LuaApi.luaL_loadbufferx(L, text, len, n, mode);
            }
            finally { guard.Resume(); }
            if (status != 0)
            {
                LuaApi.lua_pushnil(L);
                LuaApi.lua_rotate(L, -2, 1);
                return 2;
            }
            if (hasEnv)
            {
                LuaApi.lua_pushvalue(L, 4);
                if (LuaApi.lua_setupvalue(L, -2, 1) == null) LuaApi.Pop(L, 1);
            }
            return 1;
        }
        catch (Exception e) { return Refuse(L, "load failed: " + e.Message); }
        finally { guard.Dispose(); }
    }

    /// <summary>expired() -> nil while the running call is within its budget, else the message naming the budget.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Expired(IntPtr L)
    {
        var guard = new NativeGuard(L);
        try
        {
            var tr = ObjectTranslator.FromState(L);
            if (!tr.CallBudgetSpent()) LuaApi.lua_pushnil(L);
            else ObjectTranslator.PushAscii(L, tr.BudgetMessage);
            return 1;
        }
        catch (Exception)
        {
            LuaApi.lua_pushnil(L);
            return 1;
        }
        finally { guard.Dispose(); }
    }

    /// <summary>disarm([thread]): switches the hook of the thread (the running one by default) off.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int DisarmThread(IntPtr L)
    {
        try
        {
            var th = LuaApi.lua_type(L, 1) == LuaApi.TThread ? LuaApi.lua_tothread(L, 1) : L;
            ObjectTranslator.FromState(L).Disarm(th);
        }
        catch (Exception) { /* nothing to switch off */ }
        return 0;
    }

    /// <summary>enter(co): the coroutine is about to be resumed.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int EnterThread(IntPtr L)
    {
        var guard = new NativeGuard(L);
        try { if (LuaApi.lua_type(L, 1) == LuaApi.TThread) ObjectTranslator.FromState(L).EnterThread(L, 1); }
        catch (Exception) { /* the coroutine goes untracked */ }
        finally { guard.Dispose(); }
        return 0;
    }

    /// <summary>leave(co): the resume of the coroutine returned.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int LeaveThread(IntPtr L)
    {
        var guard = new NativeGuard(L);
        try { if (LuaApi.lua_type(L, 1) == LuaApi.TThread) ObjectTranslator.FromState(L).LeaveThread(L, 1); }
        catch (Exception) { /* stays listed until the call ends */ }
        finally { guard.Dispose(); }
        return 0;
    }

    private static int Refuse(IntPtr L, string message)
    {
        LuaApi.lua_pushnil(L);
        try { ObjectTranslator.PushText(L, message); }
        catch (Exception) { ObjectTranslator.PushAscii(L, "refused"); }
        return 2;
    }

    // The state's memory: every block Lua allocates goes through here. Past the cap an allocation fails (Lua then
    // collects and tries again before raising "not enough memory") only while Lua code runs under a call from C#:
    // C# code (the binding's C functions, and C# using the state between calls) must never see a Lua error, which
    // would unwind through managed frames or, outside a protected call, abort; there the cap waits for Lua code.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void* Allocate(void* ud, void* ptr, nuint osize, nuint nsize)
    {
        var m = (MemoryBudget*)ud;
        if (nsize == 0)
        {
            if (ptr != null)
            {
                NativeMemory.Free(ptr);
                m->Used -= (long)osize;
            }
            return null;
        }
        long grow = (long)nsize - (ptr == null ? 0 : (long)osize);
        if (grow > 0 && m->LuaDepth > 0 && m->NativeDepth == 0 && m->Used + grow > m->Limit) return null;
        void* q;
        try { q = NativeMemory.Realloc(ptr, nsize); }
        catch (OutOfMemoryException) { return null; }
        if (q != null) m->Used += grow;
        return q;
    }
}

/// <summary>The memory account of one state, shared with its allocator.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct MemoryBudget
{
    public long Used;
    public long Limit;
    /// <summary>Calls from C# into Lua running: the cap holds only under one.</summary>
    public int LuaDepth;
    /// <summary>Binding C code running on top of Lua: allocations may then pass the cap (a failure would unwind through C#).</summary>
    public int NativeDepth;
}

/// <summary>Marks binding C# code running under a Lua call for the allocator; disposed on the way out.</summary>
internal unsafe ref struct NativeGuard
{
    private readonly MemoryBudget* _m;

    public NativeGuard(IntPtr L)
    {
        void* ud;
        LuaApi.lua_getallocf(L, &ud);
        _m = (MemoryBudget*)ud;
        if (_m != null) _m->NativeDepth++;
    }

    /// <summary>For a state whose account is known (the translator's), without asking Lua for it.</summary>
    public NativeGuard(MemoryBudget* m)
    {
        _m = m;
        if (_m != null) _m->NativeDepth++;
    }

    /// <summary>Lets allocations fail against the cap again, for protected Lua work (compiling a chunk).</summary>
    public void Suspend() { if (_m != null) _m->NativeDepth--; }

    public void Resume() { if (_m != null) _m->NativeDepth++; }

    public void Dispose() { if (_m != null) _m->NativeDepth--; }
}
