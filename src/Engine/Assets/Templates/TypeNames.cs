using System.Collections.Concurrent;

namespace Engine;

/// <summary>Finds types by full name across the loaded assemblies, for templates that name their component types.</summary>
public static class TypeNames
{
    private static readonly ConcurrentDictionary<string, Type?> s_cache = new(StringComparer.Ordinal);

    public static Type? Resolve(string fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        var hit = s_cache.GetOrAdd(fullName, Find);
        if (hit is null) s_cache.TryRemove(fullName, out _); // an assembly loaded later may have it
        return hit;
    }

    public static string NameOf(Type t) => t.FullName ?? t.Name;

    private static Type? Find(string name)
    {
        var t = Type.GetType(name, throwOnError: false);
        if (t is not null) return t;
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            t = a.GetType(name, throwOnError: false);
            if (t is not null) return t;
        }
        return null;
    }
}
