using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>A scalable font: glyphs are rasterised on the CPU per pixel size as texts need them and packed into atlas pages.</summary>
/// <remarks>
/// Metrics and bitmaps come from the font file through Raylib's CPU loader (no window needed), so the headless host lays
/// text out exactly as the window host draws it. A font without file data (the fallback) measures glyphs by a fixed
/// advance model and draws nothing for them.
/// </remarks>
public sealed class Font : Asset
{
    /// <summary>Where the system's Chinese font collection is looked for, first hit wins.</summary>
    public static readonly string[] SystemFontCandidates =
    {
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/truetype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
    };

    private static Font? s_default;

    private readonly unsafe byte* _data;
    private readonly int _length;
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private readonly GlyphAtlas _atlas;

    /// <summary>Takes over the face's native copy; null makes the measuring fallback.</summary>
    private unsafe Font(string name, FaceData? face)
    {
        Name = name;
        _atlas = new GlyphAtlas(name);
        if (face is null) { AscentRatio = 0.8f; LineHeightRatio = 1.2f; return; }
        _data = face.Data;
        _length = face.Length;
        AscentRatio = face.AscentRatio;
        LineHeightRatio = face.LineHeightRatio;
    }

    /// <summary>One face's bytes copied to native memory, where the rasteriser reads them, with its vertical metrics.
    /// Made off the main thread by the prefetch; the font made from it frees the copy.</summary>
    private sealed unsafe class FaceData
    {
        public readonly byte* Data;
        public readonly int Length;
        public readonly float AscentRatio, LineHeightRatio;

        public FaceData(byte[] singleFont)
        {
            var (asc, desc) = FontCollection.VerticalMetrics(singleFont);
            int upem = FontCollection.UnitsPerEm(singleFont);
            AscentRatio = asc - desc > 0 ? (float)asc / (asc - desc) : 0.8f;
            LineHeightRatio = asc - desc > 0 ? (float)(asc - desc) / upem : 1.2f;
            Length = singleFont.Length;
            Data = (byte*)NativeMemory.Alloc((nuint)Length);
            singleFont.CopyTo(new Span<byte>(Data, Length));
        }
    }

    /// <summary>The line height (ascender to descender) per unit of font size (the em).</summary>
    /// <remarks>Glyphs are baked at a pixel size that spans the line height, so a font size gives em-sized glyphs.</remarks>
    public float LineHeightRatio { get; }

    /// <summary>True when glyphs come from font data; false for the measuring fallback.</summary>
    public unsafe bool HasGlyphData => _data is not null;

    /// <summary>The baseline's distance from the line top as a share of the pixel size.</summary>
    public float AscentRatio { get; }

    /// <summary>The atlas pages made so far.</summary>
    public IReadOnlyList<Texture2D> AtlasPages => _atlas.Pages;

    /// <summary>Loads a TTF or OTF, or from a collection the face whose name contains <paramref name="faceName"/> (else <paramref name="faceIndex"/>).</summary>
    public static Font FromBytes(byte[] data, string name, string? faceName = null, int faceIndex = 0) =>
        new(name, new FaceData(SingleFace(data, faceName, faceIndex)));

