namespace Engine;

/// <summary>A codec whose assets name other assets; the bundle builder turns those names into bundle dependencies.</summary>
public interface IAssetReferences
{
    IEnumerable<string> ReferencedAssets(BundleAsset asset);
}
