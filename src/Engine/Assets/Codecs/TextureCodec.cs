/*
 * Imports PNG images and builds textures, sprites and materials from stored payloads. A texture
 * import normally yields two assets: the PNG bytes, and a sprite sub-asset whose payload is the
 * settings JSON. The sprite is decoded with its texture as the context's main asset, so the
 * texture has to be decoded first. Materials are imported as raw JSON and look up their shader by
 * name and their texture through the context when decoded.
 */
using System.Text.Json;

namespace Engine;

/// <summary>PNG images as <see cref="Texture2D"/>, by default with a <see cref="Sprite"/> sub-asset of the same name.</summary>
/// <remarks>
/// An optional "NAME.png.meta.json" beside the image sets the sprite: {"rect": [x, y, w, h], "pivot": [x, y],
/// "border": [left, bottom, right, top], "pixelsPerUnit": 100}; without it the sprite covers the whole image.
/// {"type": "texture"} imports a plain texture without a sprite (for raw images).
/// </remarks>
public sealed class TextureCodec : IAssetCodec
{
    public const string KindName = "texture";
    public const string SpriteKindName = "sprite";

    public string Kind => KindName;

    public IReadOnlyList<string> SourceExtensions { get; } = new[] { ".png" };

    public BundleAsset Import(string assetName, string sourcePath)
    {
        var png = File.ReadAllBytes(sourcePath);
        var settings = sourcePath + ".meta.json";
        // Without a settings file an empty object is stored, which makes the sprite decoder use
        // its defaults: the whole image, pivot (0.5, 0.5), no border and 100 pixels per unit.
        var sprite = File.Exists(settings) ? File.ReadAllBytes(settings) : "{}"u8.ToArray();
        // Parsing happens even when no type is given, so malformed settings fail the import
        // instead of the later sprite decode.
        using (var doc = JsonDocument.Parse(sprite))
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("type", out var t) && t.GetString() == "texture")
                return new BundleAsset(assetName, KindName, png);
        return new BundleAsset(assetName, KindName, png, new[] { new BundleAsset(assetName, SpriteKindName, sprite) });
    }

    public EngineObject? Decode(AssetDecodeContext context) => Texture2D.FromPng(context.Data.ToArray(), context.Name);
}

/// <summary>The sprite sub-asset of a texture: its rect, pivot, border and pixels per unit.</summary>
public sealed class SpriteCodec : IAssetCodec
{
    public string Kind => TextureCodec.SpriteKindName;

    public IReadOnlyList<string> SourceExtensions { get; } = Array.Empty<string>();

    public BundleAsset Import(string assetName, string sourcePath) =>
        throw new NotSupportedException("sprites are made with their texture");

    public EngineObject? Decode(AssetDecodeContext context)
    {
        // The texture supplies the default rect and the bounds check below, so nothing can be
        // built without it.
        if (context.MainAsset is not Texture2D texture) throw new InvalidDataException("a sprite needs its texture");
        using var doc = JsonDocument.Parse(context.Data);
        var root = doc.RootElement;
        // An array of the wrong length counts as absent: "rect": [0, 0, 32] gives the whole image,
        // not an error.
        var rect = Floats(root, "rect") is { Length: 4 } r ? new Rect(r[0], r[1], r[2], r[3]) : new Rect(0, 0, texture.Width, texture.Height);
        // Touching the far edge is allowed. In a 64x64 texture, [32, 0, 32, 64] ends at x = 64 and
        // passes, while [40, 0, 32, 64] ends at 72 and throws.
        if (rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.Width || rect.yMax > texture.Height || rect.width <= 0 || rect.height <= 0)
            throw new InvalidDataException($"sprite rect {rect} lies outside its {texture.Width}x{texture.Height} texture");
        var pivot = Floats(root, "pivot") is { Length: 2 } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
        var border = Floats(root, "border") is { Length: 4 } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.zero;
        // Zero or a negative number falls back to 100, so the sprite gets a scale above zero.
        var ppu = root.TryGetProperty("pixelsPerUnit", out var u) && u.TryGetSingle(out var f) && f > 0 ? f : 100f;
        var sprite = Sprite.Create(texture, rect, pivot, ppu, border);
        sprite.Name = context.Name;
        return sprite;
    }

    /// <summary>
    /// Null means the property is missing or not an array, and the callers' length patterns turn
    /// that into their defaults. An array element that is not a number makes GetSingle throw.
    /// </summary>
    private static float[]? Floats(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array
            ? a.EnumerateArray().Select(e => e.GetSingle()).ToArray()
            : null;
}

/// <summary>Materials from "NAME.mat.json": {"shader": "UI/Default", "color": [r, g, b, a], "texture": "AssetName", "floats": {"_Name": 1}}.</summary>
public sealed class MaterialCodec : RawFileCodec
{
    public override string Kind => "material";

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { ".mat.json" };

    public override EngineObject? Decode(AssetDecodeContext context)
    {
        using var doc = JsonDocument.Parse(context.Data);
        var root = doc.RootElement;
        // A missing name and a JSON null both select UI/Default here; a name that is given but not
        // found is handled below with a warning.
        var shaderName = root.TryGetProperty("shader", out var s) ? s.GetString() ?? "UI/Default" : "UI/Default";
        var shader = Shader.Find(shaderName);
        if (shader is null)
        {
            EngineLog.Warning("material {0}: shader {1} not found, using UI/Default", context.Name, shaderName);
            shader = Shader.UIDefault;
        }
        var m = new Material(shader) { Name = context.Name };
        // Unless there are exactly four entries, the material keeps the colour it was constructed
        // with.
        if (root.TryGetProperty("color", out var c) && c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
        {
            var v = c.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            m.Color = new Color(v[0], v[1], v[2], v[3]);
        }
        // An empty or null name leaves the texture untouched, whereas a name that does not resolve
        // to a Texture2D assigns null.
        if (root.TryGetProperty("texture", out var t) && t.GetString() is { Length: > 0 } texName)
            m.MainTexture = context.ResolveAsset(texName, typeof(Texture2D)) as Texture2D;
        if (root.TryGetProperty("floats", out var fl) && fl.ValueKind == JsonValueKind.Object)
            foreach (var p in fl.EnumerateObject()) m.SetFloat(p.Name, p.Value.GetSingle());
        return m;
    }
}
