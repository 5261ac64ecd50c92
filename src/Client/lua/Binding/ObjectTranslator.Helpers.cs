using KeraLua;

namespace Client.Library.LuaBinding;

internal sealed unsafe partial class ObjectTranslator
{
    // Lua cannot be made to raise an error from inside a C# callback (the longjmp would cross managed frames),
    // so failing C functions return (ErrMarker, message) and these small Lua wrappers raise the error.
    private const string HelperChunk = """
        local ERR, error, traceback, tostring, math_type = ...
        local W = {}
        W[0] = function(f) return function(...) local r, m = f(...) if r == ERR then error(m, 2) end end end
        W[1] = function(f) return function(...) local r, m = f(...) if r == ERR then error(m, 2) end return r end end
        W[2] = function(f) return function(...) local a, b = f(...) if a == ERR then error(b, 2) end return a, b end end
        W[3] = function(f) return function(...) local a, b, c = f(...) if a == ERR then error(b, 2) end return a, b, c end end
        W[4] = function(f) return function(...) local a, b, c, d = f(...) if a == ERR then error(b, 2) end return a, b, c, d end end
        W.many = function(f)
          local function pass(a, ...) if a == ERR then error((...), 3) end return a, ... end
          return function(...) return pass(f(...)) end
        end
        W.index = function(methods, ids, get, indexed)
          return function(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local id = ids[k]
            if id == nil and not (indexed and math_type(k)) then return nil end
            local r, e = get(o, id, k)
            if r == ERR then error(e, 2) end
            return r
          end
        end
        W.newindex = function(ids, set)
          return function(o, k, v) local r, e = set(o, ids[k], v, k) if r == ERR then error(e, 2) end end
        end
        W.handler = function(e) return { tostring(e), traceback("", 2) } end
        W.get = function(t, k) return t[k] end
        W.set = function(t, k, v) t[k] = v end
        return W
        """;

    private readonly int[] _wrapRefs = new int[5];
    private int _wrapManyRef, _indexMakerRef, _newindexMakerRef;
    private int _handlerRef, _getRef, _setRef;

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
        lua.GetGlobal("math");
        lua.GetField(-1, "type");
        lua.Remove(-2);
        if (lua.PCall(5, 1, 0) != LuaStatus.OK) throw new InvalidOperationException(lua.ToString(-1));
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
    }

    private int FieldRef(int table, string name)
    {
        PushAscii(L, name);
        LuaApi.lua_rawget(L, table);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>Calls a maker with the n values on top of the stack; leaves the made function there.</summary>
    private void CallMaker(int makerRef, int nargs)
    {
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, makerRef);
        LuaApi.lua_rotate(L, -nargs - 1, 1);
        if (LuaApi.PCall(L, nargs, 1, 0) != 0) throw new InvalidOperationException("binding helper failed: " + StringAt(L, -1));
    }

    /// <summary>Pushes the error-checking Lua function for a C closure that returns up to resultCount values.</summary>
    private void PushWrapped(delegate* unmanaged[Cdecl]<IntPtr, int> fn, int upvalues, int resultCount)
    {
        LuaApi.lua_pushcclosure(L, fn, upvalues);
        CallMaker(resultCount < _wrapRefs.Length ? _wrapRefs[resultCount] : _wrapManyRef, 1);
    }

    /// <summary>Pushes (ErrMarker, message) for the wrapper to raise; returns the result count for the C function.</summary>
    private int PushError(IntPtr L, string message)
    {
        LuaApi.lua_pushlightuserdata(L, ErrMarker);
        PushString(L, message);
        return 2;
    }
}
