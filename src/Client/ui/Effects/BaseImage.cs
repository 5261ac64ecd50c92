using Engine;
using Engine.UI;

/// <summary>A sprite graphic base: sprite and override sprite, the sprite's texture, and a layout size from the sprite.</summary>
/// <remarks>Every point is a valid raycast location; it fills the base graphic's quad unless a subclass draws otherwise.</remarks>
public class BaseImage : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    public Sprite? m_Sprite;
    public Sprite? m_OverrideSprite;

    public Sprite? sprite
    {
        get => m_Sprite;
        set { if (ReferenceEquals(m_Sprite, value)) return; m_Sprite = value; SetAllDirty(); }
    }

    /// <summary>The override sprite when set, else the sprite.</summary>
    public Sprite? overrideSprite
    {
        get => m_OverrideSprite is { IsDestroyed: false } o ? o : m_Sprite is { IsDestroyed: false } s ? s : null;
        set { if (ReferenceEquals(m_OverrideSprite, value)) return; m_OverrideSprite = value; SetAllDirty(); }
    }

    /// <summary>The override sprite's texture, or the default white texture.</summary>
    public override Texture MainTexture => overrideSprite?.Texture ?? Texture2D.WhiteTexture;

    public float pixelsPerUnit => (overrideSprite?.PixelsPerUnit ?? 100) / (Canvas?.ReferencePixelsPerUnit ?? 100);

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float PreferredWidth => overrideSprite is { } s ? s.Rect.width / pixelsPerUnit : 0;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float PreferredHeight => overrideSprite is { } s ? s.Rect.height / pixelsPerUnit : 0;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;
}
