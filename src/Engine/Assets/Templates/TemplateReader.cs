/*
 * Turns template text into a TemplateNode tree, or inspects the text without building one. The
 * three entry points first parse the text into a JsonDocument under the same options. Read then
 * descends through ReadNode, ReadComponent and ReadValue, passing along the asset resolver and the
 * source label, while ReferencedAssetNames and Validate walk the raw JSON and resolve neither
 * types nor assets. A node's component of unknown type, or an unknown member of it, is logged and
 * dropped, but a value that does not fit its member ends the read with a FormatException.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Reads the template text format (indented JSON of nodes, components and typed member values) into a tree.</summary>
public static class TemplateReader
{
    private static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Parses a template; asset references are resolved through <paramref name="resolveAsset"/>.</summary>
    public static TemplateNode Read(string text, Func<string, Type, EngineObject?>? resolveAsset = null, string source = "template")
    {
        // The document is disposed on return, so the tree must not keep a JsonElement; values are
        // copied out as .NET objects while reading.
        using var doc = ParseDocument(text, source);
        var ctx = new Ctx(resolveAsset ?? ((n, t) => BuiltinResources.Load(n, t)), source);
        return ReadNode(doc.RootElement, ctx, "");
    }

    /// <summary>The asset names a template refers to, without resolving them (the bundle builder's dependency scan).</summary>
    public static IReadOnlyCollection<string> ReferencedAssetNames(string text, string source = "template")
    {
        using var doc = ParseDocument(text, source);
        // A name used ten times is listed once, and ordinal sorting gives the same order under any
        // culture.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        Collect(doc.RootElement, names);
        return names;
    }

    /// <summary>Checks the structure of a template without needing its component types; throws <see cref="FormatException"/>.</summary>
    public static void Validate(string text, string source = "template")
    {
        using var doc = ParseDocument(text, source);
        ValidateNode(doc.RootElement, source, "");
    }

    private static JsonDocument ParseDocument(string text, string source)
    {
        try { return JsonDocument.Parse(text, s_options); }
        catch (JsonException e) { throw new FormatException($"{source}: not a template ({e.Message})", e); }
    }

    private static void ValidateNode(JsonElement e, string source, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: node {Show(path)} is not an object");
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: components of {Show(path)} is not a list");
            // An entry needs only a string under type. The name is not looked up and the fields
            // are not opened, so a wrong member value passes here and is found by Read.
            foreach (var c in comps.EnumerateArray())
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String)
                    throw new FormatException($"{source}: a component of {Show(path)} has no type");
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: children of {Show(path)} is not a list");
            // The path is built before the child is checked, so NameOf has to cope with any shape:
            // a child that is the number 5 is reported as node /?.
            foreach (var c in children.EnumerateArray()) ValidateNode(c, source, path + "/" + NameOf(c));
        }
    }

    private static string NameOf(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "?";

    private static string Show(string path) => path.Length == 0 ? "(root)" : path;

    /// <summary>
    /// Goes by shape alone: an object anywhere in the document with a string under asset adds that
    /// string, and its own values are still searched. This reaches references nested in lists and
    /// structs without knowing member types.
    /// </summary>
    private static void Collect(JsonElement e, SortedSet<string> names)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (e.TryGetProperty("asset", out var a) && a.ValueKind == JsonValueKind.String) names.Add(a.GetString()!);
                foreach (var p in e.EnumerateObject()) Collect(p.Value, names);
                break;
            case JsonValueKind.Array:
                foreach (var i in e.EnumerateArray()) Collect(i, names);
                break;
        }
    }

    private sealed record Ctx(Func<string, Type, EngineObject?> Resolve, string Source);

    private static TemplateNode ReadNode(JsonElement e, Ctx ctx, string path)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{ctx.Source}: node {Show(path)} is not an object");
        var node = new TemplateNode();
        // Properties left out keep the TemplateNode defaults, which TemplateWriter relies on when
        // it omits them. An explicit null gives an empty name or the Untagged tag, but throws for
        // active and layer.
        if (e.TryGetProperty("name", out var n)) node.Name = n.GetString() ?? "";
        if (e.TryGetProperty("active", out var a)) node.Active = a.GetBoolean();
        if (e.TryGetProperty("layer", out var l)) node.Layer = l.GetInt32();
        if (e.TryGetProperty("tag", out var t)) node.Tag = t.GetString() ?? "Untagged";
        // Used for messages only: the root has an empty path and is shown by its name, while its
        // child Arm is shown as /Arm.
        var here = path.Length == 0 ? node.Name : path;
        if (e.TryGetProperty("components", out var comps))
            foreach (var c in comps.EnumerateArray())
            {
                var comp = ReadComponent(c, ctx, here);
                if (comp is not null) node.Components.Add(comp);
            }
        if (e.TryGetProperty("children", out var children))
            foreach (var c in children.EnumerateArray())
            {
                var child = ReadNode(c, ctx, path + "/" + NameOf(c));
                node.Children.Add(child);
            }
        return node;
    }

    private static TemplateComponent? ReadComponent(JsonElement e, Ctx ctx, string where)
    {
        // A missing or null type becomes an empty name, for which TypeNames.Resolve returns null,
        // so it takes the same route as an unknown type.
        var typeName = e.TryGetProperty("type", out var tn) ? tn.GetString() ?? "" : "";
        var type = TypeNames.Resolve(typeName);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            EngineLog.Warning("{0}: the component type {1} on {2} is missing; the component is left out", ctx.Source, typeName, where);
            return null;
        }
        var comp = new TemplateComponent(type);
        if (!e.TryGetProperty("fields", out var fields)) return comp;
        foreach (var f in fields.EnumerateObject())
        {
            // The text does not state member types, so the declared type found here decides how
            // the JSON is read. An unknown member costs only itself, unlike one in a struct value,
            // which throws.
            var m = SerializedMembers.Find(type, f.Name);
            if (m is null)
            {
                EngineLog.Warning("{0}: {1} has no stored member {2} (on {3})", ctx.Source, type.Name, f.Name, where);
                continue;
            }
            comp.Fields.Add(new(f.Name, ReadValue(f.Value, m.Type, ctx, $"{where}.{type.Name}.{f.Name}")));
        }
        return comp;
    }

    /// <summary>
    /// Adds the place of the value to errors. List items and struct fields come back through here,
    /// so a bad third item is wrapped once with [2] and again for the list, the outer place first
    /// in the message.
    /// </summary>
    private static object? ReadValue(JsonElement e, Type t, Ctx ctx, string where)
    {
        // JsonElement getters throw InvalidOperationException for the wrong JSON kind and
        // FormatException for a number that does not fit; Enum.Parse throws ArgumentException for
        // an unknown name.
        try { return ReadValueCore(e, t, ctx, where); }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or OverflowException or ArgumentException or KeyNotFoundException)
        {
            throw new FormatException($"{ctx.Source}: bad value for {where}: {ex.Message}", ex);
        }
    }

    private static object? ReadValueCore(JsonElement e, Type t, Ctx ctx, string where)
    {
        // Comes first because the number and array readers below reject null: an int member gets
        // 0, a reference type gets null.
        if (e.ValueKind == JsonValueKind.Null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        if (t == typeof(string)) return e.GetString();
        if (t == typeof(bool)) return e.GetBoolean();
        if (t.IsEnum)
            return e.ValueKind == JsonValueKind.String ? Enum.Parse(t, e.GetString()!, ignoreCase: true) : Enum.ToObject(t, e.GetInt64());
        // Must stay above the primitive check, because Number has no case for float and would
        // throw.
        if (t == typeof(float)) return (float)e.GetDouble();
        if (t.IsPrimitive) return Number(e, t);
        if (t == typeof(Vector2)) { var f = Floats(e, 2); return new Vector2(f[0], f[1]); }
        if (t == typeof(Vector3)) { var f = Floats(e, 3); return new Vector3(f[0], f[1], f[2]); }
        if (t == typeof(Vector4)) { var f = Floats(e, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Quaternion)) { var f = Floats(e, 4); return new Quaternion(f[0], f[1], f[2], f[3]); }
        if (t == typeof(Rect)) { var f = Floats(e, 4); return new Rect(f[0], f[1], f[2], f[3]); }
        // Three numbers mean full alpha: [1, 0, 0] reads like [1, 0, 0, 1].
        if (t == typeof(Color)) { var f = Floats(e, 4, 3); return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f); }
        if (t == typeof(Color32))
        {
            // Channels are bytes here, so a missing alpha is 255 instead of 1. The cast drops
            // fractions: 127.9 becomes 127.
            var f = Floats(e, 4, 3);
            return new Color32((byte)f[0], (byte)f[1], (byte)f[2], f.Length > 3 ? (byte)f[3] : (byte)255);
        }
        // Tested before lists and structs, so an engine object is read as a reference and not by
        // its fields.
        if (typeof(EngineObject).IsAssignableFrom(t)) return ReadReference(e, t, ctx, where);
        if (SerializedMembers.ListElement(t) is { } elem)
        {
            if (e.ValueKind != JsonValueKind.Array) throw new FormatException("expected a list");
            var items = new List<object?>();
            var i = 0;
            foreach (var item in e.EnumerateArray()) items.Add(ReadValue(item, elem, ctx, $"{where}[{i++}]"));
            return new TemplateList(elem, items);
        }
        if (SerializedMembers.IsPlainStruct(t))
        {
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException("expected an object");
            var fields = new List<KeyValuePair<string, object?>>();
            foreach (var p in e.EnumerateObject())
            {
                var m = SerializedMembers.Find(t, p.Name) ?? throw new FormatException($"{t.Name} has no field {p.Name}");
                fields.Add(new(p.Name, ReadValue(p.Value, m.Type, ctx, $"{where}.{p.Name}")));
            }
            // No struct instance is built; fields the JSON does not name are simply absent from
            // the list.
            return new TemplateStruct(t, fields);
        }
        throw new FormatException($"{t.Name} values cannot be stored");
    }

    /// <summary>
    /// The casts to object keep each number boxed in its own type; without them the arms would
    /// share the type double and an int member would receive a boxed double. The getters throw when
    /// a number does not fit, such as 300 for a byte. A char is stored as its code, so 65 reads as
    /// 'A'.
    /// </summary>
    private static object Number(JsonElement e, Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.Double => (object)e.GetDouble(),
        TypeCode.Int32 => (object)e.GetInt32(),
        TypeCode.Int64 => (object)e.GetInt64(),
        TypeCode.Int16 => (object)e.GetInt16(),
        TypeCode.UInt16 => (object)e.GetUInt16(),
        TypeCode.UInt32 => (object)e.GetUInt32(),
        TypeCode.UInt64 => (object)e.GetUInt64(),
        TypeCode.Byte => (object)e.GetByte(),
        TypeCode.SByte => (object)e.GetSByte(),
        TypeCode.Char => (object)(char)e.GetUInt16(),
        _ => throw new FormatException($"{t.Name} values cannot be stored"),
    };

    /// <summary>
    /// Without min the length must be exactly n. With n = 4 and min = 3, lengths 3 and 4 pass and 2
    /// or 5 throws, so callers may index up to the minimum and must check the length beyond it.
    /// </summary>
    private static float[] Floats(JsonElement e, int n, int min = -1)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"expected a list of {n} numbers");
        var len = e.GetArrayLength();
        if (len != n && (min < 0 || len < min || len > n)) throw new FormatException($"expected {n} numbers, got {len}");
        var f = new float[len];
        var i = 0;
        foreach (var x in e.EnumerateArray()) f[i++] = (float)x.GetDouble();
        return f;
    }

    /// <summary>
    /// Reads either reference form; asset is tried first and wins when both are present.
    /// </summary>
    private static object? ReadReference(JsonElement e, Type t, Ctx ctx, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException("expected {\"asset\": name} or {\"path\": path}");
        if (e.TryGetProperty("asset", out var a))
        {
            var name = a.GetString() ?? "";
            var found = ctx.Resolve(name, t);
            if (found is null) EngineLog.Warning("{0}: asset {1} for {2} was not found", ctx.Source, name, where);
            // The name is kept even when nothing was found, so TemplateWriter can still write the
            // reference back.
            return new AssetRef(name, found);
        }
        if (e.TryGetProperty("path", out var p))
        {
            Type? compType = null;
            // An explicit component name wins, and an unknown one throws. Otherwise a
            // component-typed member supplies its own type, and for other members the type stays
            // null.
            if (e.TryGetProperty("component", out var c))
                compType = TypeNames.Resolve(c.GetString() ?? "") ?? throw new FormatException($"unknown component type {c.GetString()}");
            else if (typeof(Component).IsAssignableFrom(t)) compType = t;
            var index = e.TryGetProperty("index", out var ix) ? ix.GetInt32() : 0;
            // The node is left null because the target may come later in the text and not be read
            // yet; the path identifies it. A null path becomes "", the root.
            return new LocalRef(null, p.GetString() ?? "", compType, index);
        }
        throw new FormatException("expected {\"asset\": name} or {\"path\": path}");
    }
}
