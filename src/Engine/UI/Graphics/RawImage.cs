/*
 * Draws one textured quad over the pixel-adjusted rect, with the UV rectangle choosing which part
 * of the texture it shows. Property changes mark the mesh or material dirty, and OnPopulateMesh
 * rebuilds the quad from the current values.
 */
namespace Engine.UI;

/// <summary>Draws a texture (or part of it, by a UV rectangle) over its rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture { get => _texture; set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetVerticesDirty(); SetMaterialDirty(); } }

    /// <summary>The part of the texture shown, in UVs (y up).</summary>
    public Rect UvRect { get => _uvRect; set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); } }

    /// <summary>
    /// A destroyed texture counts as unset, so drawing falls back to the material's texture and
    /// then to plain white.
    /// </summary>
    public override Texture MainTexture => _texture is not null && !_texture.IsDestroyed ? _texture : Material.MainTexture ?? Texture2D.WhiteTexture;

    public override void SetNativeSize()
    {
        // Measures the texture actually drawn, fallback included, and scales by the UV size: 256
        // texels at UV width 0.5 give 128.
        var t = MainTexture;
        RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, t.Width * _uvRect.width);
        RectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, t.Height * _uvRect.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // The triangles below use fixed indices 0 to 3, so the mesh must start empty.
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        var u = _uvRect;
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(u.xMin, u.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(u.xMin, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(u.xMax, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(u.xMax, u.yMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
