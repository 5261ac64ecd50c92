namespace Engine;

/// <summary>One kind of asset: how a source file becomes bundle payload, and how the payload becomes an engine object.</summary>
public interface IAssetCodec
{
    /// <summary>The kind name stored with each asset in a bundle.</summary>
    string Kind { get; }

    /// <summary>Source file endings this kind imports (".prefab.json"); empty for kinds only made as sub-assets.</summary>
    IReadOnlyList<string> SourceExtensions { get; }

    /// <summary>Turns a source file into the stored asset (payload and sub-assets).</summary>
    BundleAsset Import(string assetName, string sourcePath);

    /// <summary>Makes the engine object from stored payload; none when the payload holds nothing.</summary>
    EngineObject? Decode(AssetDecodeContext context);
}
