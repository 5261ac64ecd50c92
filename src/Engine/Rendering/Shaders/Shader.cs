namespace Engine;

/// <summary>How a pass mixes its colour into the target.</summary>
public enum BlendMode { Alpha = 0, Additive = 1, Multiply = 2, Premultiplied = 3, Off = 4 }

/// <summary>A shader uniform: its GLSL type and name.</summary>
public readonly record struct ShaderUniform(string Type, string Name);

/// <summary>One pass of a shader: a vertex and a fragment program and how it blends.</summary>
public sealed class ShaderPass
{
    internal ShaderPass(string name, string vertex, string fragment, BlendMode blend, IReadOnlyList<ShaderUniform> uniforms)
    {
        Name = name; Vertex = vertex; Fragment = fragment; Blend = blend; Uniforms = uniforms;
    }

    public string Name { get; }
    /// <summary>GLSL 330 vertex program.</summary>
    public string Vertex { get; }
    /// <summary>GLSL 330 fragment program.</summary>
    public string Fragment { get; }
    public BlendMode Blend { get; }
    /// <summary>The uniforms both programs declare.</summary>
    public IReadOnlyList<ShaderUniform> Uniforms { get; }

    /// <summary>Backend data (the compiled program); owned by the render backend.</summary>
    internal object? BackendData;
}

/// <summary>A GLSL shader program of one or more passes with named uniforms, found by name.</summary>
/// <remarks>
/// Built-in shaders are always known; content shaders come from ".shader" files (in bundles, or under "Shaders/" in the
/// built-in resources) and are found by the name they declare. Material properties bind to uniforms of the same name.
/// A shader that does not compile draws with "UI/Default" and is reported once.
/// </remarks>
public sealed class Shader : Asset
{
    private static readonly Dictionary<string, Shader> s_byName = new(StringComparer.Ordinal);
    private readonly ShaderPass[] _passes;
    private bool? _supported;
    private IRenderBackend? _checkedBy;
    private bool _reported;

    /// <summary>Backend data (the compiled programs); owned by the render backend.</summary>
    internal object? BackendData;

    private Shader(string name, ShaderPass[] passes, string? error)
    {
        Name = name;
        _passes = passes;
        Error = error;
        if (error is not null) _supported = false;
    }

    /// <summary>The name the shader is found by; fixed when it is made (an asset's file name does not replace it).</summary>
    public override string Name { get => base.Name; set { if (base.Name.Length == 0) base.Name = value; } }

    public IReadOnlyList<ShaderPass> Passes => _passes;
    public int PassCount => _passes.Length;

    /// <summary>Why the shader cannot be used (a source error found when read, or the GPU's compile log); null while fine.</summary>
    public string? Error { get; private set; }

    /// <summary>True when every pass compiles on this device (the window compiles on first ask; headless checks the source).</summary>
    public bool IsSupported
    {
        get
        {
            var backend = RenderBackends.Current;
            if (_supported is bool b && (ReferenceEquals(_checkedBy, backend) || b == false && _checkedBy is null)) return b;
            if (backend is null) return Error is null;
            _checkedBy = backend;
            var err = backend.Compile(this);
            if (err is not null) Error = err;
            _supported = err is null;
            return _supported.Value;
        }
    }

    /// <summary>The union of the passes' uniforms.</summary>
    public IEnumerable<ShaderUniform> Uniforms => _passes.SelectMany(p => p.Uniforms).DistinctBy(u => u.Name);

    public bool HasUniform(string name) => _passes.Any(p => p.Uniforms.Any(u => u.Name == name));

    /// <summary>Reports a shader that failed, once: the draw falls back to the default shader.</summary>
    internal void ReportFallback()
    {
        if (_reported) return;
        _reported = true;
        EngineLog.Error("Shader \"{0}\" does not compile; drawing with UI/Default instead: {1}", Name, Error ?? "unknown error");
    }

    static Shader()
    {
        foreach (var (name, text) in BuiltinShaders.All) Add(Parse(name, text));
    }

    /// <summary>Reads a shader from its source text and makes it findable by its declared name (or the given one).</summary>
    /// <remarks>A source with errors still gives a shader (unsupported, with <see cref="Error"/>) so that its users fall back.</remarks>
    public static Shader FromSource(string name, string source)
    {
        var s = Parse(name, source);
        Add(s);
        return s;
    }

    private static void Add(Shader s) { lock (s_byName) s_byName[s.Name] = s; }

    /// <summary>The shader of that name: built-in, read from a bundle, or a ".shader" file under "Shaders/" in the built-in resources; null when none.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_byName) if (s_byName.TryGetValue(name, out var s) && !s.IsDestroyed) return s;
        return BuiltinResources.Load<Shader>("Shaders/" + name);
    }

    public static Shader UIDefault => Find("UI/Default")!;

    /// <summary>The plain copy used by blits without a material.</summary>
    internal static Shader BlitCopy => Find("Hidden/BlitCopy")!;

    protected override void OnDestroyed()
    {
        lock (s_byName) if (s_byName.TryGetValue(Name, out var s) && ReferenceEquals(s, this)) s_byName.Remove(Name);
        RenderBackends.Current?.Release(this);
    }

    internal static Shader Parse(string fallbackName, string source) => ShaderSource.Parse(fallbackName, source,
        (name, passes, error) => new Shader(name, passes, error));
}
