using Client.Library;
using Engine.UI;

namespace UIExample.UIBase;

/// <summary>One button of the system popup: the button, its caption and a label for the template's author.</summary>
[Serializable]
public class ButtonRef
{
    public ExtendButton? Button;
    public Text? ButtonText;
    public string? ButtonLabel;
}
