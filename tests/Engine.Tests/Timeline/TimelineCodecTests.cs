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
        Assert.Equal(4, asset.Duration);
        Assert.Equal(new[] { "Animation Track", "Msg" }, asset.Outputs.Select(o => o.StreamName));
        Assert.Same(shared, asset.Tracks[0].Clips[0].AnimationClip);
        var rec = Assert.IsType<RecordingClip>(asset.Tracks[1].Clips[0].Asset);
        Assert.Equal("x", rec.Label);
        Assert.Equal("hero", rec.Target.ExposedName);
        Assert.Equal(1.5, asset.Tracks[1].Clips[0].End);
    }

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
        Assert.StartsWith("timeline 'bad':", e.Message);
    }

    [Fact]
    public void Unknown_clip_types_are_skipped_with_a_warning_and_never_looked_up_by_reflection()
    {
        var asset = TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes("""
            {"tracks": [{"clips": [{"asset": "System.IO.FileInfo", "start": 0}, {"asset": "Nope"}]}]}
            """), "t");
        Assert.Empty(asset.Tracks[0].Clips);
    }
}
