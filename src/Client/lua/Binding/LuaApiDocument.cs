using System.Reflection;
using System.Text;

namespace Client.Library.LuaBinding;

/// <summary>Writes the script-facing API of an exposure table as Markdown: every class with its members and argument order.</summary>
public static class LuaApiDocument
{
    /// <param name="describe">A one-line description of a type or member (its XML doc comment), or null for none.</param>
    public static string Write(ExposureTable exposure, Func<MemberInfo, string?>? describe = null)
    {
        describe ??= _ => null;
        var sb = new StringBuilder();
        sb.AppendLine("# Lua API");
        sb.AppendLine();
        sb.AppendLine("Generated from the exposure table (`LuaTagConfig`) by `dotnet run --project tools/LuaApiDoc`. Do not edit by hand.");
        sb.AppendLine();
        sb.AppendLine("Conventions: classes by full name (`Client.Library.MsgCenter`; global-namespace classes by name); `Class(...)` constructs;");
        sb.AppendLine("`:` marks instance members (`obj:Method(...)`); out parameters are not passed and come back as extra results after the");
        sb.AppendLine("return value, ref parameters are passed and come back the same way; enums are integers; `byte[]` is a Lua string;");
        sb.AppendLine("arrays and lists are 0-based userdata (`a[0]`, `#a`, `a.Length` / `a.Count`) and Lua sequences convert to them;");
        sb.AppendLine("engine value types are userdata with lowercase fields and tables such as `{x = 1, y = 2}` convert to them;");
        sb.AppendLine("events: `obj:Event(\"+\", fn)` / `obj:Event(\"-\", fn)`; a Lua function converts to any delegate parameter.");
        sb.AppendLine("A destroyed engine object reads `obj.IsDestroyed == true`, and the client hands it to scripts as nil.");
        sb.AppendLine("A member with one signature takes its arguments as a Lua function does (a missing one is nil); an extra argument that is not nil is an error.");
        sb.AppendLine("Enums being integers, an `object` argument gets an integer, not the enum; one exception: for `Debuger.LogFormat` and");
        sb.AppendLine("`Debuger.AssertFormat` a last argument that is an integer naming a `LogLevel` member and that the message's placeholders");
        sb.AppendLine("do not use is passed as that `LogLevel` (`Debuger.LogFormat('{0} missing', name, LogLevel.Warning)` logs a warning;");
        sb.AppendLine("`Debuger.LogFormat('count {0}', 4)` logs \"count 4\" as Verbose). To log a number the message does not show, pass the level after it.");
        sb.AppendLine();
        var tr = new List<(string Name, TypeBinding B)>();
        int id = 0;
        var extensions = TypeBinding.FindExtensions(exposure);
        foreach (var t in exposure.Types)
            tr.Add((TypeBinding.LuaNameOf(t) is var n && (t.IsGenericType || t.IsArray) ? ArgKinds.Describe(t) : n, TypeBinding.Build(t, id++, exposure, extensions)));
        foreach (var (name, b) in tr.OrderBy(x => x.Name, StringComparer.Ordinal))
        {
            var t = b.Type;
            var kind = t.IsEnum ? "enum" : t.IsInterface ? "interface" : typeof(Delegate).IsAssignableFrom(t) ? "delegate" : t.IsValueType ? "struct" : "class";
            sb.Append("## ").Append(name).Append(" (").Append(kind);
            if (t.BaseType is { } bt && bt != typeof(object) && bt != typeof(ValueType) && bt != typeof(Enum) && bt != typeof(MulticastDelegate))
                sb.Append(" : ").Append(ArgKinds.Describe(bt));
            sb.AppendLine(")");
            sb.AppendLine();
            if (describe(t) is { } typeText) { sb.AppendLine(typeText); sb.AppendLine(); }
            if (b.Constructors is { } ctor) foreach (var o in ctor.Overloads) Line(sb, "constructor", o.Signature, Describe(describe, o.Method));
            foreach (var (cname, v) in b.Constants.OrderBy(c => c.Value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double ? Convert.ToDouble(c.Value, System.Globalization.CultureInfo.InvariantCulture) : 0).ThenBy(c => c.Key, StringComparer.Ordinal))
                Line(sb, "constant", $"{cname} = {Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)}",
                    Describe(describe, t.GetField(cname, BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)));
            foreach (var f in b.StaticFieldList) Line(sb, "static " + FieldKind(f), FieldText(f), describe(f.Member));
            foreach (var g in b.StaticMethods.Values.OrderBy(g => g.Name, StringComparer.Ordinal))
                foreach (var o in g.Overloads) Line(sb, "static", o.Signature, Describe(describe, o.Method));
            foreach (var f in b.FieldList) Line(sb, FieldKind(f), FieldText(f), describe(f.Member));
            foreach (var g in b.Methods.Values.OrderBy(g => g.Name, StringComparer.Ordinal))
                foreach (var o in g.Overloads)
                    Line(sb, o.Method is null ? "event" : o.SelfFromLua ? "method" : "extension", ":" + o.Signature.TrimStart(':'),
                        Describe(describe, (MemberInfo?)o.Method ?? t.GetEvent(g.Name)));
            sb.AppendLine();
        }
        var callbacks = CallbackShapes(exposure, tr.Select(x => x.B));
        if (callbacks.Count > 0)
        {
            sb.AppendLine("## Callback shapes");
            sb.AppendLine();
            sb.AppendLine("Lua functions are accepted wherever these delegate types are expected (and any other delegate type); each line");
            sb.AppendLine("is the function the client calls, with what it passes:");
            sb.AppendLine();
            foreach (var d in callbacks)
            {
                var inv = d.GetMethod("Invoke")!;
                var ps = string.Join(", ", inv.GetParameters().Select(p => ArgKinds.Describe(p.ParameterType) + " " + p.Name));
                var ret = inv.ReturnType == typeof(void) ? "" : " -> " + ArgKinds.Describe(inv.ReturnType);
                sb.Append("- `").Append(ArgKinds.Describe(d)).Append("`: function(").Append(ps).Append(')').Append(ret);
                if (describe(d) is { } text) sb.Append(" — ").Append(text);
                sb.AppendLine();
            }
        }
        return sb.ToString();
    }

