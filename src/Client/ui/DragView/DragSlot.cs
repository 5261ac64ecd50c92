using Engine;

/// <summary>One layer of a drag view: moved by the drag times its own rate along the view's axis.</summary>
public class DragSlot : Behaviour
{
    private RectTransform? m_Rect;
    public float velocityRate = 1;

    /// <summary>The slot's rect transform (setting it changes nothing).</summary>
    public RectTransform rectTransform
    {
        get => m_Rect ??= (RectTransform)Transform;
        set { }
    }

    public void SetLocalPositon(Vector2 position) => rectTransform.AnchoredPosition = position;
}
