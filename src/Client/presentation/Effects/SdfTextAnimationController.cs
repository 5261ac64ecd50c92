/*
 * Copies the inspector-style fields of three effect groups into a font material on every update,
 * so changes to the fields show without a further call. Each group has its own flag, and the flag
 * only gates the writing: a group that is off is skipped, and the material keeps the values it
 * last received.
 */
using Engine;
using Engine.UI;

/// <summary>Pushes outline, underlay and glow settings into the shared font material of the distance-field text on its object each frame.</summary>
/// <remarks>The shared font material affects every text that uses it.</remarks>
public class SdfTextAnimationController : Behaviour
{
    public SdfText? m_text;

    public bool OutlineEnabled;
    public Color OutlineColor = Color.black;
    public Texture? OutlineTex;
    /// <summary>
    /// These start at 0, so enabling the outline without setting them writes a width of 0.
    /// </summary>
    public float OutlineUVSpeedX, OutlineUVSpeedY, OutlineWidth, OutlineSoftness;

    public bool UnderlayEnabled;
    public Color UnderlayColor = Color.black;
    public float UnderlayOffsetX, UnderlayOffsetY, UnderlayDilate, UnderlaySoftness;

    public bool GlowEnabled;
    /// <summary>
    /// Has no initial value, unlike the other two colours, so it starts at the type's default until
    /// set.
    /// </summary>
    public Color GlowColor;
    public float GlowOffset, GlowInner, GlowOuter, GlowPower;

    protected override void Update()
    {
        // A text assigned from outside is kept, even one on another object; the lookup runs only
        // when it is unset or destroyed.
        if (m_text is null || m_text.IsDestroyed) m_text = GetComponent<SdfText>();
        if (m_text is null) return;
        // Read anew each frame, so a text that switches its font material gets the settings on the
        // new one.
        var m = m_text.FontSharedMaterial;
        if (m is null || m.IsDestroyed) return;
        if (OutlineEnabled)
        {
            m.SetColor("_OutlineColor", OutlineColor);
            m.SetTexture("_OutlineTex", OutlineTex);
            m.SetFloat("_OutlineUVSpeedX", OutlineUVSpeedX);
            m.SetFloat("_OutlineUVSpeedY", OutlineUVSpeedY);
            m.SetFloat("_OutlineWidth", OutlineWidth);
            m.SetFloat("_OutlineSoftness", OutlineSoftness);
        }
        if (UnderlayEnabled)
        {
            m.SetColor("_UnderlayColor", UnderlayColor);
            m.SetFloat("_UnderlayOffsetX", UnderlayOffsetX);
            m.SetFloat("_UnderlayOffsetY", UnderlayOffsetY);
            m.SetFloat("_UnderlayDilate", UnderlayDilate);
            m.SetFloat("_UnderlaySoftness", UnderlaySoftness);
        }
        if (GlowEnabled)
        {
            m.SetColor("_GlowColor", GlowColor);
            m.SetFloat("_GlowOffset", GlowOffset);
            m.SetFloat("_GlowInner", GlowInner);
            m.SetFloat("_GlowOuter", GlowOuter);
            m.SetFloat("_GlowPower", GlowPower);
        }
    }
}