    private static string? Describe(Func<MemberInfo, string?> describe, MemberInfo? member) => member is null ? null : describe(member);

    /// <summary>The declared callback types, then every other delegate type a script function can be handed to
    /// (parameters, delegate fields and properties, events of the exposed members), in first-seen order.</summary>
    private static List<Type> CallbackShapes(ExposureTable exposure, IEnumerable<TypeBinding> bindings)
    {
        var seen = new HashSet<Type>();
        var list = new List<Type>();
        void Add(Type? t)
        {
            if (t is null) return;
            if (t.IsByRef) t = t.GetElementType()!;
            if (t.IsSubclassOf(typeof(Delegate)) && t != typeof(Delegate) && t != typeof(MulticastDelegate) && seen.Add(t)) list.Add(t);
        }
        foreach (var d in exposure.CallbackTypes) Add(d);
        foreach (var b in bindings)
        {
            var methods = b.StaticMethods.Values.Concat(b.Methods.Values).SelectMany(g => g.Overloads)
                .Concat(b.Constructors?.Overloads ?? Enumerable.Empty<Overload>());
            foreach (var o in methods)
                if (o.Method is { } m) foreach (var p in m.GetParameters()) Add(p.ParameterType);
            foreach (var f in b.StaticFieldList.Concat(b.FieldList)) Add(f.ValueType);
            foreach (var e in b.Type.GetEvents(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static)) Add(e.EventHandlerType);
        }
        return list;
    }

    private static string FieldKind(FieldMember f) => f.IsProperty ? "property" : "field";

    private static string FieldText(FieldMember f) =>
        $"{f.Name}: {ArgKinds.Describe(f.ValueType)}" + (f.CanRead && f.CanWrite ? "" : f.CanRead ? " (read-only)" : " (write-only)");

    private static void Line(StringBuilder sb, string kind, string text, string? description = null)
    {
        sb.Append("- ").Append(kind).Append(" `").Append(text).Append('`');
        if (!string.IsNullOrEmpty(description)) sb.Append(" — ").Append(description);
        sb.AppendLine();
    }
}
