/*
 * Turns atlas JSON into pages and named regions, and maps points of a region's image to texture
 * coordinates on its page. Atlas.Read loads the pages first, because each region is tied to its
 * page by index, and gets textures from the caller's resolver. SkeletonJson then finds regions by
 * name, and its attachments call MapUV to place their corners or vertices on the page. JsonReading
 * holds the field readers both formats share: an absent field takes a fallback, while a number or
 * colour of the wrong kind throws InvalidDataException, which Read passes on with the atlas name
 * in front.
 */
using System.Text.Json;

namespace Engine.Skeletal;

/// <summary>One image of an atlas: its texture and size in pixels.</summary>
public sealed class AtlasPage
{
    public string TextureName { get; internal set; } = "";
    public Texture2D? Texture { get; internal set; }
    public int Width { get; internal set; }
    public int Height { get; internal set; }
}

/// <summary>A named rectangle of an atlas page (pixels from the page's top-left), possibly stored turned a quarter clockwise and trimmed of whitespace.</summary>
public sealed class AtlasRegion
{
    public string Name { get; internal set; } = "";
    public AtlasPage Page { get; internal set; } = null!;
    public int PageIndex { get; internal set; }
    public int X { get; internal set; }
    public int Y { get; internal set; }

    /// <summary>Size of the image as authored (before the packer turned it).</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    /// <summary>
    /// When set, the rectangle on the page is Height pixels wide and Width pixels tall, because
    /// both sizes describe the unturned image.
    /// </summary>
    public bool Rotate { get; internal set; }

    /// <summary>Where the trimmed image sits inside the original (from its bottom-left) and the original's size.</summary>
    public float OffsetX { get; internal set; }
    public float OffsetY { get; internal set; }
    public float OriginalWidth { get; internal set; }
    public float OriginalHeight { get; internal set; }

    /// <summary>Maps a point of the authored image (0..1, v up) to page texture coordinates (v up).</summary>
    public (float U, float V) MapUV(float u, float v)
    {
        float pw = Rotate ? Height : Width, ph = Rotate ? Width : Height;
        // A page with neither a texture nor a listed size counts as 1 pixel, which keeps the
        // divisions below from dividing by zero.
        float W = Math.Max(1, Page.Width), H = Math.Max(1, Page.Height);
        float u0 = X / W, u1 = (X + pw) / W;
        // Y counts down from the page's top while v counts up, so the rectangle's lower edge, Y +
        // ph, gives the smaller value v0.
        float v0 = 1 - (Y + ph) / H, v1 = 1 - Y / H;
        // In a turned region the image's u runs down the page and its v runs right. For a turned
        // 20 x 10 region at (0, 0) on a 100 x 100 page, u0..u1 is 0..0.1 and v0..v1 is 0.8..1, so
        // the authored bottom-left (0, 0) maps to (0, 1) and the bottom-right (1, 0) to (0, 0.8).
        return Rotate ? (u0 + v * (u1 - u0), v1 - u * (v1 - v0)) : (u0 + u * (u1 - u0), v0 + v * (v1 - v0));
    }
}

/// <summary>An atlas: pages and named regions, read from our JSON atlas format.</summary>
public sealed class Atlas
{
    private readonly Dictionary<string, AtlasRegion> _regions = new(StringComparer.Ordinal);

    public List<AtlasPage> Pages { get; } = new();

    public IReadOnlyCollection<AtlasRegion> Regions => _regions.Values;

    public AtlasRegion? FindRegion(string name) => name is not null && _regions.TryGetValue(name, out var r) ? r : null;

    /// <summary>The texture names the pages use.</summary>
    public static IEnumerable<string> TextureNames(ReadOnlySpan<byte> json)
    {
        // The list is filled before the document is disposed, so the result does not depend on it.
        // A texture named by two pages appears twice.
        var names = new List<string>();
        using var doc = JsonDocument.Parse(json.ToArray(), JsonReading.Options);
        if (doc.RootElement.TryGetProperty("pages", out var pages) && pages.ValueKind == JsonValueKind.Array)
            foreach (var p in pages.EnumerateArray())
                if (p.TryGetProperty("texture", out var t) && t.GetString() is { Length: > 0 } n) names.Add(n);
        return names;
    }

