/*
 * Decides by reflection which members of a type belong in a template, and wraps each in a getter
 * and setter. For is the entry point: it builds a type's list once and caches it. TemplateCapture
 * walks that list to read values, and TemplateInstantiator uses Find to write them back by name.
 * Build leaves out members whose type IsSerializable rejects, and transforms bypass reflection for
 * a fixed list.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>One stored member of a component or plain serialisable type.</summary>
internal sealed class SerializedMember
{
    public required string Name { get; init; }
    public required Type Type { get; init; }
    public required Func<object, object?> Get { get; init; }
    public required Action<object, object?> Set { get; init; }

    /// <summary>False for members only accepted when reading (an alternative spelling of another member).</summary>
    public bool Written { get; init; } = true;
}

/// <summary>Which members of a type templates store: public fields, public read-write properties and [SerializeField] fields.</summary>
internal static class SerializedMembers
{
    /// <summary>
    /// Both caches are static and last for the process. Threads racing on a new type may each run
    /// Build, but GetOrAdd keeps one result.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SerializedMember[]> s_members = new();
    private static readonly ConcurrentDictionary<Type, bool> s_serializable = new();

    private static readonly Type[] s_valueTypes =
    {
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Color32), typeof(Rect),
    };

    /// <summary>
    /// The returned array is the cached one, shared by all callers, so it must not be modified.
    /// </summary>
    public static SerializedMember[] For(Type t) => s_members.GetOrAdd(t, Build);

    /// <summary>
    /// Names match exactly, including case. Members with Written false are found too, which is how
    /// an alternative spelling is accepted on reading. An unknown name gives null.
    /// </summary>
    public static SerializedMember? Find(Type t, string name)
    {
        foreach (var m in For(t)) if (m.Name == name) return m;
        return null;
    }

    public static bool IsEngineValue(Type t) => Array.IndexOf(s_valueTypes, t) >= 0;

    /// <summary>The element type of a stored list or array; none for other types.</summary>
    public static Type? ListElement(Type t)
    {
        // Multi-dimensional arrays such as int[,] fall through to null, as do classes derived from
        // List<T>, because the generic definition must be List<> itself.
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A plain class or struct marked [Serializable] that is stored as its fields.</summary>
    public static bool IsPlainStruct(Type t) =>
        !t.IsPrimitive && !t.IsEnum && t != typeof(string) && !IsEngineValue(t) && !typeof(EngineObject).IsAssignableFrom(t)
        && ListElement(t) is null && t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract && !t.IsGenericTypeDefinition
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null)
        && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// Lists may be one level deep: int[] and List&lt;int&gt; pass, List&lt;List&lt;int&gt;&gt;
    /// does not. A plain struct is judged by its own shape and attribute, not by its fields; Build
    /// later leaves out the fields that cannot be stored.
    /// </summary>
    public static bool IsSerializable(Type t)
    {
        if (s_serializable.TryGetValue(t, out var known)) return known;
        s_serializable[t] = true; // a type that contains itself is fine
        bool ok;
        if (t.IsPrimitive) ok = t != typeof(IntPtr) && t != typeof(UIntPtr);
        else if (t == typeof(string) || t.IsEnum || IsEngineValue(t) || typeof(EngineObject).IsAssignableFrom(t)) ok = true;
        else if (ListElement(t) is { } e) ok = ListElement(e) is null && IsSerializable(e);
        else ok = IsPlainStruct(t);
        s_serializable[t] = ok;
        return ok;
    }

    private static SerializedMember[] Build(Type t)
    {
        // Members that a Transform subclass declares itself are not picked up; a new one has to be
        // added to TransformMembers.
        if (typeof(Transform).IsAssignableFrom(t)) return TransformMembers(t);
        var list = new List<SerializedMember>();
        var chain = new List<Type>();
        // The stop type is excluded from the chain, so members declared on Component or above it
        // are not stored.
        var stop = typeof(Component).IsAssignableFrom(t) ? typeof(Component) : typeof(object);
        // Inserting at the front puts base classes first, so inherited members precede those of
        // the derived type in the list and in captured fields.
        for (var c = t; c is not null && c != stop; c = c.BaseType) chain.Insert(0, c);
        foreach (var level in chain)
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Reflection promises no order, so sorting by metadata token keeps the list stable
            // within a level.
            foreach (var f in level.GetFields(flags).OrderBy(f => f.MetadataToken))
            {
                // Skips readonly fields and constants, and names containing '<', such as the
                // backing field <Speed>k__BackingField of an auto-property.
                if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<')) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(NotSerializedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (!IsSerializable(f.FieldType)) continue;
                list.Add(new SerializedMember { Name = f.Name, Type = f.FieldType, Get = f.GetValue, Set = f.SetValue });
            }
            if (stop == typeof(object)) continue; // plain types store fields only
            foreach (var p in level.GetProperties(flags).OrderBy(p => p.MetadataToken))
            {
                // Both accessors must be public, so a property with a private setter is left out,
                // as are indexers.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true) continue;
                if (p.IsDefined(typeof(NotSerializedAttribute)) || !IsSerializable(p.PropertyType)) continue;
                // An overriding property is met again at the derived level. The base entry stays,
                // and its reflection calls still reach the override.
                if (list.Exists(m => m.Name == p.Name)) continue;
                list.Add(new SerializedMember { Name = p.Name, Type = p.PropertyType, Get = p.GetValue, Set = p.SetValue });
            }
        }
        return list.ToArray();
    }

    private static SerializedMember[] TransformMembers(Type t)
    {
        // Rotation has two spellings. Capture writes LocalRotation alone, because LocalEulerAngles
        // is marked as not written, but a template may supply the angles instead.
        var list = new List<SerializedMember>
        {
            Prop<Transform, Vector3>("LocalPosition", x => x.LocalPosition, (x, v) => x.LocalPosition = v),
            Prop<Transform, Quaternion>("LocalRotation", x => x.LocalRotation, (x, v) => x.LocalRotation = v),
            Prop<Transform, Vector3>("LocalEulerAngles", x => x.LocalEulerAngles, (x, v) => x.LocalEulerAngles = v, written: false),
            Prop<Transform, Vector3>("LocalScale", x => x.LocalScale, (x, v) => x.LocalScale = v),
        };
        if (typeof(RectTransform).IsAssignableFrom(t))
        {
            list.Add(Prop<RectTransform, Vector2>("AnchorMin", x => x.AnchorMin, (x, v) => x.AnchorMin = v));
            list.Add(Prop<RectTransform, Vector2>("AnchorMax", x => x.AnchorMax, (x, v) => x.AnchorMax = v));
            list.Add(Prop<RectTransform, Vector2>("Pivot", x => x.Pivot, (x, v) => x.Pivot = v));
            list.Add(Prop<RectTransform, Vector2>("AnchoredPosition", x => x.AnchoredPosition, (x, v) => x.AnchoredPosition = v));
            list.Add(Prop<RectTransform, Vector2>("SizeDelta", x => x.SizeDelta, (x, v) => x.SizeDelta = v));
        }
        return list.ToArray();
    }

    /// <summary>
    /// The typed accessors are wrapped to take objects. A null cast to a value type such as Vector3
    /// would throw; the instantiator avoids that by turning null into a default value first.
    /// </summary>
    private static SerializedMember Prop<TOwner, TValue>(string name, Func<TOwner, TValue> get, Action<TOwner, TValue> set, bool written = true) =>
        new() { Name = name, Type = typeof(TValue), Get = o => get((TOwner)o), Set = (o, v) => set((TOwner)o, (TValue)v!), Written = written };
}
