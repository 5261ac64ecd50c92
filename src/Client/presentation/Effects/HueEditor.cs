using Engine;
using Engine.UI;

/// <summary>Sets hue, saturation and value on the material of the object's image (or raw image) when it wakes; the material is shared with every graphic using it.</summary>
public class HueEditor : Behaviour
{
    public const string ID_HUE = "_Hue";
    public const string ID_SATURATION = "_Saturation";
    public const string ID_VALUE = "_Value";

    public float m_Hue;
    public float m_Saturation = 1;
    public float m_Value = 1;

    protected override void Awake()
    {
        Graphic? g = GetComponent<Image>();
        g ??= GetComponent<RawImage>();
        if (g is null) return;
        var m = g.Material;
        m.SetFloat(ID_HUE, m_Hue);
        m.SetFloat(ID_SATURATION, m_Saturation);
        m.SetFloat(ID_VALUE, m_Value);
    }
}
