using Client.Library;
using Engine;

namespace FrameWork;

/// <summary>
/// Lets an animation call a scenario once per id; while enabled it plays the object's timeline on the resume message
/// and pauses it on the pause message (the root's play state, the events' kind of pause).
/// </summary>
public class ShowScenarioAnimationEvent : Behaviour
{
    private Director? _director;
    private readonly List<int> _playedScenarios = new();
    private MsgAction? _onResume, _onPause;

    private Director? Director => _director != null ? _director : _director = GetComponent<Director>();

    protected override void OnEnable()
    {
        _onResume ??= _ => { if (Director is { Graph: { } g }) g.GetRootPlayable(0).Play(); };
        _onPause ??= _ => { if (Director is { Graph: { } g } && !DebugSettings.DisableTimeLinePause) g.GetRootPlayable(0).Pause(); };
        MsgCenter.Subscribe(SysMsgDef.Notify_ResumeTimeline, _onResume);
        MsgCenter.Subscribe(SysMsgDef.Notify_PauseTimeline, _onPause);
    }

    protected override void OnDisable()
    {
        if (_onResume is not null) MsgCenter.Unsubscribe(SysMsgDef.Notify_ResumeTimeline, _onResume);
        if (_onPause is not null) MsgCenter.Unsubscribe(SysMsgDef.Notify_PauseTimeline, _onPause);
    }

    public void ShowScenario(int ScenarioId)
    {
        if (ScenarioId == 0 || !Launcher.isPlaying || _playedScenarios.Contains(ScenarioId)) return;
        _playedScenarios.Add(ScenarioId);
        MsgCenter.Broadcast(SysMsgDef.Notify_CallScenario, new ScenarioInfo { Id = ScenarioId, IsEnd = false });
    }
}
