/*
 * Turns values on the Lua stack into C# values for calls, results and table contents. ReadAs is
 * the hub: it classifies the target type through ArgKinds, hands the slot to the matching reader,
 * and falls back to the object held by a userdata. The table readers re-enter this conversion for
 * their contents, so nested types follow the same rules. ScoreArg ranks how well a slot suits a
 * parameter without converting it. A slot that does not fit ends in Mismatch, whose text comes
 * from DescribeLuaValue; ReadResult rewraps that error for function results.
 */
using System.Collections;
using System.Reflection;
using System.Text;

namespace Client.Library.LuaBinding;

internal sealed unsafe partial class ObjectTranslator
{
    /// <summary>
    /// Accepts integers and floats with an exact integer value: 3.0 reads as 3, while 3.5 clears ok
    /// and is refused.
    /// </summary>
    public static long ReadInteger(IntPtr L, int idx)
    {
        int ok;
        long v = LuaApi.lua_tointegerx(L, idx, &ok);
        // lua_tointegerx also converts numeric strings, so the type test is what keeps "5" from
        // passing as 5.
        if (ok != 0 && LuaApi.lua_type(L, idx) == LuaApi.TNumber) return v;
        throw Mismatch(L, idx, "integer");
    }

    public static double ReadNumber(IntPtr L, int idx)
    {
        // The type is tested first because lua_tonumberx would also accept a numeric string.
        if (LuaApi.lua_type(L, idx) != LuaApi.TNumber) throw Mismatch(L, idx, "number");
        return LuaApi.lua_tonumberx(L, idx, null);
    }

    /// <summary>
    /// Lua truthiness is not applied: nil and a missing argument read as false, but 0 or a string
    /// is an error rather than true.
    /// </summary>
    public static bool ReadBool(IntPtr L, int idx)
    {
        int t = LuaApi.lua_type(L, idx);
        if (t == LuaApi.TBoolean) return LuaApi.lua_toboolean(L, idx) != 0;
        if (t == LuaApi.TNil || t == LuaApi.TNone) return false;
        throw Mismatch(L, idx, "boolean");
    }

    public static string? ReadString(IntPtr L, int idx)
    {
        int t = LuaApi.lua_type(L, idx);
        if (t == LuaApi.TString) return StringAt(L, idx);
        if (t == LuaApi.TNil || t == LuaApi.TNone) return null;
        // The number is formatted here because lua_tolstring would turn the stack slot itself into
        // a string. Integers and floats are split so that large integers keep all their digits;
        // the invariant culture keeps the decimal point a dot.
        if (t == LuaApi.TNumber) return LuaApi.lua_isinteger(L, idx) != 0
            ? LuaApi.lua_tointegerx(L, idx, null).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : LuaApi.lua_tonumberx(L, idx, null).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
        throw Mismatch(L, idx, "string");
    }

    /// <summary>
    /// The slot must hold a string: lua_tolstring gives null for most other types and rewrites a
    /// number in place. The length comes from Lua, so embedded zero bytes are kept.
    /// </summary>
    public static string StringAt(IntPtr L, int idx)
    {
        nuint len;
        var p = LuaApi.lua_tolstring(L, idx, &len);
        return Encoding.UTF8.GetString(p, (int)len);
    }

    public byte[]? ReadBytes(IntPtr L, int idx)
    {
        int t = LuaApi.lua_type(L, idx);
        if (t == LuaApi.TString)
        {
            nuint len;
            var p = LuaApi.lua_tolstring(L, idx, &len);
            // The bytes are copied because Lua owns the block and may free it once the string is
            // no longer referenced.
            var bytes = new byte[(int)len];
            new ReadOnlySpan<byte>(p, (int)len).CopyTo(bytes);
            return bytes;
        }
        if (t == LuaApi.TNil || t == LuaApi.TNone) return null;
        // A userdata yields the very array it holds, not a copy, so C# changes to it are visible
        // through that userdata.
        if (TryGetObject(L, idx, out var o) && o is byte[] b) return b;
        throw Mismatch(L, idx, "string (bytes)");
    }

