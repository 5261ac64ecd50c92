using Client.Library;
using Engine;

/// <summary>A pause clip that also tells the scripts which scenario to show (sent whatever the start-up or pause switch).</summary>
public class ShowScenarioPlayableAsset : PausePlayableAsset
{
    public int ScenarioId;
    public bool IsEnd;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var p = CreatePausePlayable<ShowScenarioPlayable>(graph, out var b);
        b.ScenarioId = ScenarioId;
        b.IsEnd = IsEnd;
        return p;
    }
}

public class ShowScenarioPlayable : PausePlayable
{
    public int ScenarioId;
    public bool IsEnd;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        PauseGraph(playable);
        MsgCenter.Broadcast(SysMsgDef.Notify_CallScenario, new ScenarioInfo { Id = ScenarioId, IsEnd = IsEnd });
    }
}
