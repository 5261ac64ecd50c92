/*
 * Turns Lua tables into protobuf messages and back, driven by the field descriptions in a
 * PbRegistry. Encode looks up each described field in the table and hands it to WriteField,
 * WriteMap or WriteScalar; nested messages call Encode again one or more levels deeper. Decode
 * goes the other way: it reads key after key from a PbReader, and ReadValue, ReadMapEntry and
 * ListOf put the results into a new table, calling Decode again for nested messages. Everything in
 * between lives on the Lua stack, so each helper has to leave a known number of values there. Bad
 * input is reported by throwing LuaModuleException, which may leave extra stack values and a
 * partly written PbWriter behind.
 */
using FieldType = Google.Protobuf.Reflection.FieldDescriptorProto.Type;

namespace Client.Library.LuaBinding;

/// <summary>Encodes a Lua table to protobuf bytes and decodes bytes to a Lua table by a loaded message type.</summary>
/// <remarks>
/// Every field present in the table is written, zero values too; absent (nil) fields are not. Fields go out in
/// field-number order; repeated fields are written unpacked unless the descriptor says [packed=true]; map entries in
/// key order with both key and value. Reading accepts packed and unpacked repeated scalars and skips unknown fields.
/// </remarks>
internal static unsafe class PbCodec
{
    /// <summary>
    /// Levels 0 to 100 pass and 101 throws, in both directions. The limit turns a self-referencing
    /// table or deeply nested data into an ordinary error; a real stack overflow could not be
    /// caught and would end the process.
    /// </summary>
    private const int MaxDepth = 100;

    /// <summary>
    /// Appends the fields of the table at stack index table to w, without an outer tag or length; a
    /// caller that nests the message adds those. On normal return the Lua stack is as high as it
    /// was on entry. Table keys that match no field of the type are ignored, since the loop runs
    /// over the type's fields and not over the table.
    /// </summary>
    public static void Encode(IntPtr L, PbRegistry reg, PbType type, int table, PbWriter w, int depth = 0)
    {
        if (depth > MaxDepth) throw new LuaModuleException("message nested too deep (or a table holds itself)");
        // Reserved again at each level, because the values of the enclosing messages stay on the
        // stack while a nested one is written.
        ModuleStack.CheckStack(L, 8);
        foreach (var f in type.Fields)
        {
            // The lookup pushes a value even when the field is absent, so the nil has to be popped
            // too before going on.
            if (ModuleStack.RawGetField(L, table, f.NameBytes) == LuaApi.TNil)
            {
                LuaApi.Pop(L, 1);
                continue;
            }
            int v = LuaApi.lua_gettop(L);
            if (!f.Repeated) WriteField(L, reg, type, f, v, w, depth);
            else
            {
                if (LuaApi.lua_type(L, v) != LuaApi.TTable) throw FieldError(type, f, "table expected, got " + ModuleStack.TypeName(L, v));
                // A map is a repeated message field on the wire, so it has to be recognised before
                // the list branches, which would read it by positions 1 to n.
                if (f.IsMessage && reg.TypeOf(f).IsMapEntry) WriteMap(L, reg, type, f, v, w, depth);
                else if (f.Packed && f.IsPackable)
                {
                    // The raw length ignores a __len metamethod. It is the element count for a
                    // list without holes; with holes Lua may give a shorter border, or the loop
                    // may reach a nil and fail the type check.
                    long n = (long)LuaApi.lua_rawlen(L, v);
                    // An empty packed list writes nothing at all, not even a tag. Decode still
                    // returns an empty table for it, because it fills in missing repeated fields
                    // at the end.
                    if (n > 0)
                    {
                        w.Tag(f.Number, 2);
                        // The byte length precedes the elements but is known only after they are
                        // written, so BeginLength and EndLength must enclose them as a pair, with
                        // start passed from one to the other.
                        int start = w.BeginLength();
                        for (long i = 1; i <= n; i++)
                        {
                            LuaApi.lua_rawgeti(L, v, i);
                            WriteScalar(L, reg, type, f, LuaApi.lua_gettop(L), w);
                            LuaApi.Pop(L, 1);
                        }
                        w.EndLength(start);
                    }
                }
                else
                {
                    long n = (long)LuaApi.lua_rawlen(L, v);
                    for (long i = 1; i <= n; i++)
                    {
                        LuaApi.lua_rawgeti(L, v, i);
                        WriteField(L, reg, type, f, LuaApi.lua_gettop(L), w, depth);
                        LuaApi.Pop(L, 1);
                    }
                }
            }
            LuaApi.Pop(L, 1);
        }
    }

