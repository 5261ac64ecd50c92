using Client.Library;
using Engine;

/// <summary>
/// A clip that holds its timeline (root speed 0) when entered, until the scripts send the resume message. This pause
/// is the speed kind: it is undone only by this clip's resume, never by playing the root (the events' kind).
/// </summary>
public class PausePlayableAsset : ClipAsset
{
    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner) => CreatePausePlayable<PausePlayable>(graph, out _);

    protected static Playable CreatePausePlayable<T>(PlayableGraph graph, out T behaviour) where T : PausePlayable, new() =>
        Playable.Create(graph, out behaviour);
}

public class PausePlayable : PlayableBehaviour
{
    private Playable? _playable;
    private MsgAction? _onResume;

    public override void OnGraphStart(Playable playable)
    {
        _onResume ??= _ => Resume();
        MsgCenter.Unsubscribe(SysMsgDef.Notify_ResumeTimeline, _onResume);
        MsgCenter.Subscribe(SysMsgDef.Notify_ResumeTimeline, _onResume);
    }

    public override void OnGraphStop(Playable playable)
    {
        if (_onResume is not null) MsgCenter.Unsubscribe(SysMsgDef.Notify_ResumeTimeline, _onResume);
    }

    public override void OnBehaviourPlay(Playable playable, FrameData info) => PauseGraph(playable);

    protected void PauseGraph(Playable playable)
    {
        if (DebugSettings.DisableTimeLinePause) return;
        _playable = playable;
        playable.GetGraph().GetRootPlayable(0).SetSpeed(0);
    }

    private void Resume()
    {
        if (DebugSettings.DisableTimeLinePause) return;
        if (_playable is null)
        {
            Debuger.LogFormat("playable is null", LogLevel.Info);
            return;
        }
        _playable.GetGraph().GetRootPlayable(0).SetSpeed(1);
    }
}
