namespace Engine;

/// <summary>One asset as stored in a bundle: its name, its codec kind, its payload and its sub-assets.</summary>
public sealed record BundleAsset(string Name, string Kind, byte[] Data, IReadOnlyList<BundleAsset>? SubAssets = null)
{
    public IReadOnlyList<BundleAsset> Subs => SubAssets ?? Array.Empty<BundleAsset>();
}
