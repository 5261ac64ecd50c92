using System.Text;
using Engine;

namespace Client.Tests.Presentation.Timeline;

/// <summary>Reads timelines written in the timeline file format, with the client's clip types registered.</summary>
internal static class ClipTimelines
{
    public static TimelineAsset Read(string json, string name = "test")
    {
        Client.Library.TimelineClipTypes.Register();
        return TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes(json), name);
    }

    /// <summary>A timeline with one playable track holding one clip of the type, from start for duration, with these fields.</summary>
    public static TimelineAsset One(string type, string fields = "{}", double start = 0, double duration = 1, double? length = null) =>
        Read($$"""
            { {{(length is { } l ? $"\"duration\": {l}," : "")}} "tracks": [{ "type": "playable", "name": "Clips", "clips": [
              { "start": {{start}}, "duration": {{duration}}, "asset": "{{type}}", "fields": {{fields}} } ] }] }
            """);
}
