/*
 * Runs timelines with message, nested, pause and scenario clips, and calls the animation-event
 * components directly, then checks what was broadcast and whether the timeline still moves. The
 * constructor subscribes to a few message ids, and every broadcast on them lands in _sent in order
 * of arrival. A timeline can be held in two independent ways, which the tests read from Root:
 * pause and scenario clips set its speed to 0, while the event receivers change its play state.
 * Launcher.isPlaying is static and stands for finished start-up; the constructor sets it and
 * Dispose clears it.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;
using FrameWork;

namespace Client.Tests.Presentation.Timeline;

/// <summary>Message, nested-timeline, pause and scenario clips, and the animation-event receivers, on real timelines.</summary>
public sealed class MessageClipTests : IDisposable
{
    private readonly ClientHost _client = new();
    private readonly SceneObject _go = new("Battle");
    private readonly Director _director;
    /// <summary>
    /// Holds broadcasts of the subscribed ids only, so an Assert.Single here says nothing about
    /// other messages such as 26 or 34.
    /// </summary>
    private readonly List<(int id, object? payload)> _sent = new();
    private readonly List<MsgAction> _listeners = new();

    public MessageClipTests()
    {
        _director = _go.AddComponent<Director>();
        _director.PlayOnAwake = false;
        Launcher.isPlaying = true;
        // The id a message clip uses when its fields give no MsgId.
        Listen(10000);
        Listen(SysMsgDef.Notify_CallScenario);
        Listen(777);
    }

    public void Dispose()
    {
        Launcher.isPlaying = false;
        _client.Dispose();
    }

    private HeadlessHost Host => _client.Host;

    private void Listen(int id)
    {
        // The lambda captures id, so each record tells which subscription received it, even when
        // payloads look alike.
        MsgAction a = o => _sent.Add((id, o));
        _listeners.Add(a);
        MsgCenter.Subscribe(id, a);
    }

    /// <summary>
    /// Read from the director at each use, because a new Play brings a new graph and a kept root
    /// would belong to the old one. It throws before the first Play.
    /// </summary>
    private Playable Root => _director.Graph!.Root;

    [Fact]
    public void A_message_clip_with_default_id_sends_10000_with_its_resolved_components_and_json()
    {
        var button = new SceneObject("Fire").AddComponent<RectTransform>();
        _director.SetReferenceValue("fire", button.SceneObject);
        // The reference "fire" was set above, while "missing" is never given a value. No MsgId is
        // written, so the default id applies.
        _director.Play(ClipTimelines.One("CommonLuaMsgPlayableAsset", """
            { "Components": [ { "ExposedReference": "fire" }, { "ExposedReference": "missing" } ], "JsonParam": "{\"skill\": 3}" }
            """, start: 0.5));
        Host.Step(0.4);
        Assert.Empty(_sent);
        // Now at 0.6 s and inside the clip, which starts at 0.5 s; the first step stopped short of
        // it at 0.4 s.
        Host.Step(0.2);
        var (id, payload) = Assert.Single(_sent);
        Assert.Equal(10000, id);
        var msg = Assert.IsType<CommonLuaMsg>(payload);
        Assert.Equal("{\"skill\": 3}", msg.JsonParam);
        // An unresolved reference keeps its slot as null instead of being dropped, so receivers
        // can rely on the position of each component.
        Assert.Equal(2, msg.Components.Length);
        Assert.Same(button, msg.Components[0]);
        Assert.Null(msg.Components[1]);
    }

    [Fact]
    public void Before_start_up_has_finished_messages_and_nested_timelines_stay_silent_but_the_scenario_clip_pauses_and_sends()
    {
        // Undoes what the constructor set, so the three clips below meet an unfinished start-up.
        Launcher.isPlaying = false;
        var nested = new SceneObject("Nested").AddComponent<Director>();
        nested.PlayOnAwake = false;
        nested.PlayableAsset = ClipTimelines.One("PausePlayableAsset", length: 5);
        _director.SetReferenceValue("nested", nested.SceneObject);
        _director.Play(ClipTimelines.Read("""
            { "duration": 3, "tracks": [
              { "type": "playable", "name": "Msg", "clips": [ { "start": 0.1, "duration": 0.5, "asset": "CommonLuaMsgPlayableAsset", "fields": { "MsgId": 777 } } ] },
              { "type": "playable", "name": "Nest", "clips": [ { "start": 0.1, "duration": 0.5, "asset": "ControlTimeLinePlayableAsset", "fields": { "DirectorRef": "nested" } } ] },
              { "type": "playable", "name": "Scenario", "clips": [ { "start": 1, "duration": 0.5, "asset": "ShowScenarioPlayableAsset", "fields": { "ScenarioId": 4, "IsEnd": true } } ] } ] }
            """));
        // At 1.2 s all three clips have been entered: two at 0.1 s and the scenario clip at 1 s.
        // The single record proves that message 777 was held back.
        Host.Step(1.2);
        var (id, payload) = Assert.Single(_sent);
        Assert.Equal(SysMsgDef.Notify_CallScenario, id);
        var info = Assert.IsType<ScenarioInfo>(payload);
        Assert.Equal((4, true), (info.Id, info.IsEnd));
        Assert.Equal(PlayState.Paused, nested.State);
        Assert.Equal(0, Root.Speed);
        var held = _director.Time;
        // A further second must not move the time, since the root's speed is 0.
        Host.Step(1);
        Assert.Equal(held, _director.Time);
    }

    [Fact]
    public void The_nested_timeline_clip_plays_its_director_once_started_and_leaves_it_playing()
    {
        var nested = new SceneObject("Nested").AddComponent<Director>();
        nested.PlayOnAwake = false;
        // The nested timeline sends 777 at 0.2 s of its own time, so the message shows that it
        // really advanced and did not merely change state.
        nested.PlayableAsset = ClipTimelines.One("CommonLuaMsgPlayableAsset", "{ \"MsgId\": 777 }", start: 0.2, length: 5);
        _director.SetReferenceValue("nested", nested.SceneObject);
        _director.Play(ClipTimelines.One("ControlTimeLinePlayableAsset", "{ \"DirectorRef\": \"nested\" }", start: 0.1, duration: 0.2));
        // The outer clip covers 0.1 to 0.3 s, so by 1 s it is long over; a nested director still
        // playing shows that leaving the clip does not stop it.
        Host.Step(1);
        Assert.Equal(PlayState.Playing, nested.State);
        Assert.Contains(_sent, m => m.id == 777);
    }

    [Fact]
    public void A_pause_clip_holds_the_timeline_until_message_26_and_the_switch_turns_both_off()
    {
        _director.Play(ClipTimelines.One("PausePlayableAsset", start: 0.5, duration: 0.1, length: 2));
        Host.Step(1);
        Assert.Equal(0, Root.Speed);
        var held = _director.Time;
        // The clip is noticed on the first frame at or after 0.5 s, so the held time may overshoot
        // its start by a frame.
        Assert.InRange(held, 0.5, 0.55);
        MsgCenter.Broadcast(SysMsgDef.Notify_ResumeTimeline, null);
        Assert.Equal(1, Root.Speed);
        Host.Step(0.5);
        // Half a second was stepped; 0.4 leaves room for frame rounding while still proving that
        // the timeline runs again.
        Assert.True(_director.Time > held + 0.4);

        // With the stored switch present, a scenario clip still sends 27 but does not pause, and 26 is ignored.
        DebugSettings.DisableTimeLinePause = true;
        Assert.True(StoredPrefs.HasKey("disableTimeLinePause"));
        _director.Play(ClipTimelines.One("ShowScenarioPlayableAsset", "{ \"ScenarioId\": 9 }", start: 0.2, length: 2));
        Host.Step(0.5);
        Assert.Equal(1, Root.Speed);
        Assert.Contains(_sent, m => m.id == SysMsgDef.Notify_CallScenario && ((ScenarioInfo)m.payload!).Id == 9);
        // Half speed is a marker. A clip that still obeyed 26 would put the speed back to 1, so an
        // unchanged 0.5 shows the message was ignored.
        Root.Speed = 0.5;
        MsgCenter.Broadcast(SysMsgDef.Notify_ResumeTimeline, null);
        Assert.Equal(0.5, Root.Speed);
    }

    [Fact]
    public void Message_26_before_the_pause_clip_was_entered_logs_playable_is_null()
    {
        // The clip starts at 1 s and the test stops at 0.2 s. It already listens because the graph
        // exists, but it has no playable to resume yet, which is what it logs.
        _director.Play(ClipTimelines.One("PausePlayableAsset", start: 1, length: 2));
        Host.Step(0.2);
        MsgCenter.Broadcast(SysMsgDef.Notify_ResumeTimeline, null);
        Assert.Contains(_client.Log, e => e.Message.Contains("playable is null"));
        // After the graph stops, the clip no longer listens.
        _director.Stop();
        int Count() => _client.Log.Count(e => e.Message.Contains("playable is null"));
        // The log keeps the earlier entry, so the check after Stop compares counts instead of
        // looking for an empty log.
        var before = Count();
        MsgCenter.Broadcast(SysMsgDef.Notify_ResumeTimeline, null);
        Assert.Equal(before, Count());
    }

    [Fact]
    public void The_two_pause_kinds_are_undone_each_by_its_own_resume()
    {
        // Added to the director's own object, whose root it pauses on 34 and plays on 26.
        var events = _go.AddComponent<ShowScenarioAnimationEvent>();
        _director.Play(ClipTimelines.One("PausePlayableAsset", start: 0.2, length: 3));
        Host.Step(0.5);
        MsgCenter.Broadcast(SysMsgDef.Notify_PauseTimeline, null);
        // Both holds are in force at once: speed 0 from the clip and Paused from the receiver.
        // Undoing only one would leave the timeline standing.
        Assert.Equal((0.0, PlayState.Paused), (Root.Speed, Root.PlayState));
        // 26 reaches both: the clip restores the speed, the scenario receiver plays the root.
        MsgCenter.Broadcast(SysMsgDef.Notify_ResumeTimeline, null);
        Assert.Equal((1.0, PlayState.Playing), (Root.Speed, Root.PlayState));

        // The switch stops the receiver's pause on 34, not its resume on 26.
        DebugSettings.DisableTimeLinePause = true;
        MsgCenter.Broadcast(SysMsgDef.Notify_PauseTimeline, null);
        Assert.Equal(PlayState.Playing, Root.PlayState);
        // Paused by hand, because with the switch on message 34 no longer does it and the resume
        // needs something to undo.
        Root.Pause();
        MsgCenter.Broadcast(SysMsgDef.Notify_ResumeTimeline, null);
        Assert.Equal(PlayState.Playing, Root.PlayState);

        // Disabled, the receiver listens to neither.
        events.Enabled = false;
        // The switch goes off again so that the disabled receiver is the only reason left for 34
        // to have no effect.
        DebugSettings.DisableTimeLinePause = false;
        MsgCenter.Broadcast(SysMsgDef.Notify_PauseTimeline, null);
        Assert.Equal(PlayState.Playing, Root.PlayState);
    }

    [Fact]
    public void ShowScenario_ignores_0_sends_each_id_once_and_nothing_before_start_up()
    {
        var events = _go.AddComponent<ShowScenarioAnimationEvent>();
        events.ShowScenario(0);
        Assert.Empty(_sent);
        events.ShowScenario(7);
        // Repeats the id just sent; Assert.Single below shows that the second call was dropped.
        events.ShowScenario(7);
        var (id, payload) = Assert.Single(_sent);
        Assert.Equal(SysMsgDef.Notify_CallScenario, id);
        Assert.Equal((7, false), (((ScenarioInfo)payload!).Id, ((ScenarioInfo)payload!).IsEnd));
        // Uses the new id 8, so the silence comes from start-up and not from the rule against
        // repeats.
        Launcher.isPlaying = false;
        events.ShowScenario(8);
        Assert.Single(_sent);
    }

    [Fact]
    public void CallMsg_pauses_the_play_state_sends_the_entry_and_message_26_resumes_without_a_scenario_receiver()
    {
        var events = _go.AddComponent<CommonLuaMsgAnimationEvent>();
        var part = _go.AddComponent<RectTransform>();
        events.LuaMsg = new[] { new LuaMsgParam { MsgId = 777, Components = new Component?[] { part }, JsonParam = "{\"a\":1}" } };
        // The pause clip begins at 5 s, far beyond the time stepped here. It only gives the
        // director a graph that runs long enough.
        _director.Play(ClipTimelines.One("PausePlayableAsset", start: 5, length: 6));
        Host.Step(0.2);
        // The argument is an index into LuaMsg, not a message id: entry 0 carries id 777.
        events.CallMsg(0);
        var (id, payload) = Assert.Single(_sent);
        Assert.Equal(777, id);
        Assert.Equal("{\"a\":1}", ((CommonLuaMsg)payload!).JsonParam);
        Assert.Same(part, ((CommonLuaMsg)payload!).Components[0]);
        // This pause goes through the play state and leaves the speed at 1, the reverse of what a
        // pause clip does.
        Assert.Equal(PlayState.Paused, Root.PlayState);
        Assert.Equal(1, Root.Speed);
        MsgCenter.Broadcast(SysMsgDef.Notify_ResumeTimeline, null);
        Assert.Equal(PlayState.Playing, Root.PlayState);

        // An index outside the array is logged with the object's name; nothing is sent and the timeline goes on.
        events.CallMsg(3);
        Assert.Single(_sent);
        Assert.Contains(_client.Errors, m => m.Contains("Battle") && m.Contains("3"));
        Assert.Equal(PlayState.Playing, Root.PlayState);

        // Before start-up has finished the event neither pauses nor sends.
        Launcher.isPlaying = false;
        events.CallMsg(0);
        Assert.Single(_sent);
        Assert.Equal(PlayState.Playing, Root.PlayState);
    }

    /// <summary>
    /// Message 26 must end the pause in both cases: with the scenario receiver also listening, and
    /// with it disabled so that the resume cannot come from there.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_graph_paused_by_CallMsg_is_played_again_by_26_with_or_without_an_enabled_scenario_receiver(bool receiverEnabled)
    {
        _go.AddComponent<ShowScenarioAnimationEvent>().Enabled = receiverEnabled;
        var events = _go.AddComponent<CommonLuaMsgAnimationEvent>();
        events.LuaMsg = new[] { new LuaMsgParam { MsgId = 777 } };
        _director.Play(ClipTimelines.One("PausePlayableAsset", start: 5, length: 6));
        Host.Step(0.2);
        events.CallMsg(0);
        Assert.Equal(PlayState.Paused, Root.PlayState);
        var held = _director.Time;
        // Checks the clock as well as the state: time must stand still while paused and move on
        // after 26.
        Host.Step(0.3);
        Assert.Equal(held, _director.Time);
        MsgCenter.Broadcast(SysMsgDef.Notify_ResumeTimeline, null);
        Host.Step(0.3);
        Assert.True(_director.Time > held);
    }

    [Fact]
    public void ShowRise_counts_up_on_both_texts_rounding_halves_to_even_and_bad_json_is_logged()
    {
        var rise = _go.AddComponent<ShowTextRiseAnimationEvent>();
        rise.TargetText = new SceneObject("T", typeof(RectTransform)).AddComponent<Text>();
        rise.TargetTextMesh = new SceneObject("S", typeof(RectTransform)).AddComponent<SdfText>();
        // The duration is in milliseconds, so this count lasts half a second. The start value
        // shows at once, before any frame has run.
        rise.ShowRise("""{"start": 0, "end": 100, "duration": 500}""");
        Assert.Equal("0", rise.TargetText.text);
        Assert.Equal("0", rise.TargetTextMesh.text);
        Host.Step(0.25);
        Assert.NotEqual("0", rise.TargetText.text);
        // 0.55 s have passed in total, beyond the end, so the text must rest exactly on the end
        // value.
        Host.Step(0.3);
        Assert.Equal("100", rise.TargetText.text);
        Assert.Equal("100", rise.TargetTextMesh.text);

        // Half way through a second (eased to 0.75): 0..6 gives 4.5, shown as "4"; 0..10 gives 7.5, shown as "8".
        rise.ShowRise("""{"start": 0, "end": 6, "duration": 1000}""");
        // One single frame of 0.5 s lands on the exact middle; a different moment would miss the
        // .5 values that the rounding check needs.
        Host.Frame(0.5);
        Assert.Equal("4", rise.TargetText.text);
        rise.ShowRise("""{"start": 0, "end": 10, "duration": 1000}""");
        Host.Frame(0.5);
        Assert.Equal("8", rise.TargetText.text);

        // Input that fails to parse leaves the shown number alone, and the error names both the
        // object and the method.
        rise.ShowRise("not json");
        Assert.Contains(_client.Errors, m => m.Contains("Battle") && m.Contains("ShowRise"));
        Assert.Equal("8", rise.TargetText.text);
    }
}
