using Engine;

namespace FrameWork;

/// <summary>One message an animation event can send: its id, components and JSON text.</summary>
[Serializable]
public class LuaMsgParam
{
    public int MsgId;
    public Component?[]? Components;
    public string? JsonParam;
}
