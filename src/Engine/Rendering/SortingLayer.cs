namespace Engine;

/// <summary>The named sorting layers in their fixed order, back to front; a layer's value is its index.</summary>
public static class SortingLayer
{
    private static readonly string[] s_names = { "Default", "UILayer", "WarnLayer" };

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>The layer's place from the back (0 = "Default"); an unknown name counts as "Default".</summary>
    public static int GetLayerValueFromName(string? name)
    {
        if (name is null) return 0;
        var i = Array.IndexOf(s_names, name);
        return i < 0 ? 0 : i;
    }

    public static int NameToID(string? name) => GetLayerValueFromName(name);

    public static string IDToName(int id) => id >= 0 && id < s_names.Length ? s_names[id] : s_names[0];

    public static bool IsValid(string? name) => name is not null && Array.IndexOf(s_names, name) >= 0;
}
