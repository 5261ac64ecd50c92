using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Client.Library.LuaBinding;

// The C functions Lua calls. None of them may raise a Lua error: failures return (ErrMarker, message).
internal sealed unsafe partial class ObjectTranslator
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CallGroup(IntPtr L)
    {
        var tr = FromState(L);
        var g = tr._groups[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        try
        {
            if (LuaApi.lua_type(L, LuaApi.UpValueIndex(2)) == LuaApi.TBoolean) LuaApi.Remove(L, 1);
            return g.Invoke(tr, L);
        }
        catch (LuaArgumentException e) { return tr.PushError(L, e.Message); }
        catch (LuaScriptException e) { return tr.PushError(L, e.Message); }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            LogScriptCallException(inner, g.QualifiedName);
            return tr.PushError(L, inner.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int InstanceIndex(IntPtr L)
    {
        var tr = FromState(L);
        var b = tr._bindingList[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        FieldMember? f = null;
        try
        {
            if (!tr.TryGetObject(L, 1, out var o) || o is null) return tr.PushError(L, "attempt to index a collected object");
            f = FieldAt(L, 2, b.FieldList);
            if (f is null)
            {
                if (LuaApi.lua_type(L, 3) == LuaApi.TNumber && b.SequenceElement is not null)
                {
                    var list = (IList)o;
                    long i = ReadInteger(L, 3);
                    if (i < 0 || i >= list.Count) LuaApi.lua_pushnil(L);
                    else tr.PushObject(L, list[(int)i]);
                    return 1;
                }
                LuaApi.lua_pushnil(L);
                return 1;
            }
            if (!f.CanRead) return tr.PushError(L, $"'{b.LuaName}.{f.Name}' cannot be read");
            f.Get(tr, L, o);
            return 1;
        }
        catch (LuaArgumentException e) { return tr.PushError(L, e.Message); }
        catch (Exception e)
        {
            LogScriptCallException(e, b.LuaName + "." + f?.Name);
            return tr.PushError(L, e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int InstanceNewIndex(IntPtr L)
    {
        var tr = FromState(L);
        var b = tr._bindingList[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        FieldMember? f = null;
        try
        {
            if (!tr.TryGetObject(L, 1, out var o) || o is null) return tr.PushError(L, "attempt to index a collected object");
            f = FieldAt(L, 2, b.FieldList);
            if (f is null)
            {
                if (LuaApi.lua_type(L, 4) == LuaApi.TNumber && b.SequenceElement is { } elem)
                {
                    var list = (IList)o;
                    long i = ReadInteger(L, 4);
                    if (i < 0 || i >= list.Count) return tr.PushError(L, $"index {i} out of range for {ArgKinds.Describe(b.Type)} of {list.Count}");
                    list[(int)i] = tr.ReadAs(L, 3, elem);
                    return 0;
                }
                return tr.PushError(L, $"'{b.LuaName}' has no field or property '{tr.KeyText(L, 4)}'");
            }
            if (!f.CanWrite) return tr.PushError(L, $"'{b.LuaName}.{f.Name}' is read-only");
            f.Set(tr, L, o, 3);
            return 0;
        }
        catch (LuaArgumentException e) { return tr.PushError(L, $"{e.Message} when writing '{b.LuaName}.{f?.Name}'"); }
        catch (Exception e)
        {
            LogScriptCallException(e, b.LuaName + "." + f?.Name);
            return tr.PushError(L, e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticIndex(IntPtr L)
    {
        var tr = FromState(L);
        var b = tr._bindingList[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        FieldMember? f = null;
        try
        {
            f = FieldAt(L, 2, b.StaticFieldList);
            if (f is null) { LuaApi.lua_pushnil(L); return 1; }
            if (!f.CanRead) return tr.PushError(L, $"'{b.LuaName}.{f.Name}' cannot be read");
            f.Get(tr, L, null);
            return 1;
        }
        catch (LuaArgumentException e) { return tr.PushError(L, e.Message); }
        catch (Exception e)
        {
            var inner = e is TypeInitializationException { InnerException: { } ie } ? ie : e;
            LogScriptCallException(inner, b.LuaName + "." + f?.Name);
            return tr.PushError(L, inner.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int StaticNewIndex(IntPtr L)
    {
        var tr = FromState(L);
        var b = tr._bindingList[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        FieldMember? f = null;
        try
        {
            f = FieldAt(L, 2, b.StaticFieldList);
            if (f is null) return tr.PushError(L, $"class '{b.LuaName}' has no static field or property '{tr.KeyText(L, 4)}'");
            if (!f.CanWrite) return tr.PushError(L, $"'{b.LuaName}.{f.Name}' is read-only");
            f.Set(tr, L, null, 3);
            return 0;
        }
        catch (LuaArgumentException e) { return tr.PushError(L, $"{e.Message} when writing '{b.LuaName}.{f?.Name}'"); }
        catch (Exception e)
        {
            LogScriptCallException(e, b.LuaName + "." + f?.Name);
            return tr.PushError(L, e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NamespaceIndex(IntPtr L)
    {
        try { return FromState(L).NamespaceLookup(L); }
        catch (Exception e)
        {
            Engine.EngineLog.Exception(e, "Lua namespace lookup");
            LuaApi.lua_pushnil(L);
            return 1;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Gc(IntPtr L)
    {
        try { FromState(L).Collect(L); }
        catch (Exception e) { Engine.EngineLog.Exception(e, "Lua userdata collection"); }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ToStringFn(IntPtr L)
    {
        var tr = FromState(L);
        string text;
        try { text = tr.TryGetObject(L, 1, out var o) ? o?.ToString() ?? "null" : "userdata"; }
        catch (Exception e) { text = "<" + e.GetType().Name + ">"; }
        tr.PushString(L, text);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Eq(IntPtr L)
    {
        var tr = FromState(L);
        bool eq = tr.TryGetObject(L, 1, out var a) && tr.TryGetObject(L, 2, out var b) && a is not null &&
                  (ReferenceEquals(a, b) || (a.GetType().IsValueType && a.Equals(b)));
        LuaApi.lua_pushboolean(L, eq ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Len(IntPtr L)
    {
        var tr = FromState(L);
        LuaApi.lua_pushinteger(L, tr.TryGetObject(L, 1, out var o) && o is ICollection c ? c.Count : 0);
        return 1;
    }

    /// <summary>The field whose id the Lua wrapper looked up (slot idx: the id or nil).</summary>
    private static FieldMember? FieldAt(IntPtr L, int idx, List<FieldMember> list)
    {
        int ok;
        long id = LuaApi.lua_tointegerx(L, idx, &ok);
        return ok != 0 && id >= 0 && id < list.Count ? list[(int)id] : null;
    }

    private string KeyText(IntPtr L, int idx) => LuaApi.lua_type(L, idx) == LuaApi.TString ? StringAt(L, idx) : DescribeLuaValue(L, idx);
}
