using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Library;
using Engine;
using Engine.UI;

namespace Bench.Timeline;

/// <summary>
/// One frame of a looping 10 s timeline holding 200 of the client's clips (message, canvas sorting, shake, skeletal and
/// nested-timeline clips, 40 tracks of five, each clip entered and left as the time passes), beside one frame of an
/// empty timeline of the same length.
/// </summary>
[MemoryDiagnoser]
public class ClipTimelineBench
{
    private const int Tracks = 40, ClipsPerTrack = 5;
    private const double Length = 10;
    private HeadlessHost? _host;

    private static readonly string[] Kinds =
    {
        """ "asset": "CommonLuaMsgPlayableAsset", "fields": { "MsgId": 90001, "JsonParam": "{\"n\": 1}" } """,
        """ "asset": "ChangeCanvasSortingPlayableAsset", "fields": { "canvasRefs": [ { "ExposedReference": "c0" }, { "ExposedReference": "c1" }, { "ExposedReference": "c2" } ], "SortingLayers": [ "UILayer", "WarnLayer" ], "SortingOrders": [ 5, 6 ] } """,
        """ "asset": "ShakeScreenPlayableAsset", "fields": { "ShakeRef": "shake", "Strength": 2 } """,
        """ "asset": "SkeletonGraphicPlayableAsset", "fields": { "AnimationName": "idle" } """,
        """ "asset": "ControlTimeLinePlayableAsset", "fields": { "DirectorRef": "nobody" } """,
    };

    public static string ClipTimeline()
    {
        var sb = new StringBuilder($"{{ \"duration\": {Length}, \"tracks\": [");
        for (int t = 0; t < Tracks; t++)
        {
            sb.Append(t == 0 ? "" : ",").Append($"{{ \"type\": \"playable\", \"name\": \"T{t}\", \"clips\": [");
            for (int c = 0; c < ClipsPerTrack; c++)
            {
                var start = (t * 0.05 + c * 2.0) % (Length - 1);
                sb.Append(c == 0 ? "" : ",").Append($"{{ \"start\": {start:0.###}, \"duration\": 0.8, {Kinds[(t + c) % Kinds.Length]} }}");
            }
            sb.Append("] }");
        }
        return sb.Append("] }").ToString();
    }

    private void Setup(string json)
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        ClientStatics.ResetAll();
        Launcher.isPlaying = true;
        var director = new SceneObject("Battle").AddComponent<Director>();
        director.PlayOnAwake = false;
        for (int i = 0; i < 3; i++) director.SetReferenceValue("c" + i, new SceneObject("c" + i, typeof(RectTransform)).AddComponent<Canvas>().SceneObject);
        director.SetReferenceValue("shake", new SceneObject("shake", typeof(RectTransform)));
        var asset = TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes(json), "bench");
        director.Play(asset, DirectorWrapMode.Loop);
        _host.RunFrames(3);
    }

    [GlobalSetup(Targets = new[] { nameof(ClipsFrame) })]
    public void SetupClips()
    {
        TimelineClipTypes.Register();
        Setup(ClipTimeline());
    }

    [GlobalSetup(Targets = new[] { nameof(EmptyTimelineFrame) })]
    public void SetupEmpty() => Setup($"{{ \"duration\": {Length}, \"tracks\": [ {{ \"type\": \"playable\", \"name\": \"T\", \"clips\": [] }} ] }}");

    /// <summary>The frame loop with the 200-clip timeline playing.</summary>
    [Benchmark]
    public void ClipsFrame() => _host!.Frame(1 / 60.0);

    /// <summary>The reference: the frame loop with an empty timeline of the same length playing.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyTimelineFrame() => _host!.Frame(1 / 60.0);

    [GlobalCleanup]
    public void Cleanup()
    {
        Launcher.isPlaying = false;
        _host?.Dispose();
    }
}
