/*
 * Draws one sprite as a four-vertex mesh placed by the object's transform. Render calls Build to
 * refill the quad only when the sprite reference or a flip differs from what it was last built
 * for, then passes the sprite's own texture with the draw, so sprites with different textures can
 * share one material. Tint and movement go in with each draw and need no rebuild.
 */
namespace Engine;

/// <summary>Draws a sprite in the scene: a quad of the sprite's size in world units (pixels / pixels per unit) around its pivot.</summary>
public class SpriteRenderer : Renderer
{
    private static Material? s_default;
    private readonly Mesh _quad = new() { Name = "Sprite quad" };
    private Sprite? _builtFor;
    private bool _builtFlipX, _builtFlipY;

    /// <summary>The material sprites draw with when none is set ("Sprites/Default").</summary>
    public static Material DefaultMaterial => s_default is { IsDestroyed: false } m ? m : s_default = new Material(Shader.Find("Sprites/Default")!) { Name = "Sprites-Default" };

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.white;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    protected override void Awake()
    {
        if (SharedMaterial is null) SharedMaterial = DefaultMaterial;
    }

    protected internal override void Render(RenderContext context)
    {
        var s = Sprite;
        if (s is null || s.IsDestroyed || s.Texture.IsDestroyed) return;
        if (!ReferenceEquals(_builtFor, s) || _builtFlipX != FlipX || _builtFlipY != FlipY) Build(s);
        context.DrawMesh(_quad, Transform.LocalToWorldMatrix, SharedMaterial ?? DefaultMaterial, s.Texture, 0, Color);
    }

    private void Build(Sprite s)
    {
        _builtFor = s; _builtFlipX = FlipX; _builtFlipY = FlipY;
        float ppu = s.PixelsPerUnit;
        float w = s.Rect.width / ppu, h = s.Rect.height / ppu;
        // The pivot is a fraction of the size: 100 by 50 pixels at 100 pixels per unit with pivot
        // (0.5, 0.5) gives w = 1, h = 0.5 and a lower-left corner at (-0.5, -0.25).
        float x0 = -s.Pivot.x * w, y0 = -s.Pivot.y * h;
        var uv = s.OuterUV;
        // Flipping swaps texture edges and leaves the corners alone, so the sprite covers the same
        // area even with an off-centre pivot.
        float u0 = FlipX ? uv.z : uv.x, u1 = FlipX ? uv.x : uv.z, v0 = FlipY ? uv.w : uv.y, v1 = FlipY ? uv.y : uv.w;
        _quad.Clear();
        _quad.Vertices.AddRange(new[] { new Vector3(x0, y0, 0), new Vector3(x0, y0 + h, 0), new Vector3(x0 + w, y0 + h, 0), new Vector3(x0 + w, y0, 0) });
        _quad.UV.AddRange(new[] { new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0) });
        _quad.Triangles.AddRange(new[] { 0, 1, 2, 2, 3, 0 });
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        DestroyImmediate(_quad);
    }
}
