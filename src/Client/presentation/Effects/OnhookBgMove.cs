using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Drives the "Time" parameter of a scrolling background on the raw image of its object: time x speed / time scale.</summary>
/// <remarks>The accumulated time wraps every <see cref="TimeScale"/> seconds (one period of "Time"), so it stays precise; a time scale of 0 counts as 1.</remarks>
public class OnhookBgMove : Behaviour
{
    public float Speed = 3;
    public int TimeScale = 10;
    public Shader? shader;
    public float time;
    private Material? _material;
    private RawImage? rawImage;

    public RawImage? _RawImage => rawImage is { IsDestroyed: false } r ? r : rawImage = GetComponent<RawImage>();

    /// <summary>The component's material, made from <see cref="shader"/> (when it exists and is supported) and given to the raw image on first use.</summary>
    public Material? _Material
    {
        get
        {
            var raw = _RawImage;
            if (_material is { IsDestroyed: false } m) return m;
            if (raw is null || shader is null || shader.IsDestroyed || !shader.IsSupported) return null;
            _material = new Material(shader) { Name = "OnhookBgMove" };
            raw.Material = _material;
            return _material;
        }
    }

    protected override void LateUpdate() => Update();

    /// <summary>One step: advance by the frame's game time and write "Time".</summary>
    public new void Update()
    {
        var m = _Material;
        if (m is null) return;
        float scale = TimeScale == 0 ? 1 : TimeScale;
        if (Speed > 0)
        {
            time += Time.DeltaTime * Speed;
            float period = Math.Abs(scale);
            if (time >= period) time %= period;
        }
        m.SetFloat("Time", time / scale);
        _RawImage?.SetMaterialDirty();
    }

    protected override void OnDestroy()
    {
        if (_material is not null) DestroyImmediate(_material);
    }
}
