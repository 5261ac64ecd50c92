using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Client.Library.LuaBinding;

// The C functions Lua calls. None of them may raise a Lua error: failures return the message for the wrapper to raise.
internal sealed unsafe partial class ObjectTranslator
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CallGroup(IntPtr L) => Call(L, dropFirst: false);

    /// <summary>A constructor called through the class table: slot 1 holds the class table itself.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CallConstructor(IntPtr L) => Call(L, dropFirst: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Call(IntPtr L, bool dropFirst)
    {
        var tr = FromState(L);
        var g = tr._groups[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        try
        {
            if (dropFirst) LuaApi.Remove(L, 1);
            return g.Invoke(tr, L);
        }
        catch (LuaArgumentException e) { return tr.PushError(L, e.Message, g.ResultCount); }
        catch (LuaScriptException e) { return tr.PushError(L, e.Message, g.ResultCount); }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            LogScriptCallException(inner, g.QualifiedName);
            return tr.PushError(L, inner.Message, g.ResultCount);
        }
    }

    /// <summary>getters[k] of one field or property: (object or nil for statics) -> value.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int FieldGet(IntPtr L)
    {
        var tr = FromState(L);
        var f = tr._fieldSlots[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        // read outside the try: P/Invokes inside a try region are not inlined
        object? o = null;
        if (!f.IsStatic && (!tr.TryGetObject(L, 1, out o) || o is null)) return tr.PushError(L, "attempt to index a collected object", 1);
        try
        {
            if (!f.CanRead) return tr.PushError(L, $"'{f.OwnerName}.{f.Name}' cannot be read", 1);
            f.Get(tr, L, o);
            return 1;
        }
        catch (LuaArgumentException e) { return tr.PushError(L, e.Message, 1); }
        catch (Exception e)
        {
            var inner = e is TypeInitializationException { InnerException: { } ie } ? ie : e;
            LogScriptCallException(inner, f.OwnerName + "." + f.Name);
            return tr.PushError(L, inner.Message, 1);
        }
    }

    /// <summary>setters[k] of one field or property: (object or nil for statics, value).</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int FieldSet(IntPtr L)
    {
        var tr = FromState(L);
        var f = tr._fieldSlots[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        // read outside the try: P/Invokes inside a try region are not inlined
        object? o = null;
        if (!f.IsStatic && (!tr.TryGetObject(L, 1, out o) || o is null)) return tr.PushError(L, "attempt to index a collected object", 0);
        try
        {
            if (!f.CanWrite) return tr.PushError(L, $"'{f.OwnerName}.{f.Name}' is read-only", 0);
            f.Set(tr, L, o, 2);
            return 0;
        }
        catch (LuaArgumentException e) { return tr.PushError(L, $"{e.Message} when writing '{f.OwnerName}.{f.Name}'", 0); }
        catch (Exception e)
        {
            var inner = e is TypeInitializationException { InnerException: { } ie } ? ie : e;
            LogScriptCallException(inner, f.OwnerName + "." + f.Name);
            return tr.PushError(L, inner.Message, 0);
        }
    }

    /// <summary>Index of a key that is neither a method nor a field of an array or list: the element at a 0-based integer.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ElementGet(IntPtr L)
    {
        var tr = FromState(L);
        try
        {
            if (!tr.TryGetObject(L, 1, out var o) || o is not IList list) return tr.PushError(L, "attempt to index a collected object", 1);
            int ok = 0;
            long i = LuaApi.lua_type(L, 2) == LuaApi.TNumber ? LuaApi.lua_tointegerx(L, 2, &ok) : 0;
            if (ok == 0 || i < 0 || i >= list.Count) LuaApi.lua_pushnil(L);
            else tr.PushObject(L, list[(int)i]);
            return 1;
        }
        catch (Exception e)
        {
            LogScriptCallException(e, "element read");
            return tr.PushError(L, e.Message, 1);
        }
    }

    /// <summary>Write to a key with no setter: an element of an array or list, otherwise an error naming the key.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int FallbackSet(IntPtr L)
    {
        var tr = FromState(L);
        var b = tr._bindingList[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        bool isStatic = LuaApi.lua_toboolean(L, LuaApi.UpValueIndex(2)) != 0;
        try
        {
            if (isStatic) return tr.PushError(L, $"class '{b.LuaName}' has no static field or property '{tr.KeyText(L, 2)}'", 0);
            if (!tr.TryGetObject(L, 1, out var o) || o is null) return tr.PushError(L, "attempt to index a collected object", 0);
            if (b.SequenceElement is { } elem && LuaApi.lua_type(L, 2) == LuaApi.TNumber)
            {
                var list = (IList)o;
                long i = ReadInteger(L, 2);
                if (i < 0 || i >= list.Count) return tr.PushError(L, $"index {i} out of range for {ArgKinds.Describe(b.Type)} of {list.Count}", 0);
                list[(int)i] = tr.ReadAs(L, 3, elem);
                return 0;
            }
            return tr.PushError(L, $"'{b.LuaName}' has no field or property '{tr.KeyText(L, 2)}'", 0);
        }
        catch (LuaArgumentException e) { return tr.PushError(L, $"{e.Message} when writing '{b.LuaName}[{tr.KeyText(L, 2)}]'", 0); }
        catch (Exception e)
        {
            LogScriptCallException(e, b.LuaName + " element write");
            return tr.PushError(L, e.Message, 0);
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

    private string KeyText(IntPtr L, int idx) => LuaApi.lua_type(L, idx) == LuaApi.TString ? StringAt(L, idx) : DescribeLuaValue(L, idx);
}
