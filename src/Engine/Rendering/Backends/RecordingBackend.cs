namespace Engine;

/// <summary>What the headless backend saw: a frame drawn, a camera drawn into a target, a blit or a read-back.</summary>
public enum RenderRecordKind { Frame = 0, Camera = 1, Blit = 2, ReadPixels = 3 }

/// <summary>One recorded use of the renderer.</summary>
/// <param name="Target">The render texture drawn into or read from; null is the screen.</param>
/// <param name="Materials">The shader names of the draws (for a blit: the one material's).</param>
/// <param name="Floats">For a blit: the material's float values at the time of the blit.</param>
public sealed record RenderRecord(RenderRecordKind Kind, int Frame, Camera? Camera, Texture? Source, RenderTexture? Target,
    Material? Material, int Pass, int Width, int Height, int Draws, IReadOnlyList<string> Materials,
    IReadOnlyDictionary<string, float>? Floats = null);

/// <summary>The headless host's backend: keeps the last frame's draw list and a log of camera renders, blits and read-backs for tests.</summary>
/// <remarks>It has no pixels: read-backs leave the texture as it was, captures give none. Shaders "compile" when their source checks out.</remarks>
public sealed class RecordingBackend : IRenderBackend
{
    private const int MaxRecords = 4096;
    private readonly List<Action<Texture2D?>> _captures = new();
    private readonly List<RenderRecord> _log = new();

    /// <summary>The last drawn frame's draws, back to front.</summary>
    public DrawList LastFrame { get; } = new();

    /// <summary>How many frames were drawn.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Renders, blits and read-backs in order (the newest 4,096), frames excluded.</summary>
    public IReadOnlyList<RenderRecord> Log => _log;

    /// <summary>The log's blits in order.</summary>
    public IEnumerable<RenderRecord> Blits => _log.Where(r => r.Kind == RenderRecordKind.Blit);

    /// <summary>The shader names the last frame's screen draws used, back to front.</summary>
    public IReadOnlyList<string> LastFrameShaders => ShaderNames(LastFrame);

    public void ClearLog() => _log.Clear();

    public void Draw(DrawList list)
    {
        LastFrame.CopyFrom(list);
        // Shaders that will not compile are reported as the frame is drawn, as the window reports them.
        for (int i = 0; i < list.CommandCount; i++) if (list[i].IndexCount > 0) UsableShader(list[i].Material);
        FramesDrawn++;
        if (_captures.Count == 0) return;
        var pending = _captures.ToArray();
        _captures.Clear();
        foreach (var c in pending)
        {
            try { c(null); }
            catch (Exception e) { EngineLog.Exception(e, "screen capture callback"); }
        }
    }

    public void DrawTo(DrawList list, RenderTexture? target, Camera? camera)
    {
        int draws = 0;
        foreach (var c in list.Commands) if (c.IndexCount > 0) draws++;
        Add(new RenderRecord(RenderRecordKind.Camera, Time.FrameCount, camera, null, target, null, -1,
            target?.Width ?? Screen.Width, target?.Height ?? Screen.Height, draws, ShaderNames(list)));
    }

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass)
    {
        var shader = UsableShader(material);
        Add(new RenderRecord(RenderRecordKind.Blit, Time.FrameCount, null, source, destination, material, pass,
            destination?.Width ?? Screen.Width, destination?.Height ?? Screen.Height, 1, new[] { shader.Name }, Floats(material)));
    }

    public void ReadPixels(RenderTexture? source, Rect rect, Texture2D destination, int x, int y) =>
        Add(new RenderRecord(RenderRecordKind.ReadPixels, Time.FrameCount, null, destination, source, null, -1,
            (int)rect.width, (int)rect.height, 0, Array.Empty<string>()));

    public string? Compile(Shader shader) => shader.Error;

    public void RequestCapture(Action<Texture2D?> onCaptured) => _captures.Add(onCaptured);

    public void Release(Texture texture) { }

    public void Release(Shader shader) { }

    private void Add(RenderRecord r)
    {
        if (_log.Count >= MaxRecords) _log.RemoveAt(0);
        _log.Add(r);
    }

    private static Dictionary<string, float> Floats(Material m)
    {
        var d = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var n in m.PropertyNames) if (m.TryGetValue(n, out var v) && v is float f) d[n] = f;
        return d;
    }

    /// <summary>The shader a draw with the material uses: its own, or the default when it does not compile.</summary>
    private static Shader UsableShader(Material? m)
    {
        var mat = Material.Usable(m);
        if (mat.Shader.IsSupported) return mat.Shader;
        mat.Shader.ReportFallback();
        return Shader.UIDefault;
    }

    private static string[] ShaderNames(DrawList list)
    {
        var names = new List<string>();
        foreach (var c in list.Commands) if (c.IndexCount > 0) names.Add(UsableShader(c.Material).Name);
        return names.ToArray();
    }

    /// <summary>The draws whose source sits on the given scene object.</summary>
    public IEnumerable<DrawCommand> DrawsOf(SceneObject o)
    {
        foreach (var c in LastFrame.Commands)
            if (c.Source is { } s && !s.IsDestroyed && ReferenceEquals(s.SceneObject, o)) yield return c;
    }

    /// <summary>The index of the first draw of the object in the frame, or -1.</summary>
    public int DrawIndexOf(SceneObject o)
    {
        var cmds = LastFrame.Commands;
        for (int i = 0; i < cmds.Count; i++)
            if (cmds[i].Source is { } s && !s.IsDestroyed && ReferenceEquals(s.SceneObject, o)) return i;
        return -1;
    }
}
