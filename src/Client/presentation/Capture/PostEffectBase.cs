using Engine;

namespace Client.Library;

/// <summary>Base of camera image effects that draw the camera's picture through a material made from <see cref="shader"/>.</summary>
public abstract class PostEffectBase : Behaviour, IImageEffect
{
    public Shader? shader;
    private Material? _material;

    /// <summary>The effect's material, made on first use when the shader exists and is supported here; never saved.</summary>
    public Material? _Material => _material is { IsDestroyed: false } m ? m : _material = GenerateMaterial(shader);

    protected Material? GenerateMaterial(Shader? s)
    {
        if (s is null || s.IsDestroyed || !s.IsSupported) return null;
        return new Material(s) { Name = GetType().Name + " material" };
    }

    public abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);

    protected override void OnDestroy()
    {
        if (_material is not null) DestroyImmediate(_material);
    }
}

/// <summary>Draws the camera's picture through its material's passes each frame (a plain copy without one).</summary>
public class RapidBlurEffect : PostEffectBase
{
    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (_Material is { } m) Graphics.Blit(source, destination, m, -1);
        else Graphics.Blit(source, destination);
    }
}
