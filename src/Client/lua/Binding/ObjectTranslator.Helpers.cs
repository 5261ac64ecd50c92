using KeraLua;

namespace Client.Library.LuaBinding;

internal sealed unsafe partial class ObjectTranslator
{
    // Small Lua functions the C# side calls: the message handler of calls into Lua (message and traceback), and
    // table access that goes through metamethods (run protected, so a failing one is a LuaScriptException).
    private const string HelperChunk = """
        local traceback, tostring = ...
        local W = {}
        W.handler = function(e) return { tostring(e), traceback("", 2) } end
        W.get = function(t, k) return t[k] end
        W.set = function(t, k, v) t[k] = v end
        return W
        """;

    private int _handlerRef, _getRef, _setRef;

    private void InitHelpers()
    {
        var lua = Lua;
        if (lua.LoadString(HelperChunk, "=binding") != LuaStatus.OK) throw new InvalidOperationException(lua.ToString(-1));
        lua.GetGlobal("debug");
        lua.GetField(-1, "traceback");
        lua.Remove(-2);
        lua.GetGlobal("tostring");
        if (lua.PCall(2, 1, 0) != LuaStatus.OK) throw new InvalidOperationException(lua.ToString(-1));
        int w = lua.GetTop();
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
}
