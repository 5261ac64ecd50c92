/*
 * Connects the JSON readers of TimelineCodec to the asset system, choosing a codec by file
 * extension. Decoding a timeline calls back into the asset context for each animation it names by
 * text. The same names can be listed beforehand by a light scan of the raw JSON, which builds no
 * timeline and tolerates a malformed file that decoding would reject.
 */
using System.Text.Json;

namespace Engine;

/// <summary>Timeline files (".timeline.json") as <see cref="TimelineAsset"/>; animations named by text are other assets.</summary>
public sealed class TimelineAssetCodec : RawFileCodec, IAssetReferences
{
    public override string Kind => "timeline";

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { TimelineCodec.TimelineExtension };

    /// <summary>
    /// An asset of another type becomes null here, which ReadTimeline reports as an animation that
    /// was not found.
    /// </summary>
    public override EngineObject? Decode(AssetDecodeContext context) =>
        TimelineCodec.ReadTimeline(context.Data, context.Name, n => context.ResolveAsset(n, typeof(AnimationClip)) as AnimationClip);

    public IEnumerable<string> ReferencedAssets(BundleAsset asset) => TimelineCodec.ReferencedAnimations(asset.Data);
}

/// <summary>Animation clip files (".anim.json") as <see cref="AnimationClip"/>.</summary>
public sealed class AnimationClipCodec : RawFileCodec
{
    public override string Kind => "animation";

    public override IReadOnlyList<string> SourceExtensions { get; } = new[] { TimelineCodec.AnimationExtension };

    public override EngineObject? Decode(AssetDecodeContext context) => TimelineCodec.ReadAnimationClip(context.Data, context.Name);
}

public static partial class TimelineCodec
{
    /// <summary>The names of the animation clips a timeline refers to by text; none for an unreadable file.</summary>
    public static IReadOnlyList<string> ReferencedAnimations(ReadOnlyMemory<byte> bytes)
    {
        var names = new List<string>();
        try
        {
            // Uses the options of ReadTimeline, so both accept the same comments, trailing commas
            // and depth. Bad JSON fails here, before a name is added, and gives an empty list.
            using var doc = JsonDocument.Parse(bytes, s_docOptions);
            // A wrong shape is passed over here and in the loops below, not thrown; ReadTimeline
            // is where it becomes an error.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("tracks", out var tracks) || tracks.ValueKind != JsonValueKind.Array) return names;
            foreach (var t in tracks.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Object || !t.TryGetProperty("clips", out var clips) || clips.ValueKind != JsonValueKind.Array) continue;
                // Only text counts as a reference, since an animation written inline as an object
                // needs no other asset. A name used by two clips is listed twice.
                foreach (var c in clips.EnumerateArray())
                    if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("animation", out var a) && a.ValueKind == JsonValueKind.String)
                        names.Add(a.GetString()!);
            }
        }
        catch (JsonException) { }
        return names;
    }
}
