namespace Engine;

/// <summary>Atlas pages that glyph bitmaps are packed into on shelves; pages only grow, so placed glyphs keep their UVs.</summary>
internal sealed class GlyphAtlas
{
    private const int PageSize = 2048;
    private const int Padding = 1;
    private readonly List<Texture2D> _pages = new();
    private readonly string _name;
    private int _x, _y, _shelfHeight;

    public GlyphAtlas(string name) => _name = name;

    public IReadOnlyList<Texture2D> Pages => _pages;

    /// <summary>Copies an 8-bit coverage bitmap (rows from the top) into a page; returns the page and UV rect (y up).</summary>
    public (Texture2D page, Rect uv) Add(ReadOnlySpan<byte> alpha, int w, int h)
    {
        if (w + Padding * 2 > PageSize || h + Padding * 2 > PageSize) throw new ArgumentException("glyph is larger than an atlas page");
        if (_pages.Count == 0) NewPage();
        if (_x + w + Padding > PageSize) { _x = Padding; _y += _shelfHeight + Padding; _shelfHeight = 0; }
        if (_y + h + Padding > PageSize) NewPage();
        var page = _pages[^1];
        var px = page.RawPixels;
        for (int row = 0; row < h; row++)
        {
            int dst = ((_y + row) * PageSize + _x) * 4;
            for (int col = 0; col < w; col++, dst += 4)
            {
                px[dst] = 255; px[dst + 1] = 255; px[dst + 2] = 255;
                px[dst + 3] = alpha[row * w + col];
            }
        }
        page.Apply();
        // UV y counts from the bottom of the page, rows are stored from the top.
        var uv = new Rect((float)_x / PageSize, 1f - (float)(_y + h) / PageSize, (float)w / PageSize, (float)h / PageSize);
        _x += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return (page, uv);
    }

    private void NewPage()
    {
        _pages.Add(new Texture2D(PageSize, PageSize) { Name = $"{_name} atlas {_pages.Count}" });
        _x = Padding; _y = Padding; _shelfHeight = 0;
    }
}
