using System.Reflection;

namespace Client.Library.LuaBinding;

internal sealed unsafe partial class ObjectTranslator
{
    private readonly Dictionary<Type, TypeBinding> _bindings = new();
    private readonly Dictionary<Type, TypeBinding> _runtimeBindings = new();
    private readonly List<TypeBinding> _bindingList = new();
    private readonly List<MethodGroup> _groups = new();
    private readonly List<FieldMember> _fieldSlots = new();
    private readonly Dictionary<string, Type> _typeByLuaName = new(StringComparer.Ordinal);
    private readonly List<string> _namespaces = new();
    private readonly HashSet<string> _namespaceSet = new(StringComparer.Ordinal);
    private List<MethodInfo> _extensions = new();

    private void InitTypes()
    {
        _extensions = TypeBinding.FindExtensions(Exposure);
        foreach (var t in Exposure.Types)
        {
            if (t.IsNested || t.IsGenericType || t.IsArray) continue;
            var name = TypeBinding.LuaNameOf(t);
            _typeByLuaName[name] = t;
            var parts = name.Split('.');
            for (int i = 1; i < parts.Length; i++) _namespaceSet.Add(string.Join('.', parts, 0, i));
        }
        // top-level names become globals: namespace tables, or class tables for global-namespace classes
        var roots = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var n in _namespaceSet) if (!n.Contains('.')) roots.Add(n);
        foreach (var root in roots)
        {
            PushNamespace(L, root);
            Lua.SetGlobal(root);
        }
        foreach (var (name, type) in _typeByLuaName)
        {
            if (name.Contains('.')) continue;
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, ClassTableFor(L, BindingFor(type)));
            Lua.SetGlobal(name);
        }
    }

    private void PushNamespace(IntPtr L, string path)
    {
        _namespaces.Add(path);
        LuaApi.lua_createtable(L, 0, 4);
        LuaApi.lua_createtable(L, 0, 2);
        PushAscii(L, "__index");
        LuaApi.lua_pushinteger(L, _namespaces.Count - 1);
        LuaApi.lua_pushcclosure(L, &NamespaceIndex, 1);
        LuaApi.lua_rawset(L, -3);
        PushAscii(L, "__name");
        PushString(L, "namespace " + path);
        LuaApi.lua_rawset(L, -3);
        LuaApi.lua_setmetatable(L, -2);
    }

    /// <summary>The binding of an exposed type (built on first use).</summary>
    public TypeBinding BindingFor(Type t)
    {
        if (_bindings.TryGetValue(t, out var b)) return b;
        bool exposed = Exposure.IsExposed(t) || ArgKinds.SequenceElement(t) is not null || typeof(Delegate).IsAssignableFrom(t);
        b = exposed ? TypeBinding.Build(t, _bindingList.Count, Exposure, _extensions) : TypeBinding.Opaque(t, _bindingList.Count);
        _bindingList.Add(b);
        _bindings[t] = b;
        return b;
    }

    /// <summary>The binding used for an object of runtime type t: its own, its nearest exposed base or interface, or an opaque one.</summary>
    public TypeBinding BindingForObject(Type t)
    {
        if (_runtimeBindings.TryGetValue(t, out var b)) return b;
        Type? chosen = null;
        if (Exposure.IsExposed(t) || ArgKinds.SequenceElement(t) is not null || typeof(Delegate).IsAssignableFrom(t)) chosen = t;
        for (var bt = t.BaseType; chosen is null && bt is not null; bt = bt.BaseType)
            if (Exposure.IsExposed(bt)) chosen = bt;
        if (chosen is null)
            foreach (var i in t.GetInterfaces())
                if (Exposure.IsExposed(i)) { chosen = i; break; }
        b = chosen is null ? BindingFor(t) : BindingFor(chosen);
        _runtimeBindings[t] = b;
        return b;
    }

    private int RegisterGroup(MethodGroup g)
    {
        if (g.Id < 0)
        {
            g.Id = _groups.Count;
            _groups.Add(g);
        }
        return g.Id;
    }

    private void PushGroup(IntPtr L, MethodGroup g, bool dropFirst = false)
    {
        LuaApi.lua_pushinteger(L, RegisterGroup(g));
        LuaApi.lua_pushcclosure(L, dropFirst ? LuaShim.Construct : LuaShim.Call, 1);
    }

    /// <summary>
    /// Adds name -> member slot of each field and property to the members table (read) and pushes the setters table
    /// (write) of the same. Names that are also methods are left out: methods win on read.
    /// </summary>
    private void PushFieldSlots(IntPtr L, int members, List<FieldMember> fields, Dictionary<string, MethodGroup> methods)
    {
        LuaApi.lua_createtable(L, 0, fields.Count);
        int setters = LuaApi.lua_gettop(L);
        foreach (var f in fields)
        {
            if (methods.ContainsKey(f.Name)) continue;
            if (f.Slot < 0)
            {
                f.Slot = _fieldSlots.Count;
                _fieldSlots.Add(f);
            }
            PushString(L, f.Name);
            LuaApi.lua_pushinteger(L, f.Slot);
            LuaApi.lua_rawset(L, members);
            PushString(L, f.Name);
            LuaApi.lua_pushinteger(L, f.Slot);
            LuaApi.lua_rawset(L, setters);
        }
    }

    /// <summary>Sets a metatable's __index: by key a method, or the slot of the field or property to read; then list elements or nil.</summary>
    private static void SetIndex(IntPtr L, int mt, int members, bool elements)
    {
        PushAscii(L, "__index");
        LuaApi.lua_pushvalue(L, members);
        LuaApi.lua_pushboolean(L, elements ? 1 : 0);
        LuaApi.lua_pushcclosure(L, LuaShim.Index, 2);
        LuaApi.lua_rawset(L, mt);
    }

    /// <summary>Sets a metatable's __newindex: the setters by key, then element writes or the error for an unknown key.</summary>
    private static void SetNewIndex(IntPtr L, int mt, int setters, TypeBinding b, bool isStatic)
    {
        PushAscii(L, "__newindex");
        LuaApi.lua_pushvalue(L, setters);
        LuaApi.lua_pushinteger(L, b.Id * 2L + (isStatic ? 1 : 0));
        LuaApi.lua_pushcclosure(L, LuaShim.NewIndex, 2);
        LuaApi.lua_rawset(L, mt);
    }

    /// <summary>Registry ref of the instance metatable of a binding (created on first use).</summary>
    private int MetatableFor(IntPtr L, TypeBinding b)
    {
        if (b.MetatableRef != 0) return b.MetatableRef;
        if (LuaApi.lua_checkstack(L, 40) == 0) throw new InvalidOperationException("Lua stack overflow");
        LuaApi.lua_createtable(L, 0, 8);
        int mt = LuaApi.lua_gettop(L);

        LuaApi.lua_createtable(L, 0, b.Methods.Count + b.FieldList.Count);
        int members = LuaApi.lua_gettop(L);
        foreach (var (name, g) in b.Methods)
        {
            PushString(L, name);
            PushGroup(L, g);
            LuaApi.lua_rawset(L, members);
        }
        PushFieldSlots(L, members, b.FieldList, b.Methods);
        int setters = LuaApi.lua_gettop(L);

        SetIndex(L, mt, members, elements: b.SequenceElement is not null);
        SetNewIndex(L, mt, setters, b, isStatic: false);

        if (b.IsDelegate && b.Methods.TryGetValue("Invoke", out var invoke))
        {
            PushAscii(L, "__call");
            PushGroup(L, invoke);
            LuaApi.lua_rawset(L, mt);
        }
        SetCFunction(L, mt, "__gc", &Gc);
        PushAscii(L, "__tostring");
        LuaApi.lua_pushcclosure(L, LuaShim.ToText, 0);
        LuaApi.lua_rawset(L, mt);
        SetCFunction(L, mt, "__eq", &Eq);
        if (b.SequenceElement is not null) SetCFunction(L, mt, "__len", &Len);
        PushAscii(L, "__name");
        PushString(L, b.LuaName);
        LuaApi.lua_rawset(L, mt);
        LuaApi.Pop(L, 2); // members, setters
        b.MetatableRef = LuaApi.luaL_ref(L, LuaApi.RegistryIndex);
        return b.MetatableRef;
    }

    private void SetCFunction(IntPtr L, int table, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        PushAscii(L, name);
        LuaApi.lua_pushcclosure(L, fn, 0);
        LuaApi.lua_rawset(L, table);
    }

    /// <summary>Registry ref of the class table of a binding: static members, constants, nested classes, constructor call.</summary>
    private int ClassTableFor(IntPtr L, TypeBinding b)
    {
        if (b.ClassTableRef != 0) return b.ClassTableRef;
        if (LuaApi.lua_checkstack(L, 40) == 0) throw new InvalidOperationException("Lua stack overflow");
        LuaApi.lua_createtable(L, 0, b.StaticMethods.Count + b.Constants.Count);
        int t = LuaApi.lua_gettop(L);
        b.ClassTableRef = NewRef(t); // set early so nested types referring back find it
        foreach (var (name, g) in b.StaticMethods)
        {
            PushString(L, name);
            PushGroup(L, g);
            LuaApi.lua_rawset(L, t);
        }
        foreach (var (name, value) in b.Constants)
        {
            PushString(L, name);
            PushObject(L, value);
            LuaApi.lua_rawset(L, t);
        }
        foreach (var nested in b.NestedTypes)
        {
            PushString(L, nested.Name);
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, ClassTableFor(L, BindingFor(nested)));
            LuaApi.lua_rawset(L, t);
        }
        // static methods live in the class table itself; the members table has the static fields' slots
        LuaApi.lua_createtable(L, 0, b.StaticFieldList.Count);
        int members = LuaApi.lua_gettop(L);
        PushFieldSlots(L, members, b.StaticFieldList, b.StaticMethods);
        int setters = LuaApi.lua_gettop(L);
        LuaApi.lua_createtable(L, 0, 4);
        int mt = LuaApi.lua_gettop(L);
        SetIndex(L, mt, members, elements: false);
        SetNewIndex(L, mt, setters, b, isStatic: true);
        if (b.Constructors is { } ctor)
        {
            PushAscii(L, "__call");
            PushGroup(L, ctor, dropFirst: true);
            LuaApi.lua_rawset(L, mt);
        }
        PushAscii(L, "__name");
        PushString(L, "class " + b.LuaName);
        LuaApi.lua_rawset(L, mt);
        LuaApi.lua_setmetatable(L, t);
        LuaApi.Pop(L, 3); // class table, members, setters
        return b.ClassTableRef;
    }

    /// <summary>Pushes the class table of an exposed type, or nil.</summary>
    public void PushClassTable(IntPtr L, Type t)
    {
        if (!Exposure.IsExposed(t)) { LuaApi.lua_pushnil(L); return; }
        LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, ClassTableFor(L, BindingFor(t)));
    }

    /// <summary>Namespace lookup: a class table or a deeper namespace table, cached in the namespace table.</summary>
    private int NamespaceLookup(IntPtr L)
    {
        if (LuaApi.lua_type(L, 2) != LuaApi.TString) { LuaApi.lua_pushnil(L); return 1; }
        var path = _namespaces[(int)LuaApi.lua_tointegerx(L, LuaApi.UpValueIndex(1), null)];
        var full = path + "." + StringAt(L, 2);
        if (_typeByLuaName.TryGetValue(full, out var type))
            LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, ClassTableFor(L, BindingFor(type)));
        else if (_namespaceSet.Contains(full)) PushNamespace(L, full);
        else { LuaApi.lua_pushnil(L); return 1; }
        LuaApi.lua_pushvalue(L, 2);
        LuaApi.lua_pushvalue(L, -2);
        LuaApi.lua_rawset(L, 1);
        return 1;
    }
}
