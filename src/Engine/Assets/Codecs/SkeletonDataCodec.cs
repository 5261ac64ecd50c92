using System.Text;

namespace Engine;

/// <summary>Skeleton JSON documents (".skel.json") as <see cref="SkeletonData"/>.</summary>
public sealed class SkeletonDataCodec : RawFileCodec
{
    public override string Kind => "skeleton";

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { ".skel.json" };

    public override EngineObject? Decode(AssetDecodeContext context) =>
        SkeletonData.Create(context.Name, Encoding.UTF8.GetString(context.Data.Span));
}
