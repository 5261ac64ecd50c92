/*
 * Checks that animation clips, read from JSON or built in code, move scene objects and call
 * methods on their components. A director plays a timeline, a binding ties its animation track to
 * a scene object, and stepping the host moves the playback time that the curves and events are
 * read at. The last test leaves the director out and samples a clip directly. Poses are compared
 * at times where the keyframes give simple values, and calls are read from the list an
 * EventReceiver keeps.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Timeline;

public sealed class AnimationTrackTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A key is a time followed by the values, so [1, 2, 2, 1] means scale (2, 2, 1) at second 1. A
    /// curve without a path drives the bound object itself, one with a path the child of that name.
    /// "Ping" at time 0 is listed last on purpose of order: events must fire by time, not by
    /// position in the list.
    /// </summary>
    private const string Json = """
    {
      "tracks": [{
        "type": "animation", "name": "Animation Track",
        "clips": [{ "start": 0, "duration": 1, "animation": {
          "curves": [
            { "property": "scale", "keys": [[0, 0, 0, 1], [1, 2, 2, 1]] },
            { "path": "Child", "property": "position.y", "keys": [[0, 0], [0.5, 10]] },
            { "path": "Child", "property": "active", "keys": [[0, 0], [0.5, 1]] },
            { "property": "anchoredPosition", "keys": [[0, 5, 5]] }
          ],
          "events": [
            { "time": 0.25, "function": "OnInt", "int": 7 },
            { "time": 0.5, "function": "OnFloat", "float": 1.5 },
            { "time": 0.75, "function": "OnText", "string": "hi" },
            { "time": 0, "function": "Ping" }
          ]
        }}]
      }]
    }
    """;

    [Fact]
    public void Keyframes_drive_the_bound_object_and_its_children_and_events_call_methods_once()
    {
        var asset = TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes(Json), "anim");
        var go = new SceneObject("animated");
        var child = new SceneObject("Child");
        child.Transform.SetParent(go.Transform);
        var receiver = go.AddComponent<EventReceiver>();
        var director = go.AddComponent<Director>();
        director.Play(asset, DirectorWrapMode.Hold);
        // The binding is made after Play, with the output's source object as its key. The checks
        // that follow run before any frame, so a new binding must apply the current pose at once.
        foreach (var o in asset.Outputs)
            if (o.StreamName == "Animation Track") director.SetGenericBinding(o.SourceObject, go);
        Assert.Equal(Vector3.zero with { z = 1 }, go.Transform.LocalScale);
        Assert.False(child.ActiveSelf);

        _host.Step(0.5);
        // Halfway between the keys 0 and 2 the scale is 1, while the child's curves have just
        // reached their last keys at 0.5.
        Assert.Equal(1f, go.Transform.LocalScale.x, 4);
        Assert.Equal(10f, child.Transform.LocalPosition.y, 4);
        Assert.True(child.ActiveSelf);
        // Two seconds have now passed on a one-second timeline. Hold keeps it at the end, where
        // the scale is 2, and must not fire events again.
        _host.Step(1.5);
        Assert.Equal(2f, go.Transform.LocalScale.x, 4);
        // Only the bound object and its components answer; a plain transform has no anchored position.
        Assert.Equal(new[] { "ping", "int 7", "float 1.5", "text hi" }, receiver.Calls);
    }

    [Fact]
    public void Unbound_tracks_animate_nothing_and_bindings_by_stream_name_work()
    {
        var asset = TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes(Json), "anim");
        var go = new SceneObject("animated");
        var director = go.AddComponent<Director>();
        director.Play(asset);
        _host.Step(0.5);
        // The director sits on the same object, but that does not make the object the track's
        // target: without a binding its scale stays as it was.
        Assert.Equal(Vector3.one, go.Transform.LocalScale);
        director.SetBindingByStreamName("Animation Track", go);
        Assert.Equal(1f, go.Transform.LocalScale.x, 4);
    }

    [Fact]
    public void A_looping_clip_repeats_its_events_each_loop()
    {
        var asset = TimelineCodec.ReadTimeline(Encoding.UTF8.GetBytes("""
        { "tracks": [{ "type": "animation", "clips": [{ "start": 0, "duration": 3, "animation": {
            "loop": true, "length": 1, "curves": [{ "property": "position.x", "keys": [[0, 0], [1, 1]] }],
            "events": [{ "time": 0.5, "function": "Ping" }] } }] }] }
        """), "loop");
        var go = new SceneObject("a");
        var r = go.AddComponent<EventReceiver>();
        var d = go.AddComponent<Director>();
        // This track has no name, so the track itself serves as the binding key.
        d.SetGenericBinding(asset.Tracks[0], go);
        d.Play(asset);
        _host.Step(2.25);
        // At 2.25 s the one-second loop is in its third round at 0.25, so x is 0.25. The event has
        // fired at 0.5 and 1.5.
        Assert.Equal(0.25f, go.Transform.LocalPosition.x, 3);
        Assert.Equal(2, r.Calls.Count);
        _host.Step(5);
        // The third event comes at 2.5. The clip ends at 3, so the rest of the five seconds adds
        // none.
        Assert.Equal(3, r.Calls.Count);
    }

    [Fact]
    public void An_event_without_a_receiver_is_a_warning_and_engine_members_never_answer()
    {
        var warnings = new List<string>();
        EngineLog.LogMessage += e => { if (e.Type == LogType.Warning) warnings.Add(e.Message); };
        // StopAllRoutines is a method of the engine, not of the test's receiver. Event names come
        // from data, so such a name must end in the warning and not in a call.
        var clip = TimelineCodec.ReadAnimationClip(Encoding.UTF8.GetBytes("""{"events": [{"time": 0, "function": "StopAllRoutines"}], "length": 1}"""), "c");
        var go = new SceneObject("a");
        go.AddComponent<EventReceiver>();
        var asset = new TimelineAsset();
        var track = asset.AddTrack(new AnimationTrack());
        track.AddClip(new TimelineClip { Start = 0, Duration = 1, AnimationClip = clip });
        var d = go.AddComponent<Director>();
        d.SetGenericBinding(track, go);
        d.Play(asset);
        _host.RunFrames(1);
        Assert.Contains(warnings, w => w.Contains("StopAllRoutines") && w.Contains("no receiver"));
    }

    [Fact]
    public void Sample_animation_applies_a_pose_without_a_director()
    {
        var clip = TimelineCodec.ReadAnimationClip(Encoding.UTF8.GetBytes("""
            {"curves": [{"property": "rotation", "interpolation": "step", "keys": [[0, 0, 0, 0], [1, 0, 0, 90]]},
                        {"property": "position", "interpolation": "smooth", "keys": [[0, 0, 0, 0], [1, 4, 0, 0], [2, 0, 0, 0]]}]}
            """), "c");
        var go = new SceneObject("a");
        // A step curve holds its last key, so at 0.9 the rotation is still 0 and jumps to 90 only
        // at 1.
        clip.SampleAnimation(go, 0.9f);
        Assert.Equal(0f, go.Transform.LocalEulerAngles.z, 3);
        clip.SampleAnimation(go, 1f);
        Assert.Equal(90f, go.Transform.LocalEulerAngles.z, 3);
        Assert.Equal(4f, go.Transform.LocalPosition.x, 3);
        // The JSON gives no length, so it comes from the latest key, at 2 on the position curve.
        Assert.Equal(2f, clip.Length);
    }
}
