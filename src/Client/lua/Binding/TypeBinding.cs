/*
 * Reflects over one type and gathers what scripts may reach on it into name-keyed tables of method
 * groups, fields and constants. Build fills a binding with instance members first, then statics,
 * constructors and nested types; Opaque leaves the tables empty. Candidates are filtered by the
 * exposure table and by whether their types can be passed, then stored through AddField, AddMethod
 * or AddEvent, where order matters because an earlier member can claim a name. MakeOverload turns
 * a method or constructor into parameter specs, counts and a signature, and leaves the call tree
 * to the first invocation. FindExtensions collects extension methods in the form Build takes them.
 */
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Client.Library.LuaBinding;

/// <summary>The members one exposed type offers to Lua, gathered once by reflection; accessors compile on first use.</summary>
internal sealed class TypeBinding
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// DeclaredOnly keeps inherited statics out of each lookup, so Build has to visit the base
    /// types it wants one by one.
    /// </summary>
    private const BindingFlags PublicStatic = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Null for an opaque binding; AddMethod then skips the trailing-enum lookup.
    /// </summary>
    private readonly ExposureTable? _exposure;

    private TypeBinding(Type type, int id, bool exposed, ExposureTable? exposure = null)
    {
        _exposure = exposure;
        Type = type;
        Id = id;
        IsExposed = exposed;
        LuaName = LuaNameOf(type);
    }

    public Type Type { get; }
    public int Id { get; }
    public bool IsExposed { get; }
    public string LuaName { get; }

    /// <summary>
    /// Holds more than the type's own methods: substitutes, extension methods and events share this
    /// map, so they compete for the same names.
    /// </summary>
    public Dictionary<string, MethodGroup> Methods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, FieldMember> Fields { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, MethodGroup> StaticMethods { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, FieldMember> StaticFields { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, object> Constants { get; } = new(StringComparer.Ordinal);
    public List<Type> NestedTypes { get; } = new();
    /// <summary>
    /// Stays null when no constructor can be offered, as for enums, delegates, interfaces and
    /// abstract classes.
    /// </summary>
    public MethodGroup? Constructors { get; private set; }

    /// <summary>Element type when instances are indexed by integer (arrays and lists, 0-based).</summary>
    public Type? SequenceElement { get; private set; }
    public bool IsDelegate => typeof(Delegate).IsAssignableFrom(Type);

    public int MetatableRef { get; set; }
    public int ClassTableRef { get; set; }

    /// <summary>Instance fields and properties in declaration order (most derived properties first).</summary>
    public List<FieldMember> FieldList { get; } = new();
    public List<FieldMember> StaticFieldList { get; } = new();

    /// <summary>
    /// Joins nested types with a dot where reflection would use a plus sign: Inner inside Outer in
    /// namespace A.B becomes "A.B.Outer.Inner".
    /// </summary>
    public static string LuaNameOf(Type t)
    {
        if (t.IsNested) return LuaNameOf(t.DeclaringType!) + "." + t.Name;
        return t.Namespace is null ? t.Name : t.Namespace + "." + t.Name;
    }

    public static TypeBinding Opaque(Type type, int id) => new(type, id, exposed: false);

    public static TypeBinding Build(Type type, int id, ExposureTable exposure, IReadOnlyList<MethodInfo> extensions)
    {
        var b = new TypeBinding(type, id, exposed: true, exposure);
        if (ArgKinds.SequenceElement(type) is { } elem) b.SequenceElement = elem;
        // The short name used to label method groups: "A.B.Outer" gives "Outer". Generic and array
        // types take their described form instead.
        var owner = LuaNameOf(type).Split('.')[^1];
        if (type.IsGenericType || type.IsArray) owner = ArgKinds.Describe(type);

        // instance methods, most derived first so overrides and hiding members win
        if (b.IsDelegate)
        {
            // A delegate offers just its Invoke method, with the delegate itself as receiver; its
            // other inherited methods are not bound.
            var invoke = type.GetMethod("Invoke")!;
            if (Usable(invoke)) b.AddMethod(b.Methods, owner, invoke, selfFromLua: true);
        }
        else if (!type.IsEnum)
        {
            // Signatures already taken, as name plus parameter types. With the most derived
            // methods visited first, a base method with the same signature is dropped, while one
            // with different parameters is kept as a further overload.
            var seen = new HashSet<string>();
            foreach (var m in type.GetMethods(PublicInstance).OrderByDescending(m => Depth(m.DeclaringType)))
            {
                // IsSpecialName drops property and event accessors, which are bound as fields and
                // events below. A method skipped here does not claim its signature in the set.
                if (m.IsSpecialName || !Usable(m) || exposure.IsHidden(type, m)) continue;
                if (!seen.Add(m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) + ")")) continue;
                // A substitute is bound with selfFromLua false, so the receiver in stack slot 1 is
                // read as its first ordinary parameter, just as for an extension method.
                if (exposure.SubstituteFor(m) is { } sub) b.AddMethod(b.Methods, owner, sub, selfFromLua: false);
                else b.AddMethod(b.Methods, owner, m, selfFromLua: true);
            }
            foreach (var ext in extensions)
            {
                // An extension applies to the type it names and to whatever is assignable to it.
                // It runs after the type's own methods, so its overload lands behind theirs in a
                // group of the same name.
                var first = ext.GetParameters()[0].ParameterType;
                if (!first.IsAssignableFrom(type) || exposure.IsHidden(type, ext)) continue;
                b.AddMethod(b.Methods, owner, ext, selfFromLua: false);
            }
            foreach (var e in type.GetEvents(PublicInstance))
            {
                if (exposure.IsHidden(type, e) || e.AddMethod is null || !e.AddMethod.IsPublic) continue;
                b.AddEvent(b.Methods, owner, e, isStatic: false);
            }
            foreach (var f in type.GetFields(PublicInstance))
            {
                if (exposure.IsHidden(type, f) || !UsableType(f.FieldType)) continue;
                b.AddField(b.Fields, b.FieldList, new FieldMember(type, f, true, !f.IsInitOnly));
            }
            foreach (var p in type.GetProperties(PublicInstance).OrderByDescending(p => Depth(p.DeclaringType)))
            {
                // Indexers take arguments and so cannot be bound as a plain named value.
                if (p.GetIndexParameters().Length > 0 || exposure.IsHidden(type, p) || !UsableType(p.PropertyType)) continue;
                if (b.Fields.ContainsKey(p.Name)) continue;
                // Only public accessors count: a public getter with a private setter gives a
                // read-only member.
                bool read = p.GetMethod is { IsPublic: true }, write = p.SetMethod is { IsPublic: true };
                if (read || write) b.AddField(b.Fields, b.FieldList, new FieldMember(type, p, read, write));
            }
        }

        // statics: declared on the type itself, then on closed generic bases (SingletonBehaviour<T>.instance), which
        // have no class table of their own; a name the type declares wins.
        var staticSources = new List<Type> { type };
        // The walk ends at the first base that is not a constructed generic. For A : B<A>, B<A> :
        // C, the sources are A and B<A>, and C is not visited.
        for (var bt = type.BaseType; bt is not null && bt.IsConstructedGenericType; bt = bt.BaseType) staticSources.Add(bt);
        foreach (var source in staticSources)
        foreach (var f in source.GetFields(PublicStatic))
        {
            if (exposure.IsHidden(type, f) || b.StaticFields.ContainsKey(f.Name) || b.Constants.ContainsKey(f.Name)) continue;
            if (f.IsLiteral)
            {
                // The raw value of an enum member is its underlying number, so an enum type's
                // members are stored here as plain numbers. A constant whose value is null is left
                // out.
                var v = f.GetRawConstantValue();
                if (v is not null) b.Constants[f.Name] = v;
            }
            else if (UsableType(f.FieldType)) b.AddField(b.StaticFields, b.StaticFieldList, new FieldMember(source, f, true, !f.IsInitOnly));
        }
        // Enums and delegates get no static methods, properties, events or constructors; their
        // constants and static fields were handled above.
        if (!type.IsEnum && !b.IsDelegate)
        {
            foreach (var source in staticSources)
            {
                foreach (var m in source.GetMethods(PublicStatic))
                {
                    if (m.IsSpecialName || !Usable(m) || exposure.IsHidden(type, m)) continue;
                    if (source != type && b.StaticMethods.ContainsKey(m.Name)) continue;
                    b.AddMethod(b.StaticMethods, owner, exposure.SubstituteFor(m) ?? m, selfFromLua: false);
                }
                foreach (var p in source.GetProperties(PublicStatic))
                {
                    if (p.GetIndexParameters().Length > 0 || exposure.IsHidden(type, p) || !UsableType(p.PropertyType)) continue;
                    if (b.StaticFields.ContainsKey(p.Name)) continue;
                    bool read = p.GetMethod is { IsPublic: true }, write = p.SetMethod is { IsPublic: true };
                    if (read || write) b.AddField(b.StaticFields, b.StaticFieldList, new FieldMember(source, p, read, write));
                }
                foreach (var e in source.GetEvents(PublicStatic))
                {
                    if (exposure.IsHidden(type, e) || e.AddMethod is null || !e.AddMethod.IsPublic) continue;
                    b.AddEvent(b.StaticMethods, owner, e, isStatic: true);
                }
            }
            if (!type.IsAbstract && !type.IsInterface)
            {
                var group = new MethodGroup(owner, owner);
                foreach (var c in type.GetConstructors())
                    if (!exposure.IsHidden(type, c) && Usable(c)) group.Overloads.Add(MakeOverload(c, selfFromLua: false, type));
                // Reflection does not list a struct's implicit parameterless constructor, so an
                // overload without arguments is added by hand, at the front of the group.
                if (type.IsValueType)
                    group.Overloads.Insert(0, new Overload(null, Array.Empty<ParamSpec>(), false, null, 1, owner + "()", _ => InvokerCompiler.DefaultStructTree(type)));
                if (group.Overloads.Count > 0) b.Constructors = group;
            }
        }
        foreach (var n in type.GetNestedTypes(BindingFlags.Public))
            if (exposure.IsExposed(n)) b.NestedTypes.Add(n);
        return b;
    }

    private void AddField(Dictionary<string, FieldMember> map, List<FieldMember> list, FieldMember f)
    {
        // The first member of a name wins, and the map and the list change together so that both
        // hold the same members.
        if (map.ContainsKey(f.Name)) return;
        map[f.Name] = f;
        list.Add(f);
    }

    private void AddMethod(Dictionary<string, MethodGroup> map, string owner, MethodBase m, bool selfFromLua)
    {
        if (!map.TryGetValue(m.Name, out var g)) map[m.Name] = g = new MethodGroup(owner, m.Name);
        g.Overloads.Add(MakeOverload(m, selfFromLua, Type, _exposure is null ? null : _exposure.TrailingEnumOf));
    }

    private void AddEvent(Dictionary<string, MethodGroup> map, string owner, EventInfo e, bool isStatic)
    {
        // A method or an earlier event of this name keeps it, which is why Build adds events after
        // methods.
        if (map.ContainsKey(e.Name)) return;
        var g = new MethodGroup(owner, e.Name);
        // An event is called like a method with an operation and a handler. An instance event
        // therefore needs 3 stack values, counting the receiver, and a static one needs 2.
        var ps = new[]
        {
            new ParamSpec(typeof(string), "op", false, null, false, false),
            new ParamSpec(e.EventHandlerType!, "handler", false, null, false, false),
        };
        // Copied to a local so that the tree-building lambda captures the type and not this whole
        // binding.
        var type = Type;
        g.Overloads.Add(new Overload(null, ps, !isStatic, isStatic ? null : type, 0,
            $"{e.Name}(\"+\" or \"-\", {ArgKinds.Describe(e.EventHandlerType!)} handler)",
            _ => InvokerCompiler.EventTree(e, isStatic, type)));
        map[e.Name] = g;
    }

    private static Overload MakeOverload(MethodBase m, bool selfFromLua, Type owner, Func<MethodBase, (Type, string)?>? trailingEnumOf = null)
    {
        var specs = new List<ParamSpec>();
        var sig = new List<string>();
        // Counts the return value; out and ref parameters add to it below. For bool TryGet(string
        // key, out int value) the total is 2, with one parameter spec, since the out value is not
        // taken from Lua.
        int results = m is MethodInfo mi && mi.ReturnType != typeof(void) || m is ConstructorInfo ? 1 : 0;
        foreach (var p in m.GetParameters())
        {
            var pt = p.ParameterType;
            if (pt.IsByRef && p.IsOut)
            {
                results++;
                sig.Add("out " + ArgKinds.Describe(pt) + " " + p.Name);
                continue;
            }
            bool isRef = pt.IsByRef;
            // A by-reference parameter that is not out is both read from Lua and returned as an
            // extra result, so it gets a spec as well.
            if (isRef) results++;
            var vt = isRef ? pt.GetElementType()! : pt;
            bool isParams = p.IsDefined(typeof(ParamArrayAttribute), false);
            var trailingEnum = isParams && vt == typeof(object[]) ? trailingEnumOf?.Invoke(m) : null;
            // A parameter may be optional without declaring a default value; its stored default is
            // then null.
            specs.Add(new ParamSpec(vt, p.Name ?? "", p.IsOptional || p.HasDefaultValue, p.HasDefaultValue ? p.DefaultValue : null, isParams, isRef, trailingEnum));
            sig.Add((isRef ? "ref " : "") + (isParams ? "params " : "") + ArgKinds.Describe(vt) + " " + p.Name + (p.HasDefaultValue ? " = " + FormatDefault(p.DefaultValue) : ""));
        }
        // Reflection names constructors ".ctor", so the signature shows the type's short name
        // instead.
        var name = m is ConstructorInfo ? LuaNameOf(owner).Split('.')[^1] : m.Name;
        var signature = name + "(" + string.Join(", ", sig) + ")";
        if (m is MethodInfo r && r.ReturnType != typeof(void)) signature += " -> " + ArgKinds.Describe(r.ReturnType);
        if (selfFromLua) signature = ":" + signature;
        return new Overload(m, specs.ToArray(), selfFromLua, selfFromLua ? owner : null, results, signature, InvokerCompiler.CallTree);
    }

    private static string FormatDefault(object? v) => v switch
    {
        null => "nil",
        string s => "\"" + s + "\"",
        bool bl => bl ? "true" : "false",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "nil",
    };

    /// <summary>
    /// Length of the base chain: null gives 0, object 1, a class directly under object 2. Sorting
    /// by it in descending order puts derived members first.
    /// </summary>
    private static int Depth(Type? t)
    {
        int d = 0;
        for (; t is not null; t = t.BaseType) d++;
        return d;
    }

    private static bool Usable(MethodBase m)
    {
        if (m.IsGenericMethodDefinition || m.ContainsGenericParameters) return false;
        if (m is MethodInfo mi && !UsableType(mi.ReturnType) && mi.ReturnType != typeof(void)) return false;
        foreach (var p in m.GetParameters())
        {
            // Parameters passed by reference are judged by the type they refer to, whereas a
            // by-reference return type fails the check above.
            var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (!UsableType(t)) return false;
        }
        return true;
    }

    /// <summary>
    /// Rejects pointers, ref structs such as Span&lt;T&gt;, references and types with open type
    /// parameters; a nullable is judged by its inner type too.
    /// </summary>
    private static bool UsableType(Type t) =>
        !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters && !t.IsByRef && t != typeof(TypedReference) &&
        !(t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>) && !UsableType(t.GetGenericArguments()[0]));

    /// <summary>Extension methods declared by the exposed static classes; they become methods of the types they extend.</summary>
    public static List<MethodInfo> FindExtensions(ExposureTable exposure)
    {
        var list = new List<MethodInfo>();
        foreach (var t in exposure.Types)
        {
            // A static class is abstract and sealed in metadata, and the compiler marks it with
            // ExtensionAttribute when it declares extension methods.
            if (!(t.IsAbstract && t.IsSealed) || !t.IsDefined(typeof(ExtensionAttribute), false)) continue;
            foreach (var m in t.GetMethods(PublicStatic))
            {
                if (!m.IsDefined(typeof(ExtensionAttribute), false) || exposure.IsHidden(t, m)) continue;
                var usable = m.IsGenericMethodDefinition ? CloseOverReceiverConstraint(m) : m;
                if (usable is not null && Usable(usable)) list.Add(usable);
            }
        }
        return list;
    }

    /// <summary>
    /// A generic extension whose one type parameter is the receiver itself and is bound to a base class
    /// (T SetEase&lt;T&gt;(this T t) where T : Tween), closed over that class; any other generic extension gives null.
    /// </summary>
    private static MethodInfo? CloseOverReceiverConstraint(MethodInfo m)
    {
        var args = m.GetGenericArguments();
        // The sole type parameter must be exactly the type of the first parameter; a receiver such
        // as List<T> is turned down.
        if (args.Length != 1 || m.GetParameters()[0].ParameterType != args[0]) return null;
        var bound = args[0].GetGenericParameterConstraints().SingleOrDefault(c => c.IsClass && !c.ContainsGenericParameters);
        if (bound is null) return null;
        // The base class may break another constraint, such as new() on an abstract class; the
        // extension is then left out.
        try { return m.MakeGenericMethod(bound); }
        catch (ArgumentException) { return null; }
    }
}
