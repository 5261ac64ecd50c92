/*
 * Takes a sprite sheet from its JSON source to a SpriteAsset. Import checks that the root object
 * names a texture and stores the file's bytes unchanged; ReferencedAssets and Decode parse those
 * bytes again and count on that check when they read "texture" directly. Decode fills gaps in the
 * other entries with defaults. ClientAssetKinds.Register has to run before the codec table knows
 * this kind.
 */
using System.Text.Json;
using Engine;

namespace Client.Library;

/// <summary>Sprite sheets for inline text ("NAME.spriteasset.json"): {"texture": asset name, "emojiSize": 32,
/// "sprites": [{"id", "name", "rect": [x, y, w, h], "pivot": [x, y]}], "emoji": [{"id", "name", "sprites": [ids]}]}.</summary>
public sealed class SpriteAssetCodec : IAssetCodec, IAssetReferences
{
    public const string KindName = "spriteasset";

    public string Kind => KindName;

    public IReadOnlyList<string> SourceExtensions { get; } = new[] { ".spriteasset.json" };

    public BundleAsset Import(string assetName, string sourcePath)
    {
        var bytes = File.ReadAllBytes(sourcePath);
        // The document is parsed only to be checked, so a bad sheet fails at import with its path
        // in the message; text that isn't JSON throws from Parse itself.
        using (var doc = JsonDocument.Parse(bytes))
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("texture", out var t) || t.ValueKind != JsonValueKind.String)
                throw new FormatException($"{sourcePath}: a sprite sheet names its texture (\"texture\": asset name)");
        return new BundleAsset(assetName, KindName, bytes);
    }

    public IEnumerable<string> ReferencedAssets(BundleAsset asset)
    {
        using var doc = JsonDocument.Parse(asset.Data);
        // The name is read into an array before the document is disposed, so the caller can
        // enumerate the result later.
        return new[] { doc.RootElement.GetProperty("texture").GetString()! };
    }

    public EngineObject? Decode(AssetDecodeContext context)
    {
        using var doc = JsonDocument.Parse(context.Data);
        var root = doc.RootElement;
        var sheet = new SpriteAsset { Name = context.Name };
        var textureName = root.GetProperty("texture").GetString() ?? "";
        sheet.TextureSource = context.ResolveAsset(textureName, typeof(Texture2D)) as Texture2D;
        // A missing texture is no failure: the sheet keeps its sprites, and SpriteGraphic shows
        // the white texture in its place.
        if (sheet.TextureSource is null) EngineLog.Warning("sprite sheet {0}: texture {1} was not found", context.Name, textureName);
        // A fractional size such as 32.5 is passed over and the default stays.
        if (root.TryGetProperty("emojiSize", out var es) && es.TryGetInt32(out var size)) sheet.EmojiSize = size;
        // A sprite without a whole-number id takes its position in the list, so the third one gets
        // 2, the count before it is added. Without a usable rect it gets an empty one, and without
        // a usable pivot the centre.
        if (root.TryGetProperty("sprites", out var sprites) && sprites.ValueKind == JsonValueKind.Array)
            foreach (var s in sprites.EnumerateArray())
                sheet.SpriteInfoList.Add(new SpriteInfo
                {
                    ID = s.TryGetProperty("id", out var id) && id.TryGetInt32(out var i) ? i : sheet.SpriteInfoList.Count,
                    Name = s.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                    Rect = Floats(s, "rect", 4) is { } r ? new Rect(r[0], r[1], r[2], r[3]) : default,
                    Pivot = Floats(s, "pivot", 2) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f),
                });
        if (root.TryGetProperty("emoji", out var emoji) && emoji.ValueKind == JsonValueKind.Array)
            foreach (var e in emoji.EnumerateArray())
            {
                var info = new EmojiInfo
                {
                    EmojiID = e.TryGetProperty("id", out var id) && id.TryGetInt32(out var i) ? i : sheet.EmojiInfoList.Count,
                    EmojiName = e.TryGetProperty("name", out var n) ? n.GetString() ?? "" : "",
                };
                // Fractional numbers are skipped, and the ids are not checked against the sheet's
                // sprites.
                if (e.TryGetProperty("sprites", out var ids) && ids.ValueKind == JsonValueKind.Array)
                    foreach (var x in ids.EnumerateArray()) if (x.TryGetInt32(out var v)) info.SpriteIdList.Add(v);
                sheet.EmojiInfoList.Add(info);
            }
        return sheet;
    }

    private static float[]? Floats(JsonElement e, string name, int n)
    {
        // Only an array of exactly n entries counts: a rect of three numbers gives null and so the
        // caller's default. The length check also keeps the fill below inside f.
        if (!e.TryGetProperty(name, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != n) return null;
        var f = new float[n];
        int k = 0;
        foreach (var x in a.EnumerateArray()) f[k++] = x.GetSingle();
        return f;
    }
}

/// <summary>The client's own asset kinds, registered with the engine's codec table (the bundle builder and the bundle manager call this).</summary>
public static class ClientAssetKinds
{
    /// <summary>
    /// An int so that Interlocked can swap it: 0 before the first Register, 1 from then on.
    /// </summary>
    private static int s_done;

    public static void Register()
    {
        // Exchange returns the old value, so just one caller sees 0 and registers, even when two
        // threads arrive together.
        if (Interlocked.Exchange(ref s_done, 1) == 1) return;
        AssetCodecs.Register(new SpriteAssetCodec());
    }
}