    /// <summary>
    /// Writes one complete tag and value: a singular field, one element of an unpacked list, or the
    /// key or value of a map entry. It leaves the value at idx on the stack for the caller to pop.
    /// </summary>
    private static void WriteField(IntPtr L, PbRegistry reg, PbType owner, PbField f, int idx, PbWriter w, int depth)
    {
        if (f.IsMessage)
        {
            if (LuaApi.lua_type(L, idx) != LuaApi.TTable) throw FieldError(owner, f, "table expected, got " + ModuleStack.TypeName(L, idx));
            w.Tag(f.Number, 2);
            int start = w.BeginLength();
            Encode(L, reg, reg.TypeOf(f), idx, w, depth + 1);
            w.EndLength(start);
            return;
        }
        w.Tag(f.Number, WireType(f.Type));
        WriteScalar(L, reg, owner, f, idx, w);
    }

    /// <summary>
    /// Writes each pair as its own length-delimited record with the key as field 1 and the value as
    /// field 2. The index map must be absolute, because it is used while further values lie above
    /// it. Going through WriteField adds a level, so a message value in a map of the root message
    /// (depth 0) is encoded at depth 2.
    /// </summary>
    private static void WriteMap(IntPtr L, PbRegistry reg, PbType owner, PbField f, int map, PbWriter w, int depth)
    {
        var entry = reg.TypeOf(f);
        if (!entry.ByNumber.TryGetValue(1, out var keyField) || !entry.ByNumber.TryGetValue(2, out var valueField))
            throw FieldError(owner, f, "map entry type has no key or value");
        // keys are copied to a scratch table and written in a stable order: numbers, then booleans, then texts
        LuaApi.lua_createtable(L, 0, 0);
        int scratch = LuaApi.lua_gettop(L);
        // Number and Text serve for sorting only. Slot leads back to the original Lua key in the
        // scratch table, so a 64-bit integer key beyond 2^53 is written exactly although its sort
        // value is a double.
        var keys = new List<(int Kind, double Number, string Text, long Slot)>();
        LuaApi.lua_pushnil(L);
        long slot = 0;
        while (LuaApi.lua_next(L, map) != 0)
        {
            // Drops the value and keeps the key on top, where the next lua_next call needs it.
            LuaApi.Pop(L, 1);
            int kt = LuaApi.lua_type(L, -1);
            // Text is requested only for keys that already are strings; converting a number key to
            // a string in place would confuse lua_next. Booleans sort by 0 and 1, so false comes
            // before true.
            keys.Add(kt switch
            {
                LuaApi.TNumber => (0, LuaApi.lua_tonumberx(L, -1, null), "", ++slot),
                LuaApi.TBoolean => (1, LuaApi.lua_toboolean(L, -1), "", ++slot),
                LuaApi.TString => (2, 0, ModuleStack.Text(L, -1), ++slot),
                _ => throw FieldError(owner, f, "map key of type " + ModuleStack.TypeName(L, -1)),
            });
            // lua_rawseti pops what it stores, so a copy is stored and the key itself stays for
            // lua_next.
            LuaApi.lua_pushvalue(L, -1);
            LuaApi.lua_rawseti(L, scratch, slot);
        }
        // Numbers compare by value and texts by UTF-16 code unit, independent of culture: 2 comes
        // before 10, and "B" (66) before "b" (98).
        keys.Sort((a, b) => a.Kind != b.Kind ? a.Kind.CompareTo(b.Kind) : a.Kind == 2 ? string.CompareOrdinal(a.Text, b.Text) : a.Number.CompareTo(b.Number));
        foreach (var k in keys)
        {
            LuaApi.lua_rawgeti(L, scratch, k.Slot);
            int ki = LuaApi.lua_gettop(L);
            // lua_rawget replaces the key on top with the value, so a copy is used up and the key
            // stays at ki for writing.
            LuaApi.lua_pushvalue(L, ki);
            LuaApi.lua_rawget(L, map);
            int vi = LuaApi.lua_gettop(L);
            w.Tag(f.Number, 2);
            int start = w.BeginLength();
            WriteField(L, reg, entry, keyField, ki, w, depth + 1);
            WriteField(L, reg, entry, valueField, vi, w, depth + 1);
            w.EndLength(start);
            LuaApi.Pop(L, 2);
        }
        LuaApi.Pop(L, 1);
    }

