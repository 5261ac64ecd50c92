/*
 * Checks template text at import, lists the assets it names for the bundle builder, and parses it
 * into a template on load, with references resolved through the decode context.
 */
using System.Text;

namespace Engine;

/// <summary>Template text files (".prefab.json") as <see cref="SceneTemplate"/>; asset references resolve on load.</summary>
public sealed class TemplateCodec : RawFileCodec, IAssetReferences
{
    public const string KindName = "template";
    public const string Extension = ".prefab.json";

    public override string Kind => KindName;

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { Extension };

    public override BundleAsset Import(string assetName, string sourcePath)
    {
        var text = File.ReadAllText(sourcePath);
        TemplateReader.Validate(text, sourcePath);
        // The text is encoded again rather than copied from the file, so the payload is UTF-8
        // without a byte order mark whatever encoding ReadAllText detected.
        return new BundleAsset(assetName, Kind, Encoding.UTF8.GetBytes(text));
    }

    public IEnumerable<string> ReferencedAssets(BundleAsset asset) =>
        TemplateReader.ReferencedAssetNames(Encoding.UTF8.GetString(asset.Data), asset.Name);

    public override EngineObject? Decode(AssetDecodeContext context) =>
        SceneTemplate.Parse(context.Name, Encoding.UTF8.GetString(context.Data.Span), context.ResolveAsset);
}
