namespace Engine;

/// <summary>A rectangle of a texture with a pivot and nine-slice borders, drawn by images.</summary>
public class Sprite : Asset
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100;
        Border = border;
        Name = texture.Name;
    }

    /// <summary>Makes a sprite: rect in texture pixels (y from the bottom), pivot normalised in the rect, border in pixels (left, bottom, right, top).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.Width || rect.yMax > texture.Height)
            throw new ArgumentException($"sprite rect {rect} lies outside the {texture.Width}x{texture.Height} texture");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>A sprite over the whole texture with a centred pivot.</summary>
    public static Sprite FromTexture(Texture2D texture, Vector4 border = default, float pixelsPerUnit = 100) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public Texture2D Texture { get; }
    /// <summary>The sprite's rectangle in texture pixels, y from the bottom.</summary>
    public Rect Rect { get; }
    public Rect TextureRect => Rect;
    /// <summary>The pivot, normalised in the rect.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The rect in texture UVs: (xMin, yMin, xMax, yMax).</summary>
    public Vector4 OuterUV => new(Rect.xMin / Texture.Width, Rect.yMin / Texture.Height, Rect.xMax / Texture.Width, Rect.yMax / Texture.Height);

    /// <summary>The rect inside the borders in texture UVs: (xMin, yMin, xMax, yMax).</summary>
    public Vector4 InnerUV => new((Rect.xMin + Border.x) / Texture.Width, (Rect.yMin + Border.y) / Texture.Height,
        (Rect.xMax - Border.z) / Texture.Width, (Rect.yMax - Border.w) / Texture.Height);
}
