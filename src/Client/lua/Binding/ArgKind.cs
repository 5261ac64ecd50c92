/*
 * Decides how a C# type takes a Lua value by running a fixed chain of tests in which the first
 * match wins. InvokerCompiler switches on the resulting kind to build a reader: simple kinds get a
 * direct read call, the rest share one general conversion by type. SequenceElement serves that
 * chain, and Describe turns types into short names for messages.
 */
namespace Client.Library.LuaBinding;

/// <summary>How a C# parameter type takes a Lua value; decides overload scores and the conversion used.</summary>
internal enum ArgKind
{
    Integer,
    Float,
    Bool,
    String,
    Bytes,
    Enum,
    Delegate,
    Table,
    Function,
    Any,
    Sequence,
    Struct,
    Class,
    Nullable,
}

/// <summary>Classifies C# types into argument kinds.</summary>
internal static class ArgKinds
{
    /// <summary>
    /// The order matters: byte[] comes before the sequences, and enums, decimal and nullables
    /// before the value-type test, because they would match the later test too. What no test
    /// claims, System.Delegate itself included, ends as Class.
    /// </summary>
    public static ArgKind Of(Type t)
    {
        if (t == typeof(bool)) return ArgKind.Bool;
        if (t == typeof(string)) return ArgKind.String;
        if (t == typeof(byte[])) return ArgKind.Bytes;
        if (t.IsEnum) return ArgKind.Enum;
        if (IsInteger(t)) return ArgKind.Integer;
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return ArgKind.Float;
        if (t == typeof(object)) return ArgKind.Any;
        if (t == typeof(LuaTable)) return ArgKind.Table;
        if (t == typeof(LuaFunction)) return ArgKind.Function;
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate)) return ArgKind.Delegate;
        if (Nullable.GetUnderlyingType(t) is not null) return ArgKind.Nullable;
        if (SequenceElement(t) is not null) return ArgKind.Sequence;
        if (t.IsValueType) return ArgKind.Struct;
        return ArgKind.Class;
    }

    /// <summary>
    /// char counts as an integer, so a script passes its code, such as 65 for 'A'.
    /// </summary>
    public static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte) ||
        t == typeof(ushort) || t == typeof(uint) || t == typeof(ulong) || t == typeof(char);

    /// <summary>The element type when t is an array or a List&lt;T&gt; (Lua tables convert to it).</summary>
    public static Type? SequenceElement(Type t)
    {
        // A two-dimensional array or a class derived from List gives null, and Of then files it
        // under Class.
        if (t.IsArray && t.GetArrayRank() == 1) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A short script-facing name for a parameter type, used in signatures and errors.</summary>
    public static string Describe(Type t)
    {
        if (t.IsByRef) t = t.GetElementType()!;
        if (t == typeof(int)) return "int";
        if (t == typeof(long)) return "long";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "string";
        if (t == typeof(byte)) return "byte";
        if (t == typeof(object)) return "object";
        if (t == typeof(byte[])) return "bytes";
        if (t.IsArray) return Describe(t.GetElementType()!) + "[]";
        if (t.IsGenericType)
        {
            // Reflection names a dictionary type "Dictionary`2"; cutting at the tick and
            // describing the arguments gives "Dictionary<string, int>".
            var name = t.Name;
            var tick = name.IndexOf('`');
            if (tick >= 0) name = name[..tick];
            return name + "<" + string.Join(", ", t.GetGenericArguments().Select(Describe)) + ">";
        }
        return t.Name;
    }
}
