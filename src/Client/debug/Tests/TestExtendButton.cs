using Client.Library;
using Engine;

namespace Assets.Scripts.RxFramework.Test;

/// <summary>A test aid: gives the object's extended button click and long-press handlers that do nothing.</summary>
public class TestExtendButton : Behaviour
{
    protected override void OnEnable()
    {
        var button = GetComponent<ExtendButton>();
        if (button is null) return;
        button.OnClick = (_, _) => { };
        button.OnLongPress = (_, _) => { };
    }
}
