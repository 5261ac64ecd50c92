/*
 * Broadcasts one message each time the timeline enters the clip during play, carrying components
 * resolved when the graph was built and a text passed on unparsed.
 */
using Client.Library;
using Engine;

/// <summary>A clip that sends a script message with its components and JSON text when the timeline enters it.</summary>
public class CommonLuaMsgPlayableAsset : ClipAsset
{
    public const int DefaultMsgId = 10000;

    public ExposedComponent?[]? Components;
    public int MsgId = DefaultMsgId;
    public string? JsonParam;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var p = Playable.Create<CommonLuaMsgPlayable>(graph, out var b);
        var refs = Components ?? Array.Empty<ExposedComponent?>();
        b.Components = new Component?[refs.Length];
        // Unset references stay as nulls in place, so receivers see the authored positions and
        // must expect gaps.
        for (int i = 0; i < refs.Length; i++) b.Components[i] = refs[i]?.Resolve(graph.Resolver);
        b.MsgId = MsgId;
        b.JsonParam = JsonParam;
        return p;
    }
}

public class CommonLuaMsgPlayable : PlayableBehaviour
{
    public int MsgId;
    public Component?[] Components = Array.Empty<Component?>();
    public string? JsonParam;

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        if (!Launcher.isPlaying) return;
        // The payload object is new for each play, but it holds this behaviour's own component
        // array, not a copy.
        MsgCenter.Broadcast(MsgId, new CommonLuaMsg { Components = Components, JsonParam = JsonParam });
    }
}