    /// <summary>
    /// Takes a number, a case-sensitive member name, or a userdata holding exactly this enum type.
    /// A number is not checked against the defined members. The result is the underlying value;
    /// ReadAs turns it back into the enum.
    /// </summary>
    public long ReadEnum(IntPtr L, int idx, Type enumType)
    {
        int t = LuaApi.lua_type(L, idx);
        if (t == LuaApi.TNumber) return ReadInteger(L, idx);
        if (t == LuaApi.TString && Enum.TryParse(enumType, StringAt(L, idx), false, out var v)) return Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture);
        if (TryGetObject(L, idx, out var o) && o is not null && o.GetType() == enumType) return Convert.ToInt64(o, System.Globalization.CultureInfo.InvariantCulture);
        throw Mismatch(L, idx, enumType.Name);
    }

    /// <summary>The Lua value at idx as a C# value of type t; LuaArgumentException when it does not fit.</summary>
    public object? ReadAs(IntPtr L, int idx, Type t)
    {
        int lt = LuaApi.lua_type(L, idx);
        var kind = ArgKinds.Of(t);
        if (lt == LuaApi.TNil || lt == LuaApi.TNone)
        {
            // A value type cannot hold null, so nil is refused here even for bool, although
            // ReadBool alone would read it as false. Only a Nullable target lets nil through.
            if (t.IsValueType && kind != ArgKind.Nullable) throw Mismatch(L, idx, ArgKinds.Describe(t));
            return null;
        }
        switch (kind)
        {
            case ArgKind.Integer: return Convert.ChangeType(ReadInteger(L, idx), t, System.Globalization.CultureInfo.InvariantCulture);
            case ArgKind.Float: return Convert.ChangeType(ReadNumber(L, idx), t, System.Globalization.CultureInfo.InvariantCulture);
            case ArgKind.Bool: return ReadBool(L, idx);
            case ArgKind.String: return ReadString(L, idx);
            case ArgKind.Bytes: return ReadBytes(L, idx);
            case ArgKind.Enum: return Enum.ToObject(t, ReadEnum(L, idx, t));
            // The nil case has already returned, so only the underlying type is left to read;
            // boxing a nullable gives the same object as boxing its value.
            case ArgKind.Nullable: return ReadAs(L, idx, Nullable.GetUnderlyingType(t)!);
            case ArgKind.Any: return ReadAny(L, idx);
            case ArgKind.Table:
                // The kinds from here on break instead of throwing when the Lua type differs, so
                // that a userdata already holding a suitable C# object, such as a list for a
                // Sequence, can still match below.
                if (lt == LuaApi.TTable) return new LuaTable(this, NewRef(L, idx));
                break;
            case ArgKind.Function:
                if (lt == LuaApi.TFunction) return new LuaFunction(this, NewRef(L, idx));
                break;
            case ArgKind.Delegate:
                if (lt == LuaApi.TFunction) return DelegateForFunctionAt(L, idx, t);
                break;
            case ArgKind.Sequence:
                if (lt == LuaApi.TTable) return SequenceFromTable(L, idx, t);
                break;
            case ArgKind.Struct:
                if (lt == LuaApi.TTable) return StructFromTable(L, idx, t);
                break;
        }
        if (lt == LuaApi.TUserData && TryGetObject(L, idx, out var o) && o is not null && t.IsInstanceOfType(o)) return o;
        throw Mismatch(L, idx, ArgKinds.Describe(t));
    }

    /// <summary>A function result as type t: nil gives the default value.</summary>
    public object? ReadResult(IntPtr L, int idx, Type t)
    {
        int lt = LuaApi.lua_type(L, idx);
        // Handled before ReadAs, which would refuse nil for a value type; a function that returns
        // nothing thus gives 0 for int and null for a class.
        if (lt == LuaApi.TNil || lt == LuaApi.TNone) return t.IsValueType ? Activator.CreateInstance(t) : null;
        try { return ReadAs(L, idx, t); }
        catch (LuaArgumentException e) { throw new LuaScriptException("Lua function returned a value that does not fit: " + e.Message); }
    }

    /// <summary>A Lua value as a plain object: integers as int (long beyond int), floats as double, tables and functions as handles.</summary>
    public object? ReadAny(IntPtr L, int idx)
    {
        switch (LuaApi.lua_type(L, idx))
        {
            case LuaApi.TBoolean: return LuaApi.lua_toboolean(L, idx) != 0;
            case LuaApi.TNumber:
                if (LuaApi.lua_isinteger(L, idx) != 0)
                {
                    long v = LuaApi.lua_tointegerx(L, idx, null);
                    // The cast to object keeps the two branches apart; without it the int would
                    // widen to long and every integer would be boxed as long. So 5 gives an int
                    // and 3000000000 a long.
                    return v is >= int.MinValue and <= int.MaxValue ? (object)(int)v : v;
                }
                return LuaApi.lua_tonumberx(L, idx, null);
            case LuaApi.TString: return StringAt(L, idx);
            case LuaApi.TTable: return new LuaTable(this, NewRef(L, idx));
            case LuaApi.TFunction: return new LuaFunction(this, NewRef(L, idx));
            // A userdata that TryGetObject does not recognise becomes null rather than an error.
            case LuaApi.TUserData: return TryGetObject(L, idx, out var o) ? o : null;
            default: return null;
        }
    }

    /// <summary>The arguments from..top as an array of element; for a marked method see <see cref="ExposureTable.TrailingEnum"/>.</summary>
    public Array ReadParams(IntPtr L, int from, int top, Type element, Type? trailingEnum, int formatIdx)
    {
        // With no trailing arguments top is from - 1, which gives an empty array.
        var arr = Array.CreateInstance(element, Math.Max(0, top - from + 1));
        for (int i = from; i <= top; i++) arr.SetValue(ReadAs(L, i, element), i - from);
        // The last integer is taken as the enum only if the format does not use it. With the
        // values 7, 2 and the format "{0}", the highest placeholder 0 is below the last index 1,
        // so 2 is a candidate; with "{0} {1}" it is 1, so 2 stays a number.
        if (trailingEnum is not null && formatIdx > 0 && top >= from && LuaApi.lua_isinteger(L, top) != 0 &&
            LuaApi.lua_type(L, formatIdx) == LuaApi.TString && HighestPlaceholder(StringAt(L, formatIdx)) < top - from)
        {
            var member = Enum.ToObject(trailingEnum, LuaApi.lua_tointegerx(L, top, null));
            // A number that names no member stays in the array as an ordinary argument.
            if (Enum.IsDefined(trailingEnum, member)) arr.SetValue(member, top - from);
        }
        return arr;
    }

    /// <summary>The highest argument index a composite format uses ({0}, {1,5}, {2:F2}); -1 when none.</summary>
    internal static int HighestPlaceholder(string format)
    {
        int max = -1;
        for (int i = 0; i < format.Length; i++)
        {
            if (format[i] != '{') continue;
            // A doubled brace is an escaped literal, so both characters are skipped.
            if (i + 1 < format.Length && format[i + 1] == '{') { i++; continue; }
            int j = i + 1, n = 0;
            while (j < format.Length && format[j] == ' ') j++;
            // Remembers where the digits begin, so that a brace without an index, as in "{x}",
            // leaves max alone. The cap on n in the next loop stops it before the int can
            // overflow.
            int start = j;
            while (j < format.Length && char.IsAsciiDigit(format[j]) && n < 1_000_000) n = n * 10 + (format[j++] - '0');
            if (j > start) max = Math.Max(max, n);
            // The loop's own increment then resumes at j, the first character not consumed; "{0}
            // {2:F2}" gives 2.
            i = j - 1;
        }
        return max;
    }

    /// <summary>A Lua sequence table (1..n) as an array or List&lt;T&gt;.</summary>
    private object SequenceFromTable(IntPtr L, int idx, Type t)
    {
        // Each element is pushed on top of the stack, which would shift a negative index, so it is
        // made absolute first.
        idx = LuaApi.AbsIndex(L, idx);
        var elem = ArgKinds.SequenceElement(t)!;
        int n = (int)LuaApi.lua_rawlen(L, idx);
        // An array starts with n slots that are assigned by index; a List gets n only as its
        // capacity and is still empty, hence Add below.
        IList list = t.IsArray ? Array.CreateInstance(elem, n) : (IList)Activator.CreateInstance(t, n)!;
        for (int i = 1; i <= n; i++)
        {
            LuaApi.lua_rawgeti(L, idx, i);
            try
            {
                var v = ReadAs(L, -1, elem);
                if (t.IsArray) list[i - 1] = v; else list.Add(v);
            }
            finally { LuaApi.Pop(L, 1); }
        }
        return list;
    }

    /// <summary>
    /// Shared by all translators, which is why a reader receives the translator and state as
    /// arguments.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<ObjectTranslator, IntPtr, int, object>> s_structReaders = new();

    /// <summary>A value type from a table of its public field names ({x=1, y=2}); missing fields stay zero.</summary>
    /// <remarks>The reader of each struct type is compiled once.</remarks>
    private object StructFromTable(IntPtr L, int idx, Type t) =>
        s_structReaders.GetOrAdd(t, InvokerCompiler.CompileStructReader)(this, L, LuaApi.AbsIndex(L, idx));

    /// <summary>Pushes table[name] (raw) for the table at absolute index idx; returns its Lua type.</summary>
    internal static int RawGetField(IntPtr L, int idx, byte[] name)
    {
        // The key is pushed before the lookup, so idx must be absolute. lua_rawget replaces the
        // key with the value, leaving one slot for the caller to pop; no __index metamethod runs.
        fixed (byte* p = name) LuaApi.lua_pushlstring(L, p, (nuint)name.Length);
        return LuaApi.lua_rawget(L, idx);
    }

    /// <summary>The error for a table field that does not fit the struct field it fills.</summary>
    internal static LuaArgumentException StructFieldMismatch(LuaArgumentException e, string structName, string field)
    {
        // Keeps the text from the first parenthesis and drops the argument number before it: "bad
        // argument #3 (integer expected, got string)" becomes "bad field 'x' of a table given as P
        // (integer expected, got string)".
        var detail = e.Message;
        int open = detail.IndexOf('(');
        if (open >= 0) detail = detail[open..];
        return new LuaArgumentException($"bad field '{field}' of a table given as {structName} {detail}");
    }

    /// <summary>0 when the Lua value fits kind/type loosely, more when it fits better; -1 when it does not fit.</summary>
    public int ScoreArg(IntPtr L, int idx, ArgKind kind, Type t)
    {
        int lt = LuaApi.lua_type(L, idx);
        switch (lt)
        {
            case LuaApi.TNil:
            case LuaApi.TNone:
                return kind is ArgKind.Class or ArgKind.String or ArgKind.Bytes or ArgKind.Delegate or ArgKind.Table or ArgKind.Function
                    or ArgKind.Any or ArgKind.Sequence or ArgKind.Nullable ? 1 : -1;
            case LuaApi.TNumber:
                bool isInt = LuaApi.lua_isinteger(L, idx) != 0;
                // Exact matches rank highest: 5 scores 4 for Integer and 3 for Float, 5.0 scores 2
                // and 4, and 5.5 does not fit Integer at all. A Nullable scores as its underlying
                // type.
                return kind switch
                {
                    ArgKind.Integer => isInt ? 4 : IsIntegral(LuaApi.lua_tonumberx(L, idx, null)) ? 2 : -1,
                    ArgKind.Float => isInt ? 3 : 4,
                    ArgKind.Enum => isInt ? 2 : -1,
                    ArgKind.Nullable => ScoreArg(L, idx, ArgKinds.Of(Nullable.GetUnderlyingType(t)!), Nullable.GetUnderlyingType(t)!),
                    ArgKind.Any => 1,
                    _ => -1,
                };
            case LuaApi.TBoolean:
                return kind == ArgKind.Bool ? 4 : kind == ArgKind.Any ? 1 : -1;
            case LuaApi.TString:
                // Text ranks above bytes for the same string. An Enum scores 1 without its name
                // being looked up; ReadEnum refuses an unknown name later.
                return kind switch { ArgKind.String => 4, ArgKind.Bytes => 3, ArgKind.Enum => 1, ArgKind.Any => 1, _ => -1 };
            case LuaApi.TTable:
                return kind switch { ArgKind.Table => 4, ArgKind.Sequence => 2, ArgKind.Struct => 2, ArgKind.Any => 1, _ => -1 };
            case LuaApi.TFunction:
                return kind switch { ArgKind.Delegate => 4, ArgKind.Function => 4, ArgKind.Any => 1, _ => -1 };
            case LuaApi.TUserData:
                if (!TryGetObject(L, idx, out var o) || o is null) return kind == ArgKind.Any ? 1 : -1;
                // A boxed nullable has the runtime type of its value, so the comparison needs the
                // underlying type.
                if (kind == ArgKind.Nullable) t = Nullable.GetUnderlyingType(t)!;
                if (o.GetType() == t) return 4;
                // A base class or interface match ranks below the exact type, and Any stays lowest
                // so that a specific parameter wins.
                if (t.IsInstanceOfType(o)) return kind == ArgKind.Any ? 1 : 3;
                return -1;
            default:
                return kind == ArgKind.Any ? 1 : -1;
        }
    }

    /// <summary>
    /// Infinity equals its own floor and needs the extra test; NaN equals nothing and already fails
    /// the first one.
    /// </summary>
    private static bool IsIntegral(double d) => Math.Floor(d) == d && !double.IsInfinity(d);

    /// <summary>
    /// Splits numbers into "integer" and "number", so refusing 3.5 reads as "integer expected, got
    /// number".
    /// </summary>
    public string DescribeLuaValue(IntPtr L, int idx)
    {
        int t = LuaApi.lua_type(L, idx);
        switch (t)
        {
            case LuaApi.TNone: return "no value";
            case LuaApi.TNumber: return LuaApi.lua_isinteger(L, idx) != 0 ? "integer" : "number";
            case LuaApi.TUserData:
                if (TryGetObject(L, idx, out var o)) return o is null ? "collected object" : ArgKinds.Describe(o.GetType());
                return "userdata";
            default: return LuaTypeName(t);
        }
    }

    private static string LuaTypeName(int t) => t switch
    {
        LuaApi.TNil => "nil",
        LuaApi.TBoolean => "boolean",
        LuaApi.TLightUserData => "userdata",
        LuaApi.TNumber => "number",
        LuaApi.TString => "string",
        LuaApi.TTable => "table",
        LuaApi.TFunction => "function",
        LuaApi.TUserData => "userdata",
        LuaApi.TThread => "thread",
        _ => "no value",
    };

    /// <summary>
    /// Returns the exception so that callers can throw it in place. The static readers have no
    /// translator at hand, so it is looked up from the state to describe objects by their C# type.
    /// </summary>
    private static LuaArgumentException Mismatch(IntPtr L, int idx, string expected)
    {
        var tr = FromState(L);
        return new LuaArgumentException($"bad argument #{idx} ({expected} expected, got {tr.DescribeLuaValue(L, idx)})");
    }

    /// <summary>Converts a value read by ReadAny to T, as far as a plain conversion allows.</summary>
    public T? ConvertTo<T>(object? v)
    {
        // Unlike the stack readers, a conversion that fails with one of the caught exceptions
        // gives default: "abc" as int is 0, as int? null.
        if (v is null) return default;
        if (v is T t) return t;
        if (v is LuaFunction fn && typeof(Delegate).IsAssignableFrom(typeof(T))) return (T)(object)DelegateFor(fn, typeof(T));
        try
        {
            // Convert.ChangeType cannot target a nullable type, so the underlying type is used and
            // the cast to T wraps the result.
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            if (target.IsEnum) return (T)Enum.ToObject(target, v);
            if (v is IConvertible) return (T)Convert.ChangeType(v, target, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { }
        return default;
    }

    /// <summary>Used by compiled event access: true for "+", false for "-".</summary>
    public bool IsAddOperation(IntPtr L, int idx)
    {
        // A nil or missing operator reads as null, matches neither sign and ends in the error
        // below.
        var op = ReadString(L, idx);
        if (op == "+") return true;
        if (op == "-") return false;
        throw new LuaArgumentException($"bad argument #{idx} (\"+\" or \"-\" expected to add or remove an event handler)");
    }
}
