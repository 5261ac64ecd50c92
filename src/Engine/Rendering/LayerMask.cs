namespace Engine;

/// <summary>The named object layers (as set on <see cref="SceneObject.Layer"/>).</summary>
public static class LayerMask
{
    private static readonly string?[] s_names = new string?[32];

    static LayerMask()
    {
        s_names[0] = "Default"; s_names[1] = "TransparentFX"; s_names[2] = "Ignore Raycast"; s_names[4] = "Water"; s_names[5] = "UI";
    }

    /// <summary>The layer index of a name, or -1 when none has it.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name);

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { var l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