    /// <summary>Reads an atlas; textures are found through the resolver (none leaves a page without texture).</summary>
    /// <exception cref="InvalidDataException">The document is not a valid atlas; the message names it.</exception>
    public static Atlas Read(ReadOnlySpan<byte> json, string name, Func<string, Texture2D?>? textures = null)
    {
        // Errors raised inside do not say which atlas failed, so the catch clauses put "atlas" and
        // the name in front, once: a message that already begins that way passes unchanged.
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), JsonReading.Options);
            var root = doc.RootElement;
            var atlas = new Atlas();
            foreach (var p in JsonReading.Array(root, "pages"))
            {
                var page = new AtlasPage { TextureName = JsonReading.String(p, "texture") ?? "" };
                page.Texture = page.TextureName.Length > 0 ? textures?.Invoke(page.TextureName) : null;
                // The loaded texture's real size wins over the listed one, which counts only when
                // there is no texture.
                page.Width = page.Texture?.Width ?? (int)JsonReading.Float(p, "width", 0);
                page.Height = page.Texture?.Height ?? (int)JsonReading.Float(p, "height", 0);
                atlas.Pages.Add(page);
            }
            foreach (var r in JsonReading.Array(root, "regions"))
            {
                var regionName = JsonReading.String(r, "name") ?? throw new InvalidDataException("a region has no name");
                int pageIndex = (int)JsonReading.Float(r, "page", 0);
                // A region without "page" uses page 0, so an atlas that lists regions but no pages
                // fails here.
                if (pageIndex < 0 || pageIndex >= atlas.Pages.Count) throw new InvalidDataException($"region {regionName} names page {pageIndex}, which does not exist");
                var region = new AtlasRegion
                {
                    Name = regionName,
                    PageIndex = pageIndex,
                    Page = atlas.Pages[pageIndex],
                    X = (int)JsonReading.Float(r, "x", 0),
                    Y = (int)JsonReading.Float(r, "y", 0),
                    Width = (int)JsonReading.Float(r, "width", 0),
                    Height = (int)JsonReading.Float(r, "height", 0),
                    Rotate = JsonReading.Bool(r, "rotate", false),
                    OffsetX = JsonReading.Float(r, "offsetX", 0),
                    OffsetY = JsonReading.Float(r, "offsetY", 0),
                };
                if (region.Width <= 0 || region.Height <= 0) throw new InvalidDataException($"region {regionName} has no size");
                // An untrimmed region may leave out its original size: it then equals the stored
                // size, and with offsets of 0 the image fills its whole quad.
                region.OriginalWidth = JsonReading.Float(r, "originalWidth", region.Width);
                region.OriginalHeight = JsonReading.Float(r, "originalHeight", region.Height);
                // A repeated region name replaces the earlier region.
                atlas._regions[regionName] = region;
            }
            return atlas;
        }
        catch (JsonException e) { throw new InvalidDataException($"atlas {name}: {e.Message}", e); }
        catch (InvalidDataException e) when (!e.Message.StartsWith("atlas ", StringComparison.Ordinal)) { throw new InvalidDataException($"atlas {name}: {e.Message}", e); }
        catch (InvalidOperationException e) { throw new InvalidDataException($"atlas {name}: {e.Message}", e); }
    }
}

/// <summary>Small tolerant readers over JSON elements shared by the atlas and skeleton readers.</summary>
internal static class JsonReading
{
    public static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// A missing or wrongly typed list reads as empty. The elements are read from the open
    /// document, so use them before it is disposed.
    /// </summary>
    public static IEnumerable<JsonElement> Array(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array ? a.EnumerateArray() : Enumerable.Empty<JsonElement>();

    public static IEnumerable<JsonProperty> Object(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var o) && o.ValueKind == JsonValueKind.Object ? o.EnumerateObject() : Enumerable.Empty<JsonProperty>();

    public static string? String(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;

    /// <summary>
    /// Stricter than the other readers: only an absent field gives the fallback, and a value of
    /// another kind, null included, throws.
    /// </summary>
    public static float Float(JsonElement e, string name, float fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new InvalidDataException($"\"{name}\" must be a number");
        var f = v.GetSingle();
        // Stops a number too large for a float from reaching the pose maths as infinity.
        if (!float.IsFinite(f)) throw new InvalidDataException($"\"{name}\" must be finite");
        return f;
    }

    public static bool Bool(JsonElement e, string name, bool fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>A colour as "rrggbb" / "rrggbbaa" hex text or [r, g, b, a] numbers 0..1.</summary>
    public static Color Color(JsonElement e, string name, Color fallback)
    {
        // The fallback covers an absent field only; a present but malformed colour throws in
        // ColorValue.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v)) return fallback;
        return ColorValue(v, name);
    }

    public static Color ColorValue(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Array)
        {
            var f = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            // Three numbers give an opaque colour. Any other length drops through to the exception
            // at the end.
            if (f.Length is 3 or 4) return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1);
        }
        else if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s)
        {
            s = s.TrimStart('#');
            if ((s.Length == 6 || s.Length == 8) && uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var x))
            {
                // Six digits get an opaque alpha byte, so both lengths unpack alike: "ff8000"
                // becomes 0xFF8000FF, which gives red 1, green 128/255, blue 0 and alpha 1.
                if (s.Length == 6) x = (x << 8) | 0xFF;
                return new Color((x >> 24) / 255f, ((x >> 16) & 0xFF) / 255f, ((x >> 8) & 0xFF) / 255f, (x & 0xFF) / 255f);
            }
        }
        throw new InvalidDataException($"\"{name}\" is not a colour (\"rrggbb\", \"rrggbbaa\" or [r, g, b, a])");
    }
}
