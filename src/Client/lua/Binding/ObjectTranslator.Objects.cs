using System.Runtime.CompilerServices;

namespace Client.Library.LuaBinding;

internal sealed unsafe partial class ObjectTranslator
{
    /// <summary>Every object userdata is 8 bytes: its handle and this mark.</summary>
    private const int UserDataMark = 0x4C554144;

    private object?[] _objects = new object?[1024];
    private int _nextHandle = 1;
    private readonly Stack<int> _freeHandles = new();
    private readonly Dictionary<object, int> _handleOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Registry ref of the weak-valued table handle -> userdata that keeps one userdata per live object.</summary>
    private int _cacheRef;

    private void InitObjects() => _cacheRef = NewWeakTableRef("v");

    /// <summary>Registry ref of a new table with weak keys ("k") or weak values ("v").</summary>
    private int NewWeakTableRef(string mode)
    {
        LuaApi.lua_createtable(L, 0, 0);
        LuaApi.lua_createtable(L, 0, 1);
        PushAscii(L, "__mode");
        PushAscii(L, mode);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_setmetatable(L, -2);
        return LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
    }

    /// <summary>Number of C# objects currently held by Lua userdata.</summary>
    public int LiveObjectCount => _handleOf.Count;

    private int AllocHandle(object o)
    {
        int h = _freeHandles.Count > 0 ? _freeHandles.Pop() : _nextHandle++;
        if (h >= _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        _objects[h] = o;
        return h;
    }

    /// <summary>Pushes o as its userdata: the same live object always gives the same userdata.</summary>
    private void PushUserData(IntPtr L, object o, TypeBinding binding)
    {
        bool identity = !o.GetType().IsValueType;
        if (identity && _handleOf.TryGetValue(o, out var existing))
        {
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _cacheRef);
            if (LuaApi.lua_rawgeti(L, -1, existing) == LuaApi.TUserData)
            {
                LuaApi.lua_rotate(L, -2, -1);
                LuaApi.Pop(L, 1);
                return;
            }
            LuaApi.Pop(L, 2);
            // the old userdata is awaiting collection; a fresh one takes over the object
        }
        int h = AllocHandle(o);
        var p = (int*)LuaApi.lua_newuserdatauv(L, 8, 0);
        p[0] = h;
        p[1] = UserDataMark;
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, MetatableFor(L, binding));
        LuaApi.lua_setmetatable(L, -2);
        if (identity)
        {
            _handleOf[o] = h;
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, _cacheRef);
            LuaApi.lua_pushvalue(L, -2);
            LuaApi.lua_rawseti(L, -2, h);
            LuaApi.Pop(L, 1);
        }
    }

    /// <summary>Reads the C# object of one of our userdata at idx; false for any other value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetObject(IntPtr L, int idx, out object? o)
    {
        // only a full userdata has a non-null block and a length of 8 (a light userdata's length is 0)
        var p = (int*)LuaApi.lua_touserdata(L, idx);
        if (p != null && LuaApi.lua_rawlen(L, idx) == 8)
        {
            if (p[1] == UserDataMark)
            {
                o = _objects[p[0]];
                return true;
            }
        }
        o = null;
        return false;
    }

    /// <summary>The receiver of an instance call; a Lua error when slot idx does not hold one.</summary>
    public object GetSelf(IntPtr L, int idx, Type type)
    {
        if (TryGetObject(L, idx, out var o) && o is not null && (o.GetType() == type || type.IsInstanceOfType(o))) return o;
        throw new LuaArgumentException($"bad self (a {ArgKinds.Describe(type)} expected, got {DescribeLuaValue(L, idx)}; call it with ':')");
    }

    /// <summary>__gc: the handle is freed when Lua collects its userdata.</summary>
    private void Collect(IntPtr L)
    {
        var p = (int*)LuaApi.lua_touserdata(L, 1);
        if (p == null || p[1] != UserDataMark) return;
        int h = p[0];
        var o = _objects[h];
        _objects[h] = null;
        _freeHandles.Push(h);
        p[1] = 0;
        if (o is not null && _handleOf.TryGetValue(o, out var cur) && cur == h) _handleOf.Remove(o);
    }
}
