/*
 * Lets the pointer drag an object while keeping the grab point under it. OnBeginDrag must run
 * first: it stores the rectangle used for converting screen points, the horizontal limits and the
 * distance between pointer and object. OnDrag subtracts that distance from each new pointer
 * position, and OnEndDrag clears it and hides the separate drag object if there is one.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

public delegate void OnEndDragDelegate(SceneObject sender);
public delegate void OnDragDelegate(SceneObject sender);
public delegate void OnBeginDragDelegate(SceneObject sender);
public delegate void OnDropDelegate(SceneObject sender);

/// <summary>Moves an object horizontally with a drag, within half the main camera's orthographic size, and reports the phases.</summary>
public class TestDrag : Behaviour, IDragHandler, IBeginDragHandler, IEndDragHandler, IDropHandler
{
    public OnEndDragDelegate? m_onEndDrag;
    public OnDragDelegate? m_onDrag;
    public OnBeginDragDelegate? m_onBeginDrag;
    public OnDropDelegate? m_onDrop;
    public SceneObject? dragObj;
    public RectTransform? m_rectTransform;
    public float rightVal, leftVal;
    public float offsetX, offsetY;

    private bool WorldPoint(PointerEventData e, out Vector3 world)
    {
        world = Vector3.zero;
        // The rectangle is null until a drag begins, or when the object has no RectTransform;
        // callers then leave positions alone.
        if (m_rectTransform is null) return false;
        return RectTransformUtility.ScreenPointToWorldPointInRectangle(m_rectTransform, e.Position, Camera.Main, out world);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        m_rectTransform = Transform as RectTransform;
        // Runs before the offsets are measured, so a handler that moves this object here is taken
        // into account.
        m_onBeginDrag?.Invoke(SceneObject);
        float size = Camera.Main?.OrthographicSize ?? 0;
        rightVal = 0.5f * size;
        leftVal = -0.5f * size;
        if (!WorldPoint(eventData, out var p)) return;
        // The pointer is clamped, not the object. With size 10 the limits are -5 and 5; a grab at
        // x 7 counts as 5, and for an object at 3 offsetX is 2. Dragging to 1 then puts it at -1.
        float x = Mathf.Clamp(p.x, leftVal, rightVal);
        offsetX = x - Transform.Position.x;
        offsetY = p.y - Transform.Position.y;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!WorldPoint(eventData, out var p)) return;
        float x = Mathf.Clamp(p.x, leftVal, rightVal);
        // A live drag object follows on both axes and keeps its own depth; without one, this
        // object moves along x only.
        if (dragObj is not null && !dragObj.IsDestroyed)
            dragObj.Transform.Position = new Vector3(x - offsetX, p.y - offsetY, dragObj.Transform.Position.z);
        else
            Transform.Position = new Vector3(x - offsetX, Transform.Position.y, Transform.Position.z);
        m_onDrag?.Invoke(SceneObject);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        offsetX = 0;
        offsetY = 0;
        if (dragObj is not null && !dragObj.IsDestroyed) dragObj.SetActive(false);
        m_onEndDrag?.Invoke(SceneObject);
    }

    public virtual void OnDrop(PointerEventData eventData) => m_onDrop?.Invoke(SceneObject);
}
