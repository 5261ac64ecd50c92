/*
 * Converts between values on a Lua stack and UTF-8 JSON bytes. Encoding walks the value
 * recursively through Value and Table into one growing buffer, while decoding pulls tokens from a
 * Utf8JsonReader and leaves one finished value on the stack. Both directions recurse once per
 * nesting level, so each level reserves stack slots first and pops what it pushed beyond its
 * result. Tables are read and written with raw access, so metamethods don't run. The marks that
 * tell arrays from objects come from two metatables held in the registry, which Decode attaches
 * and MarkOf reads back.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Client.Library.LuaBinding;

/// <summary>
/// JSON to and from Lua values for "rapidjson". JSON null is the module's null (a light userdata); decoded arrays and
/// objects carry the module's array or object mark, so an empty one encodes back as it came. An unmarked table is an
/// array when its keys are exactly 1..n (n > 0), an object otherwise; an unmarked empty table is "{}" unless the
/// option empty_table_as_array is set.
/// </summary>
internal static unsafe class JsonCodec
{
    /// <summary>
    /// Bounds both directions: 128 nested containers pass and the next one throws. It also ends the
    /// recursion for a table that contains itself.
    /// </summary>
    public const int MaxDepth = 128;

    /// <summary>Encoding options: pretty (two-space indents), sort_keys, empty_table_as_array.</summary>
    public readonly record struct Options(bool Pretty, bool SortKeys, bool EmptyAsArray);

    public static byte[] Encode(IntPtr L, int idx, Options o, NativeModules.ModuleState s)
    {
        var w = new ArrayBufferWriter<byte>(256);
        // The index is made absolute because Table pushes values while it works, which would shift
        // a relative index.
        Value(L, LuaApi.AbsIndex(L, idx), o, w, 0);
        return w.WrittenSpan.ToArray();
    }

    private static void Put(ArrayBufferWriter<byte> w, ReadOnlySpan<byte> b) => w.Write(b);

    /// <summary>
    /// Narrows each char to one byte, so the text must be pure ASCII; script strings go through the
    /// span overload.
    /// </summary>
    private static void Put(ArrayBufferWriter<byte> w, string ascii)
    {
        var span = w.GetSpan(ascii.Length);
        for (int i = 0; i < ascii.Length; i++) span[i] = (byte)ascii[i];
        w.Advance(ascii.Length);
    }

    private static void Value(IntPtr L, int idx, Options o, ArrayBufferWriter<byte> w, int depth)
    {
        switch (LuaApi.lua_type(L, idx))
        {
            case LuaApi.TNil: case LuaApi.TNone: Put(w, "null"); break;
            case LuaApi.TBoolean: Put(w, LuaApi.lua_toboolean(L, idx) != 0 ? "true" : "false"); break;
            case LuaApi.TNumber: Number(L, idx, w); break;
            case LuaApi.TString: Text(ModuleStack.Bytes(L, idx), w); break;
            // Only a null pointer counts as JSON null; any other light userdata falls to the
            // default case and throws.
            case LuaApi.TLightUserData when IsNull(L, idx): Put(w, "null"); break;
            case LuaApi.TTable: Table(L, idx, o, w, depth); break;
            default: throw new LuaModuleException($"cannot encode a {ModuleStack.TypeName(L, idx)} to JSON");
        }
    }

    private static bool IsNull(IntPtr L, int idx) => LuaApi.lua_touserdata(L, idx) == null;

    private static void Number(IntPtr L, int idx, ArrayBufferWriter<byte> w)
    {
        // Integers are written as integers, so a 64-bit value keeps all its digits instead of
        // being rounded through a double.
        if (LuaApi.lua_isinteger(L, idx) != 0)
        {
            Put(w, LuaApi.lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture));
            return;
        }
        double d = LuaApi.lua_tonumberx(L, idx, null);
        if (!double.IsFinite(d)) throw new LuaModuleException("cannot encode NaN or infinity to JSON");
        // "R" gives a text that parses back to the same double. For example, 3.0 gives "3" and
        // gets ".0" below, while 1e20 gives "1E+20" and needs no suffix.
        var text = d.ToString("R", CultureInfo.InvariantCulture);
        Put(w, text);
        if (text.IndexOfAny(new[] { '.', 'E', 'e' }) < 0) Put(w, ".0"); // stays a float when read back
    }

    /// <summary>
    /// Copies unescaped stretches whole and breaks them only at a byte that needs an escape. Bytes
    /// from 0x80 up pass unchanged, so UTF-8 text stays as it is and is not validated.
    /// </summary>
    private static void Text(ReadOnlySpan<byte> s, ArrayBufferWriter<byte> w)
    {
        Put(w, "\"");
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            byte b = s[i];
            string? esc = b switch
            {
                (byte)'"' => "\\\"",
                (byte)'\\' => "\\\\",
                (byte)'\n' => "\\n",
                (byte)'\r' => "\\r",
                (byte)'\t' => "\\t",
                (byte)'\b' => "\\b",
                (byte)'\f' => "\\f",
                < 0x20 or 0x7F => "\\u00" + b.ToString("x2"),
                _ => null,
            };
            if (esc is null) continue;
            Put(w, s.Slice(run, i - run));
            Put(w, esc);
            // The next stretch starts after the escaped byte. For a, newline, b: "a" is copied,
            // the escape is written, run becomes 2, and the tail copy after the loop adds "b".
            run = i + 1;
        }
        Put(w, s[run..]);
        Put(w, "\"");
    }

    private static void Newline(Options o, ArrayBufferWriter<byte> w, int depth)
    {
        if (!o.Pretty) return;
        Put(w, "\n");
        for (int i = 0; i < depth; i++) Put(w, "  ");
    }

    private static void Table(IntPtr L, int idx, Options o, ArrayBufferWriter<byte> w, int depth)
    {
        // The outermost table has depth 0, so depths 0 to 127 are accepted.
        if (depth >= MaxDepth) throw new LuaModuleException("JSON value nested too deep (or a table holds itself)");
        ModuleStack.CheckStack(L, 8);
        var mark = MarkOf(L, idx);
        long count = 0, max = 0;
        bool sequence = true;
        // A table marked as an array skips this scan, since its mark decides the form and its raw
        // length gives the size.
        if (mark is null || mark == "object")
        {
            LuaApi.lua_pushnil(L);
            while (LuaApi.lua_next(L, idx) != 0)
            {
                // Drops the value but leaves the key on top, because lua_next needs that key to
                // find the following entry.
                LuaApi.Pop(L, 1);
                count++;
                if (sequence && LuaApi.lua_type(L, -1) == LuaApi.TNumber && LuaApi.lua_isinteger(L, -1) != 0 && LuaApi.lua_tointegerx(L, -1, null) is var k and >= 1)
                    max = Math.Max(max, k);
                else sequence = false;
            }
        }
        // Keys are distinct, so when all are integers from 1 up and the largest equals the count,
        // they are exactly 1..n. Keys 1, 2, 4 give count 3 and max 4, hence an object.
        bool asArray = mark switch
        {
            "array" => true,
            "object" => false,
            _ => count == 0 ? o.EmptyAsArray : sequence && max == count,
        };
        if (asArray)
        {
            // With an array mark only slots 1..n are written: a nil among them becomes null, and
            // other keys are left out.
            long n = mark == "array" ? (long)LuaApi.lua_rawlen(L, idx) : count;
            Put(w, "[");
            for (long i = 1; i <= n; i++)
            {
                if (i > 1) Put(w, ",");
                Newline(o, w, depth + 1);
                LuaApi.lua_rawgeti(L, idx, i);
                Value(L, LuaApi.lua_gettop(L), o, w, depth + 1);
                LuaApi.Pop(L, 1);
            }
            // An empty array skips this line break, so it prints as "[]" even in pretty mode.
            if (n > 0) Newline(o, w, depth);
            Put(w, "]");
            return;
        }
        // object: keys as texts, in table order or sorted
        var keys = new List<(byte[] Key, int Slot)>();
        // The scratch table keeps the original keys by slot number, because the text alone can't
        // lead back to the value: integer key 1 and string key "1" both give the text "1", yet
        // each must find its own entry.
        LuaApi.lua_createtable(L, 0, 0);
        int scratch = LuaApi.lua_gettop(L);
        LuaApi.lua_pushnil(L);
        int slot = 0;
        while (LuaApi.lua_next(L, idx) != 0)
        {
            LuaApi.Pop(L, 1);
            keys.Add((KeyText(L, -1), ++slot));
            // rawseti pops what it stores, so a copy is pushed and the key itself stays for
            // lua_next.
            LuaApi.lua_pushvalue(L, -1);
            LuaApi.lua_rawseti(L, scratch, slot);
        }
        // Orders by unsigned byte value, not by culture, so "B" comes before "a" and "10" before
        // "9".
        if (o.SortKeys) keys.Sort((a, b) => a.Key.AsSpan().SequenceCompareTo(b.Key));
        Put(w, "{");
        bool first = true;
        foreach (var (key, s) in keys)
        {
            if (!first) Put(w, ",");
            first = false;
            Newline(o, w, depth + 1);
            Text(key, w);
            Put(w, o.Pretty ? ": " : ":");
            // Fetches the original key; rawget then replaces it with its value, so one pop per
            // entry restores the stack.
            LuaApi.lua_rawgeti(L, scratch, s);
            LuaApi.lua_rawget(L, idx);
            Value(L, LuaApi.lua_gettop(L), o, w, depth + 1);
            LuaApi.Pop(L, 1);
        }
        if (keys.Count > 0) Newline(o, w, depth);
        Put(w, "}");
        // Removes the scratch table, leaving the stack as it was on entry.
        LuaApi.Pop(L, 1);
    }

    /// <summary>
    /// Formats number keys from their value rather than asking Lua for a string, since Lua's own
    /// conversion would change the key in place and confuse the running lua_next.
    /// </summary>
    private static byte[] KeyText(IntPtr L, int idx)
    {
        switch (LuaApi.lua_type(L, idx))
        {
            case LuaApi.TString: return ModuleStack.Bytes(L, idx).ToArray();
            case LuaApi.TNumber:
                var text = LuaApi.lua_isinteger(L, idx) != 0
                    ? LuaApi.lua_tointegerx(L, idx, null).ToString(CultureInfo.InvariantCulture)
                    : LuaApi.lua_tonumberx(L, idx, null).ToString("R", CultureInfo.InvariantCulture);
                return Encoding.ASCII.GetBytes(text);
            default: throw new LuaModuleException($"a table key of type {ModuleStack.TypeName(L, idx)} cannot be a JSON object key");
        }
    }

    /// <summary>"array" or "object" when the table carries the module's mark in its metatable.</summary>
    private static string? MarkOf(IntPtr L, int idx)
    {
        // Nothing is pushed when there is no metatable, so this exit has nothing to pop.
        if (LuaApi.lua_getmetatable(L, idx) == 0) return null;
        string? mark = null;
        if (ModuleStack.RawGetField(L, LuaApi.lua_gettop(L), "__jsontype"u8) == LuaApi.TString) mark = ModuleStack.Text(L, -1);
        // Pops the field and the metatable together, after the text has been read.
        LuaApi.Pop(L, 2);
        return mark is "array" or "object" ? mark : null;
    }

    /// <summary>Pushes the value of a JSON text; malformed text throws <see cref="JsonException"/>.</summary>
    public static void Decode(IntPtr L, ReadOnlySpan<byte> json, NativeModules.ModuleState s)
    {
        // Skips a leading UTF-8 byte order mark, three bytes long, which the reader would reject.
        if (json.StartsWith("\uFEFF"u8)) json = json[3..];
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
        if (!reader.Read()) throw new JsonException("empty JSON text");
        Read(L, ref reader, s);
        if (reader.Read()) throw new JsonException("unexpected text after the JSON value");
    }

    /// <summary>
    /// Expects the reader on the value's first token, and leaves it on the last one with exactly
    /// one value pushed.
    /// </summary>
    private static void Read(IntPtr L, ref Utf8JsonReader r, NativeModules.ModuleState s)
    {
        ModuleStack.CheckStack(L, 4);
        switch (r.TokenType)
        {
            // A nil would remove the entry when stored in a table; the light userdata keeps the
            // key or array position.
            case JsonTokenType.Null: LuaApi.lua_pushlightuserdata(L, null); break;
            case JsonTokenType.True: LuaApi.lua_pushboolean(L, 1); break;
            case JsonTokenType.False: LuaApi.lua_pushboolean(L, 0); break;
            case JsonTokenType.Number:
                var raw = r.HasValueSequence ? r.ValueSequence.ToArray() : r.ValueSpan;
                // A number without point or exponent becomes a Lua integer if it fits 64 bits: 5
                // stays an integer, 5.0 becomes a float, and 9223372036854775808 overflows into a
                // float.
                if (raw.IndexOfAny("."u8[0], (byte)'e', (byte)'E') < 0 && r.TryGetInt64(out var i)) LuaApi.lua_pushinteger(L, i);
                else LuaApi.lua_pushnumber(L, r.GetDouble());
                break;
            case JsonTokenType.String: PushString(L, ref r); break;
            case JsonTokenType.StartArray:
                ModuleStack.CheckMemory(L);
                LuaApi.lua_createtable(L, 0, 0);
                long n = 0;
                while (r.Read() && r.TokenType != JsonTokenType.EndArray)
                {
                    Read(L, ref r, s);
                    LuaApi.lua_rawseti(L, -2, ++n);
                    // Repeats the memory check after every 4096 elements, so a long flat array is
                    // checked while it grows.
                    if ((n & 4095) == 0) ModuleStack.CheckMemory(L);
                }
                LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, s.ArrayMetaRef);
                LuaApi.lua_setmetatable(L, -2);
                break;
            case JsonTokenType.StartObject:
                ModuleStack.CheckMemory(L);
                LuaApi.lua_createtable(L, 0, 0);
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    PushString(L, ref r);
                    // Moves from the property name to its value, as Read expects.
                    r.Read();
                    Read(L, ref r, s);
                    // Pops key and value. A repeated name overwrites the earlier entry, so the
                    // last one wins.
                    LuaApi.lua_rawset(L, -3);
                }
                LuaApi.lua_rawgeti(L, LuaApi.RegistryIndex, s.ObjectMetaRef);
                LuaApi.lua_setmetatable(L, -2);
                break;
            default: throw new JsonException("unexpected " + r.TokenType);
        }
    }

    private static void PushString(IntPtr L, ref Utf8JsonReader r)
    {
        if (!r.ValueIsEscaped && !r.HasValueSequence)
        {
            ModuleStack.Push(L, r.ValueSpan);
            return;
        }
        // Unescaping never lengthens the text, so the raw length is enough; CopyString returns the
        // number of bytes used, and only those are pushed.
        var buf = new byte[r.HasValueSequence ? r.ValueSequence.Length : r.ValueSpan.Length];
        int len = r.CopyString(buf);
        ModuleStack.Push(L, buf.AsSpan(0, len));
    }
}
