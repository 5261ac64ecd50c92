using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;

/// <summary>The summaries of the XML doc comment files beside the assemblies, looked up by member.</summary>
internal sealed partial class XmlDocComments
{
    private readonly Dictionary<Assembly, Dictionary<string, string>?> _files = new();

    /// <summary>What the members every object has do (they come from the runtime, which ships no doc comments here).</summary>
    private static readonly Dictionary<string, string> ObjectMembers = new(StringComparer.Ordinal)
    {
        ["Equals"] = "Whether the other value is the same (engine objects: the same live object; a destroyed one equals nil).",
        ["GetHashCode"] = "A hash of the value.",
        ["GetType"] = "The value's runtime type.",
        ["ToString"] = "The value as text.",
    };

    /// <summary>The member's summary as one line (an override's own, else its base's), or null when there is none.</summary>
    public string? Describe(MemberInfo member)
    {
        if (Own(member) is { } own) return own;
        MemberInfo? baseMember = member switch
        {
            MethodInfo m when m.GetBaseDefinition() != m => m.GetBaseDefinition(),
            PropertyInfo p when p.GetMethod?.GetBaseDefinition() is { } g && g.DeclaringType != p.DeclaringType
                => g.DeclaringType?.GetProperty(p.Name, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly),
            _ => null,
        };
        if (baseMember is not null && Own(baseMember) is { } inherited) return inherited;
        var root = baseMember ?? member;
        return root.DeclaringType == typeof(object) && ObjectMembers.TryGetValue(root.Name, out var text) ? text : null;
    }

    private string? Own(MemberInfo member)
    {
        var type = member as Type ?? member.DeclaringType;
        if (type is null) return null;
        var docs = Load(type.Assembly);
        if (docs is null) return null;
        if (docs.TryGetValue(Id(member), out var text)) return text;
        // Overloads and members whose signature the id does not spell out: the first summary of that name.
        if (member is not Type)
        {
            var prefix = Kind(member) + TypeName(type) + "." + (member is ConstructorInfo ? "#ctor" : member.Name);
            foreach (var (id, t) in docs)
                if (id.StartsWith(prefix, StringComparison.Ordinal) && (id.Length == prefix.Length || id[prefix.Length] is '(' or '`')) return t;
        }
        return null;
    }

    private Dictionary<string, string>? Load(Assembly assembly)
    {
        if (_files.TryGetValue(assembly, out var d)) return d;
        d = null;
        var path = string.IsNullOrEmpty(assembly.Location) ? null : Path.ChangeExtension(assembly.Location, ".xml");
        if (path is not null && File.Exists(path))
        {
            d = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var m in XDocument.Load(path).Descendants("member"))
            {
                var name = (string?)m.Attribute("name");
                var summary = m.Element("summary");
                if (name is null || summary is null) continue;
                var text = OneLine(summary);
                if (text.Length > 0) d[name] = text;
            }
        }
        _files[assembly] = d;
        return d;
    }

    /// <summary>The summary's text with references reduced to their names, on one line.</summary>
    private static string OneLine(XElement summary)
    {
        var sb = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            switch (node)
            {
                case XText t: sb.Append(t.Value); break;
                case XElement e when e.Name == "see" || e.Name == "seealso":
                    var cref = (string?)e.Attribute("cref") ?? (string?)e.Attribute("langword") ?? (string?)e.Attribute("href") ?? e.Value;
                    sb.Append('`').Append(ShortName(cref)).Append('`');
                    break;
                case XElement e when e.Name == "paramref" || e.Name == "typeparamref":
                    sb.Append('`').Append((string?)e.Attribute("name")).Append('`');
                    break;
                case XElement e when e.Name == "c":
                    sb.Append('`').Append(e.Value).Append('`');
                    break;
                case XElement e:
                    sb.Append(e.Value);
                    break;
            }
        }
        return Spaces().Replace(sb.ToString(), " ").Trim();
    }

    private static string ShortName(string cref)
    {
        var s = cref.Length > 2 && cref[1] == ':' ? cref[2..] : cref;
        var paren = s.IndexOf('(');
        if (paren >= 0) s = s[..paren];
        var dot = s.LastIndexOf('.');
        return (dot >= 0 ? s[(dot + 1)..] : s).Replace("#ctor", "constructor");
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();

    private static string Kind(MemberInfo m) => m switch
    {
        Type => "T:",
        FieldInfo => "F:",
        PropertyInfo => "P:",
        EventInfo => "E:",
        _ => "M:",
    };

    /// <summary>The doc-comment id of a member ("M:Ns.Type.Method(System.String)").</summary>
    private static string Id(MemberInfo m)
    {
        if (m is Type t) return "T:" + TypeName(t);
        var owner = TypeName(m.DeclaringType!);
        return m switch
        {
            FieldInfo f => "F:" + owner + "." + f.Name,
            PropertyInfo p => "P:" + owner + "." + p.Name + Params(p.GetIndexParameters()),
            EventInfo e => "E:" + owner + "." + e.Name,
            MethodBase mb => "M:" + owner + "." + (mb is ConstructorInfo ? "#ctor" : mb.Name)
                + (mb.IsGenericMethod ? "``" + mb.GetGenericArguments().Length : "") + Params(mb.GetParameters()),
            _ => owner + "." + m.Name,
        };
    }

    private static string Params(ParameterInfo[] ps) =>
        ps.Length == 0 ? "" : "(" + string.Join(",", ps.Select(p => ParamType(p.ParameterType))) + ")";

    /// <summary>A type's name as a declaration: nested types with dots, generic definitions with their arity.</summary>
    private static string TypeName(Type t)
    {
        if (t.IsGenericType) t = t.GetGenericTypeDefinition();
        var name = t.FullName ?? t.Name;
        return name.Replace('+', '.');
    }

    /// <summary>A parameter type as doc ids spell it: generic arguments in braces, type parameters by position.</summary>
    private static string ParamType(Type t)
    {
        if (t.IsByRef) return ParamType(t.GetElementType()!) + "@";
        if (t.IsArray) return ParamType(t.GetElementType()!) + "[" + new string(',', t.GetArrayRank() - 1) + "]";
        if (t.IsGenericParameter) return (t.DeclaringMethod is not null ? "``" : "`") + t.GenericParameterPosition;
        if (t.IsGenericType)
        {
            var def = TypeName(t);
            var tick = def.IndexOf('`');
            if (tick >= 0) def = def[..tick];
            return def + "{" + string.Join(",", t.GetGenericArguments().Select(ParamType)) + "}";
        }
        return (t.FullName ?? t.Name).Replace('+', '.');
    }
}
