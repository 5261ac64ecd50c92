namespace Engine;

/// <summary>Base of codecs whose payload is the source file's bytes as they are.</summary>
public abstract class RawFileCodec : IAssetCodec
{
    public abstract string Kind { get; }

    public abstract IReadOnlyList<string> SourceExtensions { get; }

    public virtual BundleAsset Import(string assetName, string sourcePath) => new(assetName, Kind, File.ReadAllBytes(sourcePath));

    public abstract EngineObject? Decode(AssetDecodeContext context);
}
