/*
 * Turns serialized protobuf descriptor sets into message and enum types that can be looked up by
 * full name. Load parses the bytes, walks each file's declarations through AddMessage and AddEnum
 * into a temporary list, and only then publishes that list to the registry. Find and Message
 * answer lookups by name, while TypeOf follows a field to its type and caches the answer in the
 * field. Load, Clear and Remove advance a generation counter that makes those cached answers
 * stale, so new code that changes the type table must advance it too.
 */
using System.Text;
using Google.Protobuf.Reflection;
using ProtoBuf;
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Type;

namespace Client.Library.LuaBinding;

/// <summary>One message or enum type loaded from a descriptor set, by full name without the leading dot.</summary>
internal sealed class PbType
{
    public required string FullName { get; init; }
    public required string BaseName { get; init; }
    public bool IsEnum { get; init; }
    public bool IsMapEntry { get; init; }

    /// <summary>Message fields in field-number order.</summary>
    public List<PbField> Fields { get; } = new();
    /// <summary>
    /// Filled by assignment, so if two fields share a number the later one wins here while Fields
    /// keeps both.
    /// </summary>
    public Dictionary<int, PbField> ByNumber { get; } = new();
    public Dictionary<string, PbField> ByName { get; } = new(StringComparer.Ordinal);

    /// <summary>Enum values: name to number and number to (first) name, in declaration order.</summary>
    public List<(string Name, int Number)> Values { get; } = new();
    public Dictionary<string, int> ValueOf { get; } = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the UTF-8 bytes of each name, encoded once at load. With A = 1 and then B = 1, this
    /// maps 1 to A, while ValueOf maps both names to 1.
    /// </summary>
    public Dictionary<int, byte[]> NameOf { get; } = new();

    public string Kind => IsEnum ? "enum" : IsMapEntry ? "map" : "message";
}

/// <summary>One field of a message type.</summary>
internal sealed class PbField
{
    public required string Name { get; init; }
    public required byte[] NameBytes { get; init; }
    public int Number { get; init; }
    public FieldType Type { get; init; }
    public bool Repeated { get; init; }
    public bool Required { get; init; }
    /// <summary>Written packed only when the descriptor asks for it explicitly; both forms are read.</summary>
    public bool Packed { get; init; }
    /// <summary>The message or enum type's full name without the leading dot.</summary>
    public string? TypeName { get; init; }
    public string? Oneof { get; init; }
    /// <summary>Resolved message or enum type, valid while <see cref="ResolvedIn"/> is the registry's generation.</summary>
    public PbType? Resolved;
    /// <summary>
    /// Starts at -1, which no registry generation equals because they count up from 0, so the first
    /// TypeOf call has to look the type up.
    /// </summary>
    public int ResolvedIn = -1;

    public bool IsMessage => Type == FieldType.TypeMessage;
    public bool IsEnum => Type == FieldType.TypeEnum;

    /// <summary>
    /// Packing joins values without a length for each, so it fits only numeric, bool and enum
    /// types; strings, bytes and messages need their own length.
    /// </summary>
    public bool IsPackable => Type is not (FieldType.TypeString or FieldType.TypeBytes or FieldType.TypeMessage or FieldType.TypeGroup);

    /// <summary>
    /// Named types give their full name with the leading dot put back, such as ".game.Item". For
    /// the others the first four letters, "Type", are cut from the enum member: TypeInt32 becomes
    /// "int32".
    /// </summary>
    public string TypeText => Type switch
    {
        FieldType.TypeMessage or FieldType.TypeEnum => "." + TypeName,
        _ => Type.ToString()[4..].ToLowerInvariant(),
    };

    public string LabelText => Repeated ? (Packed ? "packed" : "repeated") : Required ? "required" : "optional";
}

/// <summary>The types of every descriptor set loaded into one Lua state; a later load replaces types of the same name.</summary>
internal sealed class PbRegistry
{
    private readonly Dictionary<string, PbType> _types = new(StringComparer.Ordinal);
    private int _generation;

    /// <summary>Names in load order, for listing.</summary>
    private readonly List<string> _order = new();

    public bool EnumAsName = true;
    public bool UseDefaultValues;

    /// <summary>
    /// Evaluated lazily against the live list, so adding or removing types during the enumeration
    /// makes it throw. Each name in _order must also be a key of _types.
    /// </summary>
    public IEnumerable<PbType> Types => _order.Select(n => _types[n]);

