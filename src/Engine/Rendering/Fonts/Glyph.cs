namespace Engine;

/// <summary>One baked glyph at one pixel size: metrics in pixels and its place in an atlas page.</summary>
/// <param name="OffsetY">Distance from the top of the line box (one pixel size high) down to the bitmap's top.</param>
public readonly record struct Glyph(int Codepoint, float Advance, float OffsetX, float OffsetY, int Width, int Height, Texture2D? Page, Rect Uv)
{
    public bool HasBitmap => Page is not null && Width > 0 && Height > 0;
}
