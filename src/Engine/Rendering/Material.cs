namespace Engine;

/// <summary>A shader with the values bound to its uniforms: floats, colours, vectors and textures (with offset and scale), and keywords.</summary>
/// <remarks>
/// A property binds to the uniform of the same name; a texture's offset and scale go to "name_ST" (scale x, y, offset x, y).
/// A destroyed material frees its values; graphics still pointing at it draw with their default material.
/// </remarks>
public class Material : Asset
{
    private readonly Dictionary<string, object> _props = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Shader _shader;

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
        Color = Color.white;
    }

    /// <summary>Copies another material's shader, properties and keywords.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
        RenderQueue = source.RenderQueue;
    }

    /// <summary>The default material of UI graphics.</summary>
    public static Material DefaultUI => s_defaultUI is { IsDestroyed: false } m ? m : s_defaultUI = new Material(Shader.UIDefault) { Name = "Default UI Material" };
    private static Material? s_defaultUI;

    public Shader Shader
    {
        get => _shader;
        set { _shader = value ?? throw new ArgumentNullException(nameof(value)); Version++; }
    }

    public int PassCount => _shader.PassCount;
    public int RenderQueue { get; set; } = 3000;

    /// <summary>Grows on every change; the window backend rebinds uniforms when it differs.</summary>
    public int Version { get; private set; }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    public bool HasProperty(string name) => _props.ContainsKey(name) || _shader.HasUniform(name);
    public void SetFloat(string name, float v) => Set(name, v);
    public float GetFloat(string name) => _props.TryGetValue(name, out var v) && v is float f ? f : 0f;
    public void SetInt(string name, int v) => Set(name, (float)v);
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetColor(string name, Color c) => Set(name, c);
    public Color GetColor(string name) => _props.TryGetValue(name, out var v) && v is Color c ? c : (name == "_Color" ? Color.white : Color.clear);
    public void SetVector(string name, Vector4 v) => Set(name, v);
    public Vector4 GetVector(string name) => _props.TryGetValue(name, out var v) ? v switch { Vector4 x => x, Color c => new Vector4(c.r, c.g, c.b, c.a), _ => Vector4.zero } : Vector4.zero;

    public void SetTexture(string name, Texture? t)
    {
        if (t is null) _props.Remove(name); else _props[name] = t;
        Version++;
    }

    public Texture? GetTexture(string name) => _props.TryGetValue(name, out var v) && v is Texture t && !t.IsDestroyed ? t : null;

    public void SetTextureOffset(string name, Vector2 offset)
    {
        var st = TextureST(name);
        Set(name + "_ST", new Vector4(st.x, st.y, offset.x, offset.y));
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        var st = TextureST(name);
        Set(name + "_ST", new Vector4(scale.x, scale.y, st.z, st.w));
    }

    public Vector2 GetTextureOffset(string name) { var st = TextureST(name); return new Vector2(st.z, st.w); }
    public Vector2 GetTextureScale(string name) { var st = TextureST(name); return new Vector2(st.x, st.y); }

    private Vector4 TextureST(string name) => _props.TryGetValue(name + "_ST", out var v) && v is Vector4 st ? st : new Vector4(1, 1, 0, 0);

    public void EnableKeyword(string k) { _keywords.Add(k); Version++; }
    public void DisableKeyword(string k) { _keywords.Remove(k); Version++; }
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);
    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    /// <summary>Copies every property and keyword of another material (the shader stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        foreach (var kv in source._props) _props[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        Version++;
    }

    /// <summary>The value bound to a uniform, when the material sets one.</summary>
    internal bool TryGetValue(string name, out object value) => _props.TryGetValue(name, out value!);

    /// <summary>The names of the properties the material sets.</summary>
    public IEnumerable<string> PropertyNames => _props.Keys;

    private void Set(string name, object v) { _props[name] = v; Version++; }

    protected override void OnDestroyed() { _props.Clear(); _keywords.Clear(); }

    /// <summary>The material a draw uses: the given one while alive, else the default.</summary>
    internal static Material Usable(Material? m) => m is not null && !m.IsDestroyed ? m : DefaultUI;
}
