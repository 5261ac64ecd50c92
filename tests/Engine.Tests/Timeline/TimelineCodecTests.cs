/*
 * Checks how timeline JSON becomes timeline assets, and which faults in it are errors and which
 * only warnings. The first class feeds text straight to the reader, with a function that resolves
 * animation names where one is needed. The second writes files to a temporary resource folder and
 * loads them by name, so that the registered codecs and the link from a timeline to its animation
 * are exercised as well. Clip types must be registered before a timeline that uses them is read.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Timeline;

public class TimelineCodecTests
{
    [Fact]
    public void Reads_tracks_clips_authored_fields_and_referenced_animations()
    {
        ClipAssetTypes.Register<RecordingClip>();
        var shared = new AnimationClip { Name = "shared" };
        // The last argument resolves animations given by name; null means not found.
        var asset = TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes("""
        {
          // comments and trailing commas are allowed
          "duration": 4,
          "tracks": [
            { "type": "animation", "name": "Animation Track", "clips": [{ "start": 1, "animation": "shared", "duration": 2 }] },
            { "type": "playable", "name": "Msg", "clips": [{ "name": "m", "start": 0.5, "duration": 1, "asset": "RecordingClip",
                 "fields": { "Label": "x", "Target": { "name": "hero" } } },] }
          ]
        }
        """), "t", n => n == "shared" ? shared : null);
        // The clips end at 3 and 1.5, so the authored duration of 4 takes precedence over the end
        // of the last clip.
        Assert.Equal(4, asset.Duration);
        Assert.Equal(new[] { "Animation Track", "Msg" }, asset.Outputs.Select(o => o.StreamName));
        Assert.Same(shared, asset.Tracks[0].Clips[0].AnimationClip);
        var rec = Assert.IsType<RecordingClip>(asset.Tracks[1].Clips[0].Asset);
        Assert.Equal("x", rec.Label);
        Assert.Equal("hero", rec.Target.ExposedName);
        Assert.Equal(1.5, asset.Tracks[1].Clips[0].End);
    }

    /// <summary>
    /// The cases are, in order: no JSON, a root that is no object, an unknown track type, a
    /// negative start, an animation name that nothing resolves, keys with one and then two values
    /// in the same curve, a number for a text field, and a number too large for a double.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"tracks": [{"type": "video"}]}""")]
    [InlineData("""{"tracks": [{"type": "animation", "clips": [{"start": -1, "animation": {}}]}]}""")]
    [InlineData("""{"tracks": [{"type": "animation", "clips": [{"animation": "missing"}]}]}""")]
    [InlineData("""{"tracks": [{"type": "animation", "clips": [{"animation": {"curves": [{"property": "scale", "keys": [[0, 1], [1, 1, 2]]}]}}]}]}""")]
    [InlineData("""{"tracks": [{"clips": [{"asset": "RecordingClip", "fields": {"Label": 5}}]}]}""")]
    [InlineData("""{"duration": 1e999}""")]
    public void Bad_input_is_a_clear_error(string json)
    {
        ClipAssetTypes.Register<RecordingClip>();
        var e = Assert.Throws<InvalidDataException>(() => TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes(json), "bad"));
        // The message starts with the name passed to the reader, so a user can tell which timeline
        // is broken.
        Assert.StartsWith("timeline 'bad':", e.Message);
    }

    [Fact]
    public void Unknown_clip_types_are_skipped_with_a_warning_and_never_looked_up_by_reflection()
    {
        // System.IO.FileInfo is a real .NET type, yet it is treated like the made-up name: only
        // registered clip types count. The track stays, without clips.
        var asset = TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes("""
            {"tracks": [{"clips": [{"asset": "System.IO.FileInfo", "start": 0}, {"asset": "Nope"}]}]}
            """), "t");
        Assert.Empty(asset.Tracks[0].Clips);
    }
}

public sealed class TimelineAssetCodecTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "timeline-codec-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The root is static and would otherwise keep pointing at the folder deleted below.
        // Directory.Delete throws when the folder is missing, so a test in this class has to
        // create it.
        BuiltinResources.Root = null!;
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Built_in_timelines_load_through_the_asset_codecs_with_their_animations()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Anim"));
        Directory.CreateDirectory(Path.Combine(_dir, "Timelines"));
        File.WriteAllText(Path.Combine(_dir, "Anim", "Open.anim.json"), """{"curves": [{"property": "scale", "keys": [[0, 0, 0, 1], [0.25, 1, 1, 1]]}]}""");
        File.WriteAllText(Path.Combine(_dir, "Timelines", "Open.timeline.json"),
            """{"tracks": [{"type": "animation", "name": "Animation Track", "clips": [{"animation": "Anim/Open"}]}]}""");
        BuiltinResources.Root = _dir;
        // The name carries neither root nor extension; loading it also loads "Anim/Open", the name
        // that the timeline's clip refers to.
        var asset = BuiltinResources.Load<TimelineAsset>("Timelines/Open");
        Assert.NotNull(asset);
        // Neither the clip nor the timeline states a duration. The clip takes the animation's
        // length, 0.25 from its last key, and the timeline ends with the clip.
        Assert.Equal(0.25, asset!.Duration, 6);
        Assert.Equal("Open", asset.Tracks[0].Clips[0].AnimationClip!.Name);
        Assert.True(AssetCodecs.TryGet("timeline", out var codec));
        // The codec also reports the animations a timeline refers to, under the same names that
        // the JSON uses.
        Assert.Equal(new[] { "Anim/Open" }, ((IAssetReferences)codec).ReferencedAssets(codec.Import("Open", Path.Combine(_dir, "Timelines", "Open.timeline.json"))));
    }
}
