using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Scrolls a texture's offset on the object's renderer (its shared material) or UI graphic (its material) by a speed per second of game time.</summary>
/// <remarks>The offset wraps within one texture period (0..1 per axis) so it never grows without bound; the shared material changes for everything using it.</remarks>
public class UVLooper : Behaviour
{
    public string TextureName = "_MainTex";
    public Vector2 UVLoopSpeed;
    private Renderer? _renderer;
    private MaskableGraphic? _image;
    private Material? _mat;
    private float _elaspedTime;
    private Vector2 _offset;

    /// <summary>The offset last written.</summary>
    public Vector2 Offset => _offset;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        _image = GetComponent<MaskableGraphic>();
    }

    protected override void Update()
    {
        if (_mat is null || _mat.IsDestroyed)
        {
            _mat = _renderer is { IsDestroyed: false } r ? r.SharedMaterial : _image is { IsDestroyed: false } g ? g.Material : null;
            if (_mat is null) return;
        }
        float dt = Time.DeltaTime;
        _elaspedTime += dt;
        _offset = new Vector2(Wrap(_offset.x + UVLoopSpeed.x * dt), Wrap(_offset.y + UVLoopSpeed.y * dt));
        _mat.SetTextureOffset(TextureName, _offset);
        _image?.SetMaterialDirty();
    }

    private static float Wrap(float v) => v - MathF.Floor(v);
}
