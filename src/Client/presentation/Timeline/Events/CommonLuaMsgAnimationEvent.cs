using Client.Library;
using Engine;

namespace FrameWork;

/// <summary>
/// Lets an animation send one of its authored script messages; sending pauses the object's timeline (its root's play
/// state), which the resume message plays again.
/// </summary>
public class CommonLuaMsgAnimationEvent : Behaviour
{
    public LuaMsgParam?[]? LuaMsg;
    private Director? _director;
    private MsgAction? _onResume;

    private Director? Director => _director != null ? _director : _director = GetComponent<Director>();

    public void CallMsg(int index)
    {
        if (LuaMsg is null || index < 0 || index >= LuaMsg.Length || LuaMsg[index] is not { } msg)
        {
            Debuger.LogFormat($"{SceneObject.Name}: CallMsg index {index} is outside its {LuaMsg?.Length ?? 0} messages", LogLevel.Error);
            return;
        }
        if (!Launcher.isPlaying) return;
        if (Director is { Graph: { } graph })
        {
            graph.GetRootPlayable(0).Pause();
            // Without an enabled scenario receiver on the object nothing would ever play the root again: resume on 26 here.
            if (GetComponent<ShowScenarioAnimationEvent>() is not { Enabled: true }) ListenForResume();
        }
        MsgCenter.Broadcast(msg.MsgId, new CommonLuaMsg { Components = msg.Components ?? Array.Empty<Component?>(), JsonParam = msg.JsonParam });
    }

    private void ListenForResume()
    {
        _onResume ??= _ =>
        {
            MsgCenter.Unsubscribe(SysMsgDef.Notify_ResumeTimeline, _onResume!);
            if (Director is { Graph: { } g }) g.GetRootPlayable(0).Play();
        };
        MsgCenter.Unsubscribe(SysMsgDef.Notify_ResumeTimeline, _onResume);
        MsgCenter.Subscribe(SysMsgDef.Notify_ResumeTimeline, _onResume);
    }

    protected override void OnDestroy()
    {
        if (_onResume is not null) MsgCenter.Unsubscribe(SysMsgDef.Notify_ResumeTimeline, _onResume);
    }
}
