/*
 * Supplies the clip, behaviour, event receiver and JSON builder that timeline tests use to watch
 * playback from outside. A timeline built here names its clip type as text, so the type is
 * registered before the JSON is read. When a graph is built, each clip creates a behaviour, copies
 * its label over and resolves its target, and the behaviour then writes its callbacks to one
 * static list shared by all clips.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Timeline;

/// <summary>A custom clip that records every callback of its behaviour.</summary>
public sealed class RecordingClip : ClipAsset
{
    /// <summary>
    /// Static, so the entries of every clip interleave in callback order and stay until a caller
    /// clears them.
    /// </summary>
    public static readonly List<string> Log = new();

    public string Label = "";
    public ExposedReference<SceneObject> Target;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var p = Playable.Create<RecordingBehaviour>(graph, out var b);
        b.Label = Label;
        // The reference is only a key until the graph's resolver turns it into an object.
        b.Target = Target.Resolve(graph.Resolver);
        return p;
    }
}

public sealed class RecordingBehaviour : PlayableBehaviour
{
    public string Label = "";
    public SceneObject? Target;
    public int Prepared;

    public override void OnGraphStart(Playable playable) => RecordingClip.Log.Add($"{Label} graph start");
    public override void OnGraphStop(Playable playable) => RecordingClip.Log.Add($"{Label} graph stop");
    public override void OnBehaviourPlay(Playable playable, FrameData info) => RecordingClip.Log.Add($"{Label} play");
    public override void OnBehaviourPause(Playable playable, FrameData info) => RecordingClip.Log.Add($"{Label} pause");
    /// <summary>
    /// Counted rather than logged, so per-frame calls do not flood the order-sensitive log.
    /// </summary>
    public override void PrepareFrame(Playable playable, FrameData info) => Prepared++;
}

/// <summary>Receives animation events.</summary>
public sealed class EventReceiver : Behaviour
{
    public readonly List<string> Calls = new();
    private void OnInt(int v) => Calls.Add($"int {v}");
    public void OnFloat(float v) => Calls.Add($"float {v}");
    public void OnText(string v) => Calls.Add($"text {v}");
    public void Ping() => Calls.Add("ping");
}

internal static class Timelines
{
    public static TimelineAsset Read(string json) => TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes(json), "test");

    /// <summary>One playable track with clips of (label, start, duration).</summary>
    public static TimelineAsset Recording(double? duration, params (string label, double start, double duration)[] clips)
    {
        ClipAssetTypes.Register<RecordingClip>();
        // Three dollar signs let the JSON's own double braces stand as text. ("A", 0, 1) becomes
        // an item with start 0, duration 1 and label A; labels go in unescaped.
        var items = string.Join(",", clips.Select(c => $$$"""{"start": {{{c.start}}}, "duration": {{{c.duration}}}, "asset": "RecordingClip", "fields": {"Label": "{{{c.label}}}", "Target": "target"}}"""));
        // Null leaves the key out altogether; otherwise the trailing comma joins it to "tracks".
        var d = duration is null ? "" : $"\"duration\": {duration},";
        return Read($$"""{ {{d}} "tracks": [ { "type": "playable", "name": "Rec", "clips": [ {{items}} ] } ] }""");
    }
}