    public static Font FromFile(string path, string? faceName = null, int faceIndex = 0) =>
        FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), faceName, faceIndex);

    /// <summary>The font data itself, or from a collection the chosen face's.</summary>
    private static byte[] SingleFace(byte[] data, string? faceName, int faceIndex)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12) throw new InvalidDataException("font data is too short");
        if (!FontCollection.IsCollection(data)) return data;
        int face = faceName is null ? -1 : FontCollection.FindFace(data, faceName);
        if (face < 0) face = faceIndex;
        return FontCollection.ExtractFace(data, face);
    }

    /// <summary>A font that measures glyphs by a fixed advance model and has no bitmaps.</summary>
    public static Font CreateFallback(string name = "Fallback") => new(name, null);

    // Collection faces are Japanese, Korean, Simplified Chinese, Traditional Chinese, Hong Kong.
    private const string DefaultFace = "CJK SC";
    private const int DefaultFaceIndex = 2;

    /// <summary>The default face as read from the first system candidate that reads, with the candidates that failed.</summary>
    private sealed record DefaultFaceRead(FaceData? Face, (string path, string error)[] Failures);

    private static Task<DefaultFaceRead>? s_defaultFace;

    /// <summary>Reads the default font's face on a worker, so that the first text does not wait for the file; the
    /// default font then starts from it and reports what failed on the way.</summary>
    public static Task PrefetchDefault()
    {
        var read = new Task<DefaultFaceRead>(ReadDefaultFace);
        if (Interlocked.CompareExchange(ref s_defaultFace, read, null) is { } running) return running;
        read.Start(TaskScheduler.Default);
        return read;
    }

    private static DefaultFaceRead ReadDefaultFace()
    {
        var failures = new List<(string, string)>();
        foreach (var path in SystemFontCandidates)
        {
            if (!File.Exists(path)) continue;
            try
            {
                return new(new FaceData(SingleFace(File.ReadAllBytes(path), DefaultFace, DefaultFaceIndex)), failures.ToArray());
            }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
            {
                failures.Add((path, e.Message));
            }
        }
        return new(null, failures.ToArray());
    }

    /// <summary>The default UI font: the Simplified Chinese face of the system's Noto Sans CJK collection, or the fallback with a warning.</summary>
    public static Font Default
    {
        get
        {
            if (s_default is not null && !s_default.IsDestroyed) return s_default;
            // The prefetched read serves once; a default made again later reads the file again.
            var read = Interlocked.Exchange(ref s_defaultFace, null)?.Result ?? ReadDefaultFace();
            foreach (var (path, error) in read.Failures) EngineLog.Warning("Font {0} could not be read: {1}", path, error);
            if (read.Face is { } face) return s_default = new Font("NotoSansCJK-SC", face);
            EngineLog.Warning("No Chinese system font found (install fonts-noto-cjk); text falls back to a measuring font without glyphs");
            s_default = CreateFallback();
            return s_default;
        }
    }

    /// <summary>Raised when the font's glyph atlas gained a page: texts drawn with it lay themselves out again.</summary>
    public event Action<Font>? TextureRebuilt;

    /// <summary>Bakes the characters of a text at a pixel size; true when all of them were new or present.</summary>
    public void RequestCharacters(string text, int pixelSize)
    {
        if (string.IsNullOrEmpty(text)) return;
        pixelSize = ClampSize(pixelSize);
        List<int>? missing = null;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            if (!_glyphs.ContainsKey(Key(cp, pixelSize)) && (missing is null || !missing.Contains(cp))) (missing ??= new()).Add(cp);
        }
        if (missing is not null) Bake(missing, pixelSize);
    }

    /// <summary>The glyph of a codepoint at a pixel size, baked now when new.</summary>
    public Glyph GetGlyph(int codepoint, int pixelSize)
    {
        pixelSize = ClampSize(pixelSize);
        if (_glyphs.TryGetValue(Key(codepoint, pixelSize), out var g)) return g;
        Bake(new List<int> { codepoint }, pixelSize);
        return _glyphs[Key(codepoint, pixelSize)];
    }

    public static int ClampSize(int pixelSize) => Math.Clamp(pixelSize, 4, 256);

    private static long Key(int cp, int size) => ((long)size << 32) | (uint)cp;

    private unsafe void Bake(List<int> codepoints, int size)
    {
        if (_data is null) { foreach (var cp in codepoints) _glyphs[Key(cp, size)] = MeasuredGlyph(cp, size); return; }
        int pages = _atlas.Pages.Count;
        try { BakeInto(codepoints, size); }
        finally { if (_atlas.Pages.Count > pages) TextureRebuilt?.Invoke(this); }
    }

    private unsafe void BakeInto(List<int> codepoints, int size)
    {
        var cps = codepoints.ToArray();
        GlyphInfo* infos;
        fixed (int* c = cps) infos = Raylib.LoadFontData(_data, _length, size, c, cps.Length, FontType.Default);
        if (infos is null)
        {
            foreach (var cp in codepoints) _glyphs[Key(cp, size)] = MeasuredGlyph(cp, size);
            return;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var gi = infos[i];
                int cp = cps[i];
                int w = gi.Image.Width, h = gi.Image.Height;
                Texture2D? page = null;
                Rect uv = default;
                bool blank = cp == ' ' || cp == '\u3000' || cp == '\t' || char.IsWhiteSpace((char)Math.Min(cp, 0xFFFF));
                if (!blank && w > 0 && h > 0 && gi.Image.Data is not null && gi.Image.Format == PixelFormat.UncompressedGrayscale)
                    (page, uv) = _atlas.Add(new ReadOnlySpan<byte>(gi.Image.Data, w * h), w, h);
                float adv = gi.AdvanceX > 0 ? gi.AdvanceX : (cp == '\t' ? size * 2 : MeasuredGlyph(cp, size).Advance);
                _glyphs[Key(cp, size)] = new Glyph(cp, adv, gi.OffsetX, gi.OffsetY, page is null ? 0 : w, page is null ? 0 : h, page, uv);
            }
        }
        finally { Raylib.UnloadFontData(infos, cps.Length); }
    }

    /// <summary>Rasterises one glyph's coverage (rows from the top) at a pixel size, with its metrics; no bitmap for blanks or the fallback font.</summary>
    internal unsafe (byte[]? coverage, int w, int h, float offsetX, float offsetY, float advance) Rasterize(int codepoint, int size)
    {
        size = ClampSize(size);
        if (_data is null) { var m = MeasuredGlyph(codepoint, size); return (null, 0, 0, 0, 0, m.Advance); }
        int cp = codepoint;
        var infos = Raylib.LoadFontData(_data, _length, size, &cp, 1, FontType.Default);
        if (infos is null) return (null, 0, 0, 0, 0, MeasuredGlyph(codepoint, size).Advance);
        try
        {
            var gi = infos[0];
            int w = gi.Image.Width, h = gi.Image.Height;
            float adv = gi.AdvanceX > 0 ? gi.AdvanceX : MeasuredGlyph(codepoint, size).Advance;
            bool blank = char.IsWhiteSpace((char)Math.Min(codepoint, 0xFFFF));
            if (blank || w <= 0 || h <= 0 || gi.Image.Data is null || gi.Image.Format != PixelFormat.UncompressedGrayscale)
                return (null, 0, 0, gi.OffsetX, gi.OffsetY, adv);
            return (new ReadOnlySpan<byte>(gi.Image.Data, w * h).ToArray(), w, h, gi.OffsetX, gi.OffsetY, adv);
        }
        finally { Raylib.UnloadFontData(infos, 1); }
    }

    private static Glyph MeasuredGlyph(int cp, int size) => new(cp, IsWide(cp) ? size : size * 0.55f, 0, 0, 0, 0, null, default);

    /// <summary>True for full-width characters (CJK ideographs, kana, hangul, full-width forms).</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;

    protected override unsafe void OnDestroyed()
    {
        if (_data is not null) NativeMemory.Free(_data);
        foreach (var p in _atlas.Pages) DestroyImmediate(p);
        if (ReferenceEquals(s_default, this)) s_default = null;
    }
}
