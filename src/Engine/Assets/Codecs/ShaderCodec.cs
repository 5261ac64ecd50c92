using System.Text;

namespace Engine;

/// <summary>Shader source files (".shader") as <see cref="Shader"/>, found by the name they declare once loaded.</summary>
/// <remarks>The builder refuses a file whose source does not check out; at run time such a shader still loads, unsupported, so its users fall back.</remarks>
public sealed class ShaderCodec : RawFileCodec
{
    public const string KindName = "shader";
    public const string Extension = ".shader";

    public override string Kind => KindName;

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { Extension };

    public override BundleAsset Import(string assetName, string sourcePath)
    {
        var text = File.ReadAllText(sourcePath);
        var parsed = Shader.Parse(assetName, text);
        if (parsed.Error is { } e) throw new InvalidDataException($"{sourcePath}: {e}");
        return new BundleAsset(assetName, Kind, Encoding.UTF8.GetBytes(text));
    }

    public override EngineObject? Decode(AssetDecodeContext context) =>
        Shader.FromSource(context.Name, Encoding.UTF8.GetString(context.Data.Span));
}
