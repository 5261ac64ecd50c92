using Engine;
using Engine.UI;

/// <summary>Keeps a text from wrapping at spaces by turning them into no-break spaces whenever the text changes.</summary>
[RequireComponent(typeof(Text))]
public class NonBreakingSpaceText : Behaviour
{
    public static readonly string no_breaking_space = "\u00A0";

    public bool isOn;
    public Text? text;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (isOn && text is not null) text.RegisterDirtyVerticesCallback(OnTextChange);
    }

    protected override void OnDestroy() => text?.UnregisterDirtyVerticesCallback(OnTextChange);

    private void OnTextChange()
    {
        if (text is null || !text.text.Contains(' ')) return;
        text.text = text.text.Replace(" ", no_breaking_space);
    }
}
