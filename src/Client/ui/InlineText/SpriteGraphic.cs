using Engine;
using Engine.UI;

/// <summary>The graphic an inline text draws its sprites on: it shows only the mesh the text hands its renderer, with the sheet as texture.</summary>
public class SpriteGraphic : MaskableGraphic
{
    public SpriteAsset? m_spriteAsset;

    public override Texture2D MainTexture => m_spriteAsset?.TextureSource is { IsDestroyed: false } t ? t : Texture2D.WhiteTexture;

    // No mesh of its own: enabling and resizing mark nothing, and a rebuild keeps the text's mesh.
    protected override void OnEnable() { }

    protected override void OnRectTransformDimensionsChange() { }

    protected override void UpdateGeometry() { }

    /// <summary>Applies the material and the sheet to the renderer again.</summary>
    public new void UpdateMaterial() => base.UpdateMaterial();
}