    /// <summary>
    /// Writes the bare value without a tag, which lets packed lists call it directly. The type is
    /// checked against the field before the value's bytes are written.
    /// </summary>
    private static void WriteScalar(IntPtr L, PbRegistry reg, PbType owner, PbField f, int idx, PbWriter w)
    {
        switch (f.Type)
        {
            // The cast through long extends the sign to 64 bits, so -1 becomes a varint of ten
            // bytes. The sint32 case below maps -1 to 1 by zigzag and needs one byte.
            case FieldType.TypeInt32: w.Varint((ulong)(long)Int32Of(L, owner, f, idx)); break;
            case FieldType.TypeSint32: w.Varint(PbWriter.ZigZag32(Int32Of(L, owner, f, idx))); break;
            case FieldType.TypeSfixed32: w.Fixed32((uint)Int32Of(L, owner, f, idx)); break;
            case FieldType.TypeUint32: w.Varint(UInt32Of(L, owner, f, idx)); break;
            case FieldType.TypeFixed32: w.Fixed32(UInt32Of(L, owner, f, idx)); break;
            // Lua integers are signed 64-bit, so a uint64 of 2^63 or more is a negative number in
            // Lua. Its bits go out unchanged, and ReadValue returns the same negative number.
            case FieldType.TypeInt64: case FieldType.TypeUint64: w.Varint((ulong)Int64Of(L, owner, f, idx)); break;
            case FieldType.TypeSint64: w.Varint(PbWriter.ZigZag64(Int64Of(L, owner, f, idx))); break;
            case FieldType.TypeFixed64: case FieldType.TypeSfixed64: w.Fixed64((ulong)Int64Of(L, owner, f, idx)); break;
            // The Lua double is rounded to single precision here, so 0.1 reads back as a slightly
            // different number.
            case FieldType.TypeFloat: w.Fixed32((uint)BitConverter.SingleToInt32Bits((float)NumberOf(L, owner, f, idx))); break;
            case FieldType.TypeDouble: w.Fixed64((ulong)BitConverter.DoubleToInt64Bits(NumberOf(L, owner, f, idx))); break;
            case FieldType.TypeBool:
                if (LuaApi.lua_type(L, idx) != LuaApi.TBoolean) throw FieldError(owner, f, "boolean expected, got " + ModuleStack.TypeName(L, idx));
                w.Varint(LuaApi.lua_toboolean(L, idx) != 0 ? 1UL : 0UL);
                break;
            case FieldType.TypeString: case FieldType.TypeBytes:
                if (!ModuleStack.IsString(L, idx)) throw FieldError(owner, f, "string expected, got " + ModuleStack.TypeName(L, idx));
                w.LengthDelimited(ModuleStack.Bytes(L, idx));
                break;
            case FieldType.TypeEnum:
                w.Varint((ulong)(long)EnumOf(L, reg, owner, f, idx));
                break;
            default: throw FieldError(owner, f, "unsupported field type " + f.Type);
        }
    }

    /// <summary>
    /// Accepts a value name or a number. A name must exist in the enum, while a number only has to
    /// fit int32 and may be one the enum does not declare.
    /// </summary>
    private static int EnumOf(IntPtr L, PbRegistry reg, PbType owner, PbField f, int idx)
    {
        if (ModuleStack.IsString(L, idx))
        {
            var name = ModuleStack.Text(L, idx);
            if (reg.TypeOf(f).ValueOf.TryGetValue(name, out var n)) return n;
            throw FieldError(owner, f, $"'{name}' is not a value of enum {f.TypeName}");
        }
        return Int32Of(L, owner, f, idx);
    }

    /// <summary>
    /// The range is checked on the long before the cast, which would otherwise wrap silently:
    /// 2147483648 would turn into -2147483648.
    /// </summary>
    private static int Int32Of(IntPtr L, PbType owner, PbField f, int idx)
    {
        long v = Int64Of(L, owner, f, idx);
        if (v < int.MinValue || v > int.MaxValue) throw FieldError(owner, f, $"number {v} out of range for {f.TypeText}");
        return (int)v;
    }

    /// <summary>
    /// Accepts 0 to 4294967295; a negative number is an error and is not wrapped.
    /// </summary>
    private static uint UInt32Of(IntPtr L, PbType owner, PbField f, int idx)
    {
        long v = Int64Of(L, owner, f, idx);
        if (v < 0 || v > uint.MaxValue) throw FieldError(owner, f, $"number {v} out of range for {f.TypeText}");
        return (uint)v;
    }

