namespace Engine;

/// <summary>How the backends draw with a shader: the few effects our renderer knows.</summary>
public enum ShaderEffect { Normal = 0, Grayscale = 1, Additive = 2 }

/// <summary>A named shader; the backends recognise its effect.</summary>
public sealed class Shader : Asset
{
    private static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);

    private Shader(string name, ShaderEffect effect) { Name = name; Effect = effect; }

    public ShaderEffect Effect { get; }

    static Shader()
    {
        Register("UI/Default", ShaderEffect.Normal);
        Register("Sprites/Default", ShaderEffect.Normal);
        Register("UI/Grayscale", ShaderEffect.Grayscale);
        Register("UI/Additive", ShaderEffect.Additive);
    }

    /// <summary>Adds (or returns the existing) shader of that name.</summary>
    public static Shader Register(string name, ShaderEffect effect = ShaderEffect.Normal)
    {
        lock (s_byName)
        {
            if (s_byName.TryGetValue(name, out var s)) return s;
            s = new Shader(name, effect);
            s_byName[name] = s;
            return s;
        }
    }

    /// <summary>The shader of that name, or null when none is known.</summary>
    public static Shader? Find(string name)
    {
        lock (s_byName) return s_byName.TryGetValue(name, out var s) ? s : null;
    }

    public static Shader UIDefault => Find("UI/Default")!;
}
