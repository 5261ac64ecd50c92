namespace Engine;

/// <summary>The bundle manifest stored in the manifest bundle; written by the bundle builder, never imported from a file.</summary>
public sealed class ManifestCodec : IAssetCodec
{
    public const string KindName = "manifest";

    public string Kind => KindName;

    public IReadOnlyList<string> SourceExtensions => Array.Empty<string>();

    public BundleAsset Import(string assetName, string sourcePath) => throw new NotSupportedException("manifests are built, not imported");

    public EngineObject? Decode(AssetDecodeContext context) => BundleManifest.FromJson(context.Data.Span);
}
