/*
 * Keeps a file's bytes unchanged through the base import and, on load, copies the payload into a
 * new array for the text asset.
 */
namespace Engine;

/// <summary>Text and binary files as <see cref="TextAsset"/>.</summary>
public sealed class TextAssetCodec : RawFileCodec
{
    public const string KindName = "text";

    public override string Kind => KindName;

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { ".txt", ".bytes", ".json", ".csv", ".xml", ".lua", ".pb" };

    public override EngineObject? Decode(AssetDecodeContext context) => TextAsset.FromBytes(context.Name, context.Data.ToArray());
}
