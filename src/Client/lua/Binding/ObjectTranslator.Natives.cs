using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Client.Library.LuaBinding;

// The C# functions Lua calls. None of them may raise a Lua error or let an exception out (either would unwind
// through managed frames and end the process): everything they do, the reads of their own arguments and the
// translator lookup included, runs inside the try. The ones behind the native trampolines (LuaShim) return -1
// with the message on top on failure, and the trampoline raises the error; the others never fail.
internal sealed unsafe partial class ObjectTranslator
{
    /// <summary>The C# entry points of the trampolines, in the order of luashim.c's ENTRY_ enum.</summary>
    internal static IntPtr[] ShimEntries() => new[]
    {
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&CallGroup,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&CallConstructor,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&FieldGet,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&FieldSet,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&ElementGet,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&FallbackSet,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&ToStringFn,
    };

    /// <summary>A method group called by id.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CallGroup(IntPtr L, long id) => Call(L, id, dropFirst: false);

    /// <summary>A constructor called through the class table: slot 1 holds the class table itself.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int CallConstructor(IntPtr L, long id) => Call(L, id, dropFirst: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Call(IntPtr L, long id, bool dropFirst)
    {
        NativeGuard guard = default;
        MethodGroup? g = null;
        int top = LuaApi.lua_gettop(L);
        try
        {
            var tr = FromState(L);
            guard = new NativeGuard(tr._memory);
            g = tr._groups[(int)id];
            if (dropFirst)
            {
                LuaApi.Remove(L, 1);
                return g.Invoke(tr, L, fixedArity: false);
            }
            return g.Invoke(tr, L, fixedArity: true);
        }
        catch (LuaArgumentException e) { return Failed(L, top, e.Message); }
        catch (LuaScriptException e) { return Failed(L, top, e.Message); }
        catch (ScriptRefusalException e) { return Failed(L, top, e.Message); }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is ScriptRefusalException r) { return Failed(L, top, r.Message); }
        catch (Exception e)
        {
            var inner = e is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : e;
            LogScriptCallException(inner, g?.QualifiedName ?? "a C# member");
            return Failed(L, top, inner.Message);
        }
        finally { guard.Dispose(); }
    }

    /// <summary>Reads the field or property in that slot: (object, or the class table for statics) -> value.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int FieldGet(IntPtr L, long slot)
    {
        NativeGuard guard = default;
        ObjectTranslator? tr = null;
        FieldMember? f = null;
        int top = LuaApi.lua_gettop(L);
        try
        {
            tr = FromState(L);
            guard = new NativeGuard(tr._memory);
            f = tr._fieldSlots[(int)slot];
            object? o = null;
            if (!f.IsStatic && (!tr.TryGetObject(L, 1, out o) || o is null)) return Failed(L, top, "attempt to index a collected object");
            if (!f.CanRead) return Failed(L, top, $"'{f.OwnerName}.{f.Name}' cannot be read");
            f.Get(tr, L, o);
            return 1;
        }
        catch (LuaArgumentException e) { return Failed(L, top, e.Message); }
        catch (Exception e)
        {
            var inner = e is TypeInitializationException { InnerException: { } ie } ? ie : e;
            LogScriptCallException(inner, f is null ? "a field" : f.OwnerName + "." + f.Name);
            return Failed(L, top, inner.Message);
        }
        finally { guard.Dispose(); }
    }

    /// <summary>Writes the field or property in that slot: (object, or the class table for statics; key; value).</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int FieldSet(IntPtr L, long slot)
    {
        NativeGuard guard = default;
        ObjectTranslator? tr = null;
        FieldMember? f = null;
        int top = LuaApi.lua_gettop(L);
        try
        {
            tr = FromState(L);
            guard = new NativeGuard(tr._memory);
            f = tr._fieldSlots[(int)slot];
            object? o = null;
            if (!f.IsStatic && (!tr.TryGetObject(L, 1, out o) || o is null)) return Failed(L, top, "attempt to index a collected object");
            if (!f.CanWrite) return Failed(L, top, $"'{f.OwnerName}.{f.Name}' is read-only");
            f.Set(tr, L, o, 3);
            return 0;
        }
        catch (LuaArgumentException e) { return Failed(L, top, f is null ? e.Message : $"{e.Message} when writing '{f.OwnerName}.{f.Name}'"); }
        catch (Exception e)
        {
            var inner = e is TypeInitializationException { InnerException: { } ie } ? ie : e;
            LogScriptCallException(inner, f is null ? "a field" : f.OwnerName + "." + f.Name);
            return Failed(L, top, inner.Message);
        }
        finally { guard.Dispose(); }
    }

    /// <summary>Index of a key that is neither a method nor a field of an array or list: the element at a 0-based integer.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ElementGet(IntPtr L, long unused)
    {
        var guard = new NativeGuard(L);
        ObjectTranslator? tr = null;
        int top = LuaApi.lua_gettop(L);
        try
        {
            tr = FromState(L);
            if (!tr.TryGetObject(L, 1, out var o) || o is not IList list) return Failed(L, top, "attempt to index a collected object");
            int ok = 0;
            long i = LuaApi.lua_type(L, 2) == LuaApi.TNumber ? LuaApi.lua_tointegerx(L, 2, &ok) : 0;
            if (ok == 0 || i < 0 || i >= list.Count) LuaApi.lua_pushnil(L);
            else tr.PushObject(L, list[(int)i]);
            return 1;
        }
        catch (LuaArgumentException e) { return Failed(L, top, e.Message); }
        catch (Exception e)
        {
            LogScriptCallException(e, "element read");
            return Failed(L, top, e.Message);
        }
        finally { guard.Dispose(); }
    }

    /// <summary>Write to a key with no setter: an element of an array or list, otherwise an error naming the key.</summary>
    /// <param name="target">The binding id times two, plus one for a class table.</param>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int FallbackSet(IntPtr L, long target)
    {
        var guard = new NativeGuard(L);
        ObjectTranslator? tr = null;
        TypeBinding? b = null;
        int top = LuaApi.lua_gettop(L);
        try
        {
            tr = FromState(L);
            b = tr._bindingList[(int)(target >> 1)];
            bool isStatic = (target & 1) != 0;
            if (isStatic) return Failed(L, top, $"class '{b.LuaName}' has no static field or property '{tr.KeyText(L, 2)}'");
            if (!tr.TryGetObject(L, 1, out var o) || o is null) return Failed(L, top, "attempt to index a collected object");
            if (b.SequenceElement is { } elem && LuaApi.lua_type(L, 2) == LuaApi.TNumber && o is IList list)
            {
                long i = ReadInteger(L, 2);
                if (i < 0 || i >= list.Count) return Failed(L, top, $"index {i} out of range for {ArgKinds.Describe(b.Type)} of {list.Count}");
                list[(int)i] = tr.ReadAs(L, 3, elem);
                return 0;
            }
            return Failed(L, top, $"'{b.LuaName}' has no field or property '{tr.KeyText(L, 2)}'");
        }
        catch (LuaArgumentException e) { return Failed(L, top, b is null ? e.Message : $"{e.Message} when writing '{b.LuaName}[{tr!.KeyText(L, 2)}]'"); }
        catch (Exception e)
        {
            LogScriptCallException(e, (b?.LuaName ?? "an object") + " element write");
            return Failed(L, top, e.Message);
        }
        finally { guard.Dispose(); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int NamespaceIndex(IntPtr L)
    {
        var guard = new NativeGuard(L);
        int top = LuaApi.lua_gettop(L);
        try { return FromState(L).NamespaceLookup(L); }
        catch (Exception e)
        {
            LogScriptCallException(e, "a namespace lookup");
            LuaApi.lua_settop(L, top);
            LuaApi.lua_pushnil(L);
            return 1;
        }
        finally { guard.Dispose(); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Gc(IntPtr L)
    {
        var guard = new NativeGuard(L);
        try { FromState(L).Collect(L); }
        catch (Exception e) { LogScriptCallException(e, "a userdata collection"); }
        finally { guard.Dispose(); }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ToStringFn(IntPtr L, long unused)
    {
        var guard = new NativeGuard(L);
        ObjectTranslator? tr = null;
        int top = LuaApi.lua_gettop(L);
        try
        {
            tr = FromState(L);
            string text;
            try { text = tr.TryGetObject(L, 1, out var o) ? o?.ToString() ?? "null" : "userdata"; }
            catch (Exception e) { text = "<" + e.GetType().Name + ">"; }
            PushText(L, text);
            return 1;
        }
        catch (Exception e) { return Failed(L, top, e.Message); }
        finally { guard.Dispose(); }
    }

    /// <summary>__eq; a failure compares unequal (Lua takes only the truth of the one result).</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Eq(IntPtr L)
    {
        var guard = new NativeGuard(L);
        bool eq = false;
        try
        {
            var tr = FromState(L);
            eq = tr.TryGetObject(L, 1, out var a) && tr.TryGetObject(L, 2, out var b) && a is not null &&
                 (ReferenceEquals(a, b) || (a.GetType().IsValueType && a.Equals(b)));
        }
        catch (Exception e) { LogScriptCallException(e, "=="); }
        finally { guard.Dispose(); }
        LuaApi.lua_pushboolean(L, eq ? 1 : 0);
        return 1;
    }

    /// <summary>__len; a failure counts 0.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Len(IntPtr L)
    {
        var guard = new NativeGuard(L);
        long n = 0;
        try { n = FromState(L).TryGetObject(L, 1, out var o) && o is ICollection c ? c.Count : 0; }
        catch (Exception e) { LogScriptCallException(e, "#"); }
        finally { guard.Dispose(); }
        LuaApi.lua_pushinteger(L, n);
        return 1;
    }

    /// <summary>The failure of a trampolined entry point: the stack reset to its arguments, the message pushed, -1.</summary>
    private static int Failed(IntPtr L, int top, string message)
    {
        LuaApi.lua_settop(L, top);
        try { PushText(L, message); }
        catch (Exception)
        {
            LuaApi.lua_settop(L, top);
            PushAscii(L, "the C# member failed and its message could not be handed to Lua");
        }
        return -1;
    }

    private string KeyText(IntPtr L, int idx) => LuaApi.lua_type(L, idx) == LuaApi.TString ? StringAt(L, idx) : DescribeLuaValue(L, idx);
}
