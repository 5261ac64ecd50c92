/*
 * Stores skeleton and atlas documents byte for byte and turns them into engine objects when a
 * bundle is loaded. Import parses the document only to reject a bad one, while Decode parses the
 * stored bytes again with asset lookups attached. ReferencedAssets reads the names a payload
 * mentions, so the bundle holding an atlas or texture can be made a dependency before Decode asks
 * for it.
 */
using System.Text;
using Engine.Skeletal;

namespace Engine;

/// <summary>Skeleton documents (".skel.json") as <see cref="SkeletonDataAsset"/>, with the atlas the document names.</summary>
/// <remarks>The builder reads each document once so a malformed skeleton fails the build with its name.</remarks>
public sealed class SkeletonDataCodec : RawFileCodec, IAssetReferences
{
    public override string Kind => "skeleton";

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { ".skel.json" };

    public override BundleAsset Import(string assetName, string sourcePath)
    {
        var bytes = File.ReadAllBytes(sourcePath);
        // The result is dropped; the call is here so that a document the reader rejects throws
        // before an asset is returned.
        SkeletonJson.Read(bytes, assetName, null);
        return new BundleAsset(assetName, Kind, bytes);
    }

    public override EngineObject? Decode(AssetDecodeContext context)
    {
        var json = Encoding.UTF8.GetString(context.Data.Span);
        var atlasName = SafeAtlasName(context.Data.Span);
        var atlases = new List<AtlasAsset>();
        if (atlasName is not null)
        {
            // A missing atlas is no error: the list stays empty, a warning is logged and the
            // skeleton asset is still created.
            if (context.ResolveAsset(atlasName, typeof(AtlasAsset)) is AtlasAsset a) atlases.Add(a);
            else EngineLog.Warning("skeleton {0}: atlas {1} not found; it draws nothing", context.Name, atlasName);
        }
        return SkeletonDataAsset.Create(context.Name, json, null, atlases.ToArray());
    }

    public IEnumerable<string> ReferencedAssets(BundleAsset asset) =>
        SafeAtlasName(asset.Data) is { } n ? new[] { n } : Array.Empty<string>();

    /// <summary>
    /// Gives null both when the reader reports no atlas and when the JSON is malformed, so callers
    /// handle one case. Other exception types pass through.
    /// </summary>
    private static string? SafeAtlasName(ReadOnlySpan<byte> data)
    {
        try { return SkeletonJson.AtlasName(data); }
        catch (System.Text.Json.JsonException) { return null; }
    }
}

/// <summary>Atlas documents (".atlas.json") as <see cref="AtlasAsset"/>, with the page textures they name.</summary>
public sealed class AtlasCodec : RawFileCodec, IAssetReferences
{
    public override string Kind => "atlas";

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { ".atlas.json" };

    public override BundleAsset Import(string assetName, string sourcePath)
    {
        var bytes = File.ReadAllBytes(sourcePath);
        Atlas.Read(bytes, assetName);
        return new BundleAsset(assetName, Kind, bytes);
    }

    public override EngineObject? Decode(AssetDecodeContext context)
    {
        // The reader calls back with a texture name; a null answer is logged here and handed back
        // to the reader.
        var atlas = Atlas.Read(context.Data.Span, context.Name, n =>
        {
            var t = context.ResolveAsset(n, typeof(Texture2D)) as Texture2D;
            if (t is null) EngineLog.Warning("atlas {0}: texture {1} not found", context.Name, n);
            return t;
        });
        return AtlasAsset.Create(context.Name, atlas);
    }

    public IEnumerable<string> ReferencedAssets(BundleAsset asset)
    {
        // ToArray runs the enumeration inside the try, so a JsonException raised while names are
        // being produced is also caught.
        try { return Atlas.TextureNames(asset.Data).ToArray(); }
        catch (System.Text.Json.JsonException) { return Array.Empty<string>(); }
    }
}
