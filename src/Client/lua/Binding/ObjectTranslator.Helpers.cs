using KeraLua;

namespace Client.Library.LuaBinding;

internal sealed unsafe partial class ObjectTranslator
{
    // Lua cannot be made to raise an error from inside a C# callback (the longjmp would cross managed frames),
    // so these small Lua wrappers raise it. A C function wrapped for n results (n < 5) returns exactly n values on
    // success and n + 1 on failure, the last one the message; one with more results returns (ERR, message).
    // Field and property access goes through one closure per member (getters[k] / setters[k]), found by the key.
    private const string HelperChunk = """
        local ERR, error, traceback, tostring = ...
        local W = {}
        W[0] = function(f) return function(...) local e = f(...) if e then error(e, 2) end end end
        W[1] = function(f) return function(...) local r, e = f(...) if e then error(e, 2) end return r end end
        W[2] = function(f) return function(...) local a, b, e = f(...) if e then error(e, 2) end return a, b end end
        W[3] = function(f) return function(...) local a, b, c, e = f(...) if e then error(e, 2) end return a, b, c end end
        W[4] = function(f) return function(...) local a, b, c, d, e = f(...) if e then error(e, 2) end return a, b, c, d end end
        W.many = function(f)
          local function pass(a, ...) if a == ERR then error((...), 3) end return a, ... end
          return function(...) return pass(f(...)) end
        end
        W.index = function(methods, getters, fallback) -- no name is in both tables
          return function(o, k)
            local g = getters[k]
            if g then
              local r, e = g(o)
              if e then error(e, 2) end
              return r
            end
            local m = methods[k]
            if m then return m end
            if not fallback then return nil end
            local r, e = fallback(o, k)
            if e then error(e, 2) end
            return r
          end
        end
        W.newindex = function(setters, fallback)
          return function(o, k, v)
            local s = setters[k]
            local e
            if s then e = s(o, v) else e = fallback(o, k, v) end
            if e then error(e, 2) end
          end
        end
        W.handler = function(e) return { tostring(e), traceback("", 2) } end
        W.get = function(t, k) return t[k] end
        W.set = function(t, k, v) t[k] = v end
        return W
        """;

    private readonly int[] _wrapRefs = new int[5];
    private int _wrapManyRef, _indexMakerRef, _newindexMakerRef;
    private int _handlerRef, _getRef, _setRef, _errorRef;

    private void InitHelpers()
    {
        var lua = Lua;
        if (lua.LoadString(HelperChunk, "=binding") != LuaStatus.OK) throw new InvalidOperationException(lua.ToString(-1));
        LuaApi.lua_pushlightuserdata(L, ErrMarker);
        lua.GetGlobal("error");
        lua.GetGlobal("debug");
        lua.GetField(-1, "traceback");
        lua.Remove(-2);
        lua.GetGlobal("tostring");
        if (lua.PCall(4, 1, 0) != LuaStatus.OK) throw new InvalidOperationException(lua.ToString(-1));
        int w = lua.GetTop();
        for (int i = 0; i < _wrapRefs.Length; i++)
        {
            lua.RawGetInteger(w, i);
            _wrapRefs[i] = lua.Ref(LuaRegistry.Index);
        }
        _wrapManyRef = FieldRef(w, "many");
        _indexMakerRef = FieldRef(w, "index");
        _newindexMakerRef = FieldRef(w, "newindex");
        _handlerRef = FieldRef(w, "handler");
        _getRef = FieldRef(w, "get");
        _setRef = FieldRef(w, "set");
        lua.Pop(1);
        lua.GetGlobal("error");
        _errorRef = lua.Ref(LuaRegistry.Index);
    }

    private int FieldRef(int table, string name)
    {
        PushAscii(L, name);
        LuaApi.lua_rawget(L, table);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>Calls a maker with the n values on top of the stack; leaves the made function there.</summary>
    private void CallMaker(IntPtr L, int makerRef, int nargs)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, makerRef);
        LuaApi.lua_rotate(L, -nargs - 1, 1);
        if (LuaApi.PCall(L, nargs, 1, 0) != 0) throw new InvalidOperationException("binding helper failed: " + StringAt(L, -1));
    }

    /// <summary>Pushes the error-checking Lua function for a C closure that returns up to resultCount values.</summary>
    /// <param name="fixedArgs">The argument count every call takes, or -1; fixed wrappers avoid the cost of a vararg function.</param>
    private void PushWrapped(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int upvalues, int resultCount, int fixedArgs = -1)
    {
        LuaApi.lua_pushcclosure(L, fn, upvalues);
        if (fixedArgs >= 0 && fixedArgs <= MaxFixedArgs && resultCount < _wrapRefs.Length) CallMaker(L, FixedMaker(L, fixedArgs, resultCount), 1);
        else CallMaker(L, resultCount < _wrapRefs.Length ? _wrapRefs[resultCount] : _wrapManyRef, 1);
    }

    private const int MaxFixedArgs = 6;
    private readonly Dictionary<(int, int), int> _fixedMakerRefs = new();

    /// <summary>
    /// The maker of wrappers taking exactly n arguments and returning r results. One more argument than n is passed
    /// on when it is not nil, so the C function still reports a call with too many arguments.
    /// </summary>
    private int FixedMaker(IntPtr L, int n, int r)
    {
        if (_fixedMakerRefs.TryGetValue((n, r), out var made)) return made;
        var args = string.Join(", ", Enumerable.Range(1, n).Select(i => "a" + i));
        var argsX = n == 0 ? "x" : args + ", x";
        var results = string.Join(", ", Enumerable.Range(1, r).Select(i => "r" + i));
        var lhs = r == 0 ? "e" : results + ", e";
        var chunk = $"local error = ... return function(f) return function({argsX}) local {lhs} " +
                    $"if x == nil then {lhs} = f({args}) else {lhs} = f({argsX}) end " +
                    $"if e then error(e, 2) end return {results} end end";
        if (LuaApi.LoadChunk(L, chunk, "=binding") != 0)
        {
            var msg = StringAt(L, -1);
            LuaApi.Pop(L, 1);
            throw new InvalidOperationException(msg);
        }
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _errorRef);
        if (LuaApi.PCall(L, 1, 1, 0) != 0) throw new InvalidOperationException("binding helper failed: " + StringAt(L, -1));
        made = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        _fixedMakerRefs[(n, r)] = made;
        return made;
    }

    /// <summary>Pushes the failure of a C function wrapped for resultCount results; returns its result count.</summary>
    private int PushError(IntPtr L, string message, int resultCount)
    {
        if (resultCount >= _wrapRefs.Length)
        {
            LuaApi.lua_pushlightuserdata(L, ErrMarker);
            PushString(L, message);
            return 2;
        }
        for (int i = 0; i < resultCount; i++) LuaApi.lua_pushnil(L);
        PushString(L, message);
        return resultCount + 1;
    }
}
