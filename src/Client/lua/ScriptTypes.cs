namespace Client.Library;

/// <summary>The by-name registry of the types scripts reach (the exposure table's types), for helpers that look types up at run time.</summary>
public static class ScriptTypes
{
    private static readonly Lazy<Registry> s_registry = new(() => new Registry());

    /// <summary>True for a type in the exposure table.</summary>
    public static bool IsExposed(Type? type) => type is not null && s_registry.Value.Types.Contains(type);

    /// <summary>True when the member is left out of what scripts see.</summary>
    public static bool IsHidden(Type type, string memberName) => s_registry.Value.Hidden.Contains((type.FullName ?? type.Name, memberName));

    /// <summary>The exposed type with that full name, or that simple name when only one exposed type has it; null otherwise.</summary>
    public static Type? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var r = s_registry.Value;
        if (r.ByFullName.TryGetValue(name, out var t)) return t;
        return r.BySimpleName.TryGetValue(name, out var s) ? s : null;
    }

    private sealed class Registry
    {
        public readonly HashSet<Type> Types;
        public readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Type?> BySimpleName = new(StringComparer.Ordinal);
        public readonly HashSet<(string, string)> Hidden;

        public Registry()
        {
            Types = new HashSet<Type>(LuaTagConfig.LuaCallCSharpTypes.Concat(LuaTagConfig.LuaCallCSharpSystemTypes));
            foreach (var t in Types)
            {
                ByFullName[t.FullName ?? t.Name] = t;
                // a simple name two exposed types share names neither
                BySimpleName[t.Name] = BySimpleName.ContainsKey(t.Name) ? null : t;
            }
            foreach (var k in BySimpleName.Where(p => p.Value is null).Select(p => p.Key).ToList()) BySimpleName.Remove(k);
            Hidden = LuaTagConfig.BlackListTypes.Select(e => (e[0], e[1])).ToHashSet();
        }
    }
}