    private static long Int64Of(IntPtr L, PbType owner, PbField f, int idx)
    {
        if (ModuleStack.TryInteger(L, idx, out var v)) return v;
        // Tells a number that is no usable integer ("integer expected, got 1.5") from a value of
        // another type ("number expected, got table").
        throw FieldError(owner, f, (LuaApi.lua_type(L, idx) == LuaApi.TNumber ? "integer" : "number") + " expected, got " + Describe(L, idx));
    }

    private static double NumberOf(IntPtr L, PbType owner, PbField f, int idx)
    {
        // The strict type test comes first because lua_tonumberx would also convert a numeric
        // string such as "1.5".
        if (LuaApi.lua_type(L, idx) != LuaApi.TNumber) throw FieldError(owner, f, "number expected, got " + ModuleStack.TypeName(L, idx));
        return LuaApi.lua_tonumberx(L, idx, null);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point in messages the same on every machine.
    /// </summary>
    private static string Describe(IntPtr L, int idx) =>
        LuaApi.lua_type(L, idx) == LuaApi.TNumber ? LuaApi.lua_tonumberx(L, idx, null).ToString("R", System.Globalization.CultureInfo.InvariantCulture) : ModuleStack.TypeName(L, idx);

    private static LuaModuleException FieldError(PbType owner, PbField f, string what) => new($"field '{owner.FullName}.{f.Name}': {what}");

    /// <summary>
    /// Types not listed, such as the plain integers, bool and enum, fall to 0, the varint type.
    /// Encode puts this number into the tag and Decode compares it with the received one, so both
    /// sides have to share this mapping.
    /// </summary>
    public static int WireType(FieldType t) => t switch
    {
        FieldType.TypeDouble or FieldType.TypeFixed64 or FieldType.TypeSfixed64 => 1,
        FieldType.TypeString or FieldType.TypeBytes or FieldType.TypeMessage => 2,
        FieldType.TypeFloat or FieldType.TypeFixed32 or FieldType.TypeSfixed32 => 5,
        _ => 0,
    };

    /// <summary>Pushes a new table decoded from data as the message type.</summary>
    public static void Decode(IntPtr L, PbRegistry reg, PbType type, ReadOnlySpan<byte> data, int depth = 0)
    {
        // Checked before the table is created; each nested message or message-valued map entry
        // adds one level.
        if (depth > MaxDepth) throw new LuaModuleException("message nested too deep");
        ModuleStack.CheckStack(L, 8);
        ModuleStack.CheckMemory(L);
        LuaApi.lua_createtable(L, 0, type.Fields.Count);
        int t = LuaApi.lua_gettop(L);
        var r = new PbReader(data);
        while (!r.AtEnd)
        {
            // The low three bits hold the wire type and the rest the field number: key 26 gives
            // wire type 2 and field 3.
            ulong key = r.Varint();
            int wt = (int)(key & 7);
            ulong number = key >> 3;
            // The upper limit also protects the cast to int below, where field number 4294967297
            // would otherwise wrap to 1 and hit the wrong field.
            if (number == 0 || number > int.MaxValue) throw new LuaModuleException($"invalid field number {number} in {type.FullName}");
            if (!type.ByNumber.TryGetValue((int)number, out var f))
            {
                // The payload must be consumed even though it is not wanted, so that the next
                // round starts on a key.
                r.Skip(wt);
                continue;
            }
            if (f.Repeated && f.IsMessage && reg.TypeOf(f).IsMapEntry)
            {
                if (wt != 2) throw WireMismatch(type, f, wt);
                // Leaves the map table on top of the stack, where ReadMapEntry expects it.
                ListOf(L, t, f);
                ReadMapEntry(L, reg, type, f, r.LengthDelimited(), depth);
                LuaApi.Pop(L, 1);
            }
            else if (f.Repeated)
            {
                int list = ListOf(L, t, f);
                // Records of one repeated field may be spread over the message, so new elements go
                // after those already there: with two elements present, a packed record of three
                // fills slots 3 to 5.
                long n = (long)LuaApi.lua_rawlen(L, list);
                if (wt == 2 && f.IsPackable)
                {
                    var packed = new PbReader(r.LengthDelimited());
                    // Packed elements carry no keys of their own, so their wire type comes from
                    // the field. The wire type 2 of the record describes only the block as a
                    // whole.
                    int inner = WireType(f.Type);
                    while (!packed.AtEnd)
                    {
                        ReadValue(L, reg, type, f, ref packed, inner, depth);
                        LuaApi.lua_rawseti(L, list, ++n);
                    }
                }
                else
                {
                    if (wt != WireType(f.Type)) throw WireMismatch(type, f, wt);
                    ReadValue(L, reg, type, f, ref r, wt, depth);
                    LuaApi.lua_rawseti(L, list, n + 1);
                }
                LuaApi.Pop(L, 1);
            }
            else
            {
                if (wt != WireType(f.Type)) throw WireMismatch(type, f, wt);
                ReadValue(L, reg, type, f, ref r, wt, depth);
                // When a singular field occurs more than once, the last value replaces the earlier
                // one.
                ModuleStack.RawSetField(L, t, f.NameBytes);
            }
        }
        // Runs after all the data is read, when it is known which fields are missing. Repeated
        // fields and maps become empty tables whatever the settings, scalars and enums get
        // defaults only with UseDefaultValues, and an absent singular message stays nil.
        foreach (var f in type.Fields)
        {
            if (f.Repeated)
            {
                if (ModuleStack.RawGetField(L, t, f.NameBytes) == LuaApi.TNil)
                {
                    LuaApi.lua_createtable(L, 0, 0);
                    ModuleStack.RawSetField(L, t, f.NameBytes);
                }
                // RawSetField has already popped the new table, so this removes the looked-up nil
                // or the existing list.
                LuaApi.Pop(L, 1);
            }
            else if (reg.UseDefaultValues && !f.IsMessage)
            {
                if (ModuleStack.RawGetField(L, t, f.NameBytes) == LuaApi.TNil)
                {
                    PushDefault(L, reg, f);
                    ModuleStack.RawSetField(L, t, f.NameBytes);
                }
                LuaApi.Pop(L, 1);
            }
        }
    }

    /// <summary>Pushes the zero value of a scalar or enum field (the enum's first value, by name when names are on).</summary>
    public static void PushDefault(IntPtr L, PbRegistry reg, PbField f)
    {
        // Exactly one value is pushed in every case, nil for a message included; ReadMapEntry
        // relies on this for its two fixed slots.
        switch (f.Type)
        {
            case FieldType.TypeBool: LuaApi.lua_pushboolean(L, 0); break;
            case FieldType.TypeString: case FieldType.TypeBytes: ModuleStack.Push(L, ReadOnlySpan<byte>.Empty); break;
            case FieldType.TypeFloat: case FieldType.TypeDouble: LuaApi.lua_pushnumber(L, 0.0); break;
            case FieldType.TypeEnum:
                var e = reg.TypeOf(f);
                // An enum without values gives 0. Otherwise the first entry decides, even if its
                // number is not 0.
                if (e.Values.Count == 0) LuaApi.lua_pushinteger(L, 0);
                else if (reg.EnumAsName) ModuleStack.Push(L, e.Values[0].Name);
                else LuaApi.lua_pushinteger(L, e.Values[0].Number);
                break;
            case FieldType.TypeMessage: LuaApi.lua_pushnil(L); break;
            default: LuaApi.lua_pushinteger(L, 0); break;
        }
    }

    /// <summary>Pushes t[f] (created as an empty table when absent) and returns its index.</summary>
    private static int ListOf(IntPtr L, int t, PbField f)
    {
        if (ModuleStack.RawGetField(L, t, f.NameBytes) != LuaApi.TTable)
        {
            LuaApi.Pop(L, 1);
            LuaApi.lua_createtable(L, 0, 0);
            // RawSetField pops one reference, so a second one is pushed first and remains for the
            // caller, who has to pop it.
            LuaApi.lua_pushvalue(L, -1);
            ModuleStack.RawSetField(L, t, f.NameBytes);
        }
        return LuaApi.lua_gettop(L);
    }

    /// <summary>
    /// Reads one key/value record into the map table on top of the stack and leaves just that table
    /// there. A key that came before gets the newer value.
    /// </summary>
    private static void ReadMapEntry(IntPtr L, PbRegistry reg, PbType owner, PbField f, ReadOnlySpan<byte> data, int depth)
    {
        int map = LuaApi.lua_gettop(L);
        var entry = reg.TypeOf(f);
        if (!entry.ByNumber.TryGetValue(1, out var kf) || !entry.ByNumber.TryGetValue(2, out var vf))
            throw FieldError(owner, f, "map entry type has no key or value");
        int top = LuaApi.lua_gettop(L);
        // The sender may leave out the key or the value, so slots top + 1 and top + 2 start with
        // defaults, regardless of UseDefaultValues. A missing message value becomes an empty
        // table, because storing nil would drop the pair.
        PushDefault(L, reg, kf);
        if (vf.IsMessage) LuaApi.lua_createtable(L, 0, 0); else PushDefault(L, reg, vf);
        var r = new PbReader(data);
        while (!r.AtEnd)
        {
            ulong key = r.Varint();
            int wt = (int)(key & 7);
            var which = (key >> 3) switch { 1 => kf, 2 => vf, _ => null };
            if (which is null) { r.Skip(wt); continue; }
            if (wt != WireType(which.Type)) throw WireMismatch(entry, which, wt);
            ReadValue(L, reg, entry, which, ref r, wt, depth);
            // Moves the value just read into its slot, so the fields may come in either order and
            // a repeated one overwrites the former.
            ModuleStack.Replace(L, which == kf ? top + 1 : top + 2);
        }
        // Takes the key from below the value and pops both, which is why the key slot must come
        // first.
        LuaApi.lua_rawset(L, map);
    }

    /// <summary>
    /// Reads one value of the field's type and pushes exactly one Lua value. The caller must have
    /// matched the wire type already, as the switch goes by the field type alone. The owner is used
    /// for error texts.
    /// </summary>
    private static void ReadValue(IntPtr L, PbRegistry reg, PbType owner, PbField f, ref PbReader r, int wt, int depth)
    {
        switch (f.Type)
        {
            // The cast keeps the low 32 bits, which undoes the sign extension of the writer: the
            // ten-byte varint of -1 becomes -1 again.
            case FieldType.TypeInt32: LuaApi.lua_pushinteger(L, (int)r.Varint()); break;
            case FieldType.TypeInt64: case FieldType.TypeUint64: LuaApi.lua_pushinteger(L, (long)r.Varint()); break;
            case FieldType.TypeUint32: LuaApi.lua_pushinteger(L, (uint)r.Varint()); break;
            case FieldType.TypeSint32: LuaApi.lua_pushinteger(L, PbReader.UnZigZag32((uint)r.Varint())); break;
            case FieldType.TypeSint64: LuaApi.lua_pushinteger(L, PbReader.UnZigZag64(r.Varint())); break;
            case FieldType.TypeBool: LuaApi.lua_pushboolean(L, r.Varint() != 0 ? 1 : 0); break;
            // Pushed unsigned, so four 0xFF bytes give 4294967295; the sfixed32 case below gives
            // -1 for them.
            case FieldType.TypeFixed32: LuaApi.lua_pushinteger(L, r.Fixed32()); break;
            case FieldType.TypeSfixed32: LuaApi.lua_pushinteger(L, (int)r.Fixed32()); break;
            case FieldType.TypeFixed64: case FieldType.TypeSfixed64: LuaApi.lua_pushinteger(L, (long)r.Fixed64()); break;
            case FieldType.TypeFloat: LuaApi.lua_pushnumber(L, BitConverter.Int32BitsToSingle((int)r.Fixed32())); break;
            case FieldType.TypeDouble: LuaApi.lua_pushnumber(L, BitConverter.Int64BitsToDouble((long)r.Fixed64())); break;
            case FieldType.TypeString: case FieldType.TypeBytes: ModuleStack.Push(L, r.LengthDelimited()); break;
            case FieldType.TypeEnum:
                int n = (int)r.Varint();
                // A number without a name in the enum is passed on as an integer even when names
                // are on, so values unknown to the loaded type are not lost.
                if (reg.EnumAsName && reg.TypeOf(f).NameOf.TryGetValue(n, out var name)) ModuleStack.Push(L, name);
                else LuaApi.lua_pushinteger(L, n);
                break;
            case FieldType.TypeMessage: Decode(L, reg, reg.TypeOf(f), r.LengthDelimited(), depth + 1); break;
            default: throw FieldError(owner, f, "unsupported field type " + f.Type);
        }
    }

    private static LuaModuleException WireMismatch(PbType owner, PbField f, int wt) =>
        new($"field '{owner.FullName}.{f.Name}': wire type {wt} does not fit {f.TypeText}");
}
