using Engine;

namespace Client.Library;

public static partial class EngineHelper
{
    // The component types scripts may add by name: those of the exposure table only.
    private static Dictionary<string, Type>? s_scriptComponents;

    private static Dictionary<string, Type> ScriptComponentTypes()
    {
        if (s_scriptComponents is not null) return s_scriptComponents;
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        var client = typeof(EngineHelper).Assembly;
        var types = LuaTagConfig.LuaCallCSharpTypes.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract).ToList();
        // A short name finds the client's own type first; a full name is taken exactly as written.
        foreach (var t in types.OrderBy(t => t.Assembly == client ? 0 : 1)) map.TryAdd(t.Name, t);
        foreach (var t in types) map[t.FullName!] = t;
        return s_scriptComponents = map;
    }

    /// <summary>The component named <paramref name="str"/> on the object, or a new one of that type; only types exposed to scripts can be added.</summary>
    public static Component GetOrAddComponent(SceneObject obj, string str)
    {
        Need(obj, nameof(obj));
        if (obj.GetComponent(str) is { } existing) return existing;
        if (string.IsNullOrEmpty(str) || !ScriptComponentTypes().TryGetValue(str, out var type))
            throw new ArgumentException($"GetOrAddComponent: \"{str}\" is not a component type scripts may add", nameof(str));
        return obj.AddComponent(type);
    }
}