    /// <summary>Adds every type of a serialized FileDescriptorSet; malformed input throws and adds nothing.</summary>
    public void Load(ReadOnlySpan<byte> data)
    {
        FileDescriptorSet set;
        try { set = Serializer.Deserialize<FileDescriptorSet>(data); }
        catch (Exception e) when (e is ProtoException or EndOfStreamException or InvalidOperationException or ArgumentException or OverflowException)
        {
            throw new LuaModuleException("invalid descriptor set: " + e.Message);
        }
        // Collecting here first keeps a load all-or-nothing: AddMessage can still throw on a group
        // field, and by then the registry is untouched.
        var found = new List<PbType>();
        foreach (var file in set.Files)
        {
            var prefix = string.IsNullOrEmpty(file.Package) ? "" : file.Package + ".";
            foreach (var m in file.MessageTypes) AddMessage(found, prefix, m);
            foreach (var e in file.EnumTypes) AddEnum(found, prefix, e);
        }
        foreach (var t in found)
        {
            // A replaced type keeps its earlier place in the listing; only a new name is appended.
            if (!_types.ContainsKey(t.FullName)) _order.Add(t.FullName);
            _types[t.FullName] = t;
        }
        _generation++;
    }

    public void Clear()
    {
        _types.Clear();
        _order.Clear();
        _generation++;
    }

    public void Remove(string name)
    {
        // Removes just the named type. Types nested in it are separate entries under their own
        // full names and stay.
        if (_types.Remove(Trim(name))) _order.Remove(Trim(name));
        _generation++;
    }

    public PbType? Find(string name) => _types.GetValueOrDefault(Trim(name));

    public PbType Message(string name)
    {
        var t = Find(name);
        // An enum is reported as missing too, so callers can rely on getting a type with message
        // fields.
        if (t is null || t.IsEnum) throw new LuaModuleException($"type '{name}' does not exist");
        return t;
    }

    /// <summary>The message or enum type a field names.</summary>
    public PbType TypeOf(PbField f)
    {
        // The generation must match because a later load may have put a new PbType under the same
        // name. When the lookup below throws, the old cache stays in place but its generation
        // still fails this test.
        if (f.ResolvedIn == _generation && f.Resolved is not null) return f.Resolved;
        f.Resolved = _types.GetValueOrDefault(f.TypeName ?? "") ?? throw new LuaModuleException($"type '{f.TypeName}' of field '{f.Name}' does not exist");
        f.ResolvedIn = _generation;
        return f.Resolved;
    }

    private static string Trim(string name) => name.StartsWith('.') ? name[1..] : name;

    /// <summary>
    /// Adds the message and then recurses, extending the prefix with each level: package "game"
    /// with message Bag and nested message Slot gives "game.Bag" and "game.Bag.Slot".
    /// </summary>
    private static void AddMessage(List<PbType> found, string prefix, DescriptorProto m)
    {
        var t = new PbType { FullName = prefix + m.Name, BaseName = m.Name, IsMapEntry = m.Options?.MapEntry == true };
        foreach (var f in m.Fields.OrderBy(f => f.Number))
        {
            if (f.type == FieldType.TypeGroup) throw new LuaModuleException($"{t.FullName}.{f.Name}: groups are not supported");
            // The type name loses its leading dot so that it matches the registry keys. A proto3
            // optional field gets no oneof name, because its oneof is synthetic and holds only
            // that field; an index beyond the declared oneofs gives null as well.
            var field = new PbField
            {
                Name = f.Name,
                NameBytes = Encoding.UTF8.GetBytes(f.Name),
                Number = f.Number,
                Type = f.type,
                Repeated = f.label == FieldDescriptorProto.Label.LabelRepeated,
                Required = f.label == FieldDescriptorProto.Label.LabelRequired,
                Packed = f.Options is { } o && o.ShouldSerializePacked() && o.Packed,
                TypeName = string.IsNullOrEmpty(f.TypeName) ? null : Trim(f.TypeName),
                Oneof = f.ShouldSerializeOneofIndex() && !f.Proto3Optional && f.OneofIndex < m.OneofDecls.Count ? m.OneofDecls[f.OneofIndex].Name : null,
            };
            t.Fields.Add(field);
            t.ByNumber[field.Number] = field;
            t.ByName[field.Name] = field;
        }
        found.Add(t);
        foreach (var n in m.NestedTypes) AddMessage(found, t.FullName + ".", n);
        foreach (var e in m.EnumTypes) AddEnum(found, t.FullName + ".", e);
    }

    private static void AddEnum(List<PbType> found, string prefix, EnumDescriptorProto e)
    {
        var t = new PbType { FullName = prefix + e.Name, BaseName = e.Name, IsEnum = true };
        foreach (var v in e.Values)
        {
            t.Values.Add((v.Name, v.Number));
            t.ValueOf[v.Name] = v.Number;
            t.NameOf.TryAdd(v.Number, Encoding.UTF8.GetBytes(v.Name));
        }
        found.Add(t);
    }
}
