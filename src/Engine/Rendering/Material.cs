namespace Engine;

/// <summary>A shader with its properties (colour, main texture, named values and keywords).</summary>
public class Material : Asset
{
    private readonly Dictionary<string, object> _props = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        Color = Color.white;
    }

    /// <summary>Copies another material's shader, properties and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var kv in source._props) _props[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        RenderQueue = source.RenderQueue;
    }

    /// <summary>The default material of UI graphics.</summary>
    public static Material DefaultUI => s_defaultUI ??= new Material(Shader.UIDefault) { Name = "Default UI Material" };
    private static Material? s_defaultUI;

    public Shader Shader { get; set; }
    public int RenderQueue { get; set; } = 3000;

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public bool HasProperty(string name) => _props.ContainsKey(name);
    public void SetFloat(string name, float v) => _props[name] = v;
    public float GetFloat(string name) => _props.TryGetValue(name, out var v) && v is float f ? f : 0f;
    public void SetInt(string name, int v) => _props[name] = (float)v;
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetColor(string name, Color c) => _props[name] = c;
    public Color GetColor(string name) => _props.TryGetValue(name, out var v) && v is Color c ? c : (name == "_Color" ? Color.white : Color.clear);
    public void SetVector(string name, Vector4 v) => _props[name] = v;
    public Vector4 GetVector(string name) => _props.TryGetValue(name, out var v) && v is Vector4 x ? x : Vector4.zero;
    public void SetTexture(string name, Texture2D? t) { if (t is null) _props.Remove(name); else _props[name] = t; }
    public Texture2D? GetTexture(string name) => _props.TryGetValue(name, out var v) ? v as Texture2D : null;
    public void EnableKeyword(string k) => _keywords.Add(k);
    public void DisableKeyword(string k) => _keywords.Remove(k);
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);
}
