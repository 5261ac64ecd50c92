namespace Engine;

/// <summary>What a codec gets to decode one asset: its name, its payload, the main asset (for sub-assets) and a resolver of named assets.</summary>
public sealed class AssetDecodeContext
{
    private readonly Func<string, Type, EngineObject?> _resolve;

    public AssetDecodeContext(string name, ReadOnlyMemory<byte> data, EngineObject? mainAsset, Func<string, Type, EngineObject?>? resolve = null)
    {
        Name = name;
        Data = data;
        MainAsset = mainAsset;
        _resolve = resolve ?? ((n, t) => BuiltinResources.Load(n, t));
    }

    public string Name { get; }

    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>The asset this sub-asset belongs to; none for a main asset.</summary>
    public EngineObject? MainAsset { get; }

    /// <summary>Finds another asset by name and type (same bundle first, then other open bundles, then built-ins).</summary>
    public EngineObject? ResolveAsset(string name, Type type) => _resolve(name, type);
}
