/*
 * Carries the data that goes with a UI event: a base class with a used flag and access to the
 * selection, a pointer class with press, drag and hover state, and a struct for one raycast hit.
 * The base class reads the selection and input module from its event system on every access, so
 * without a system both are null. The pointer class takes its two cameras from the raycasters of
 * its stored hits.
 */
namespace Engine.UI;

/// <summary>Data of an event the event system sends; a handler may mark it used.</summary>
public class BaseEventData
{
    private readonly EventSystem? _system;

    public BaseEventData(EventSystem? eventSystem) => _system = eventSystem;

    public bool Used { get; private set; }
    /// <summary>
    /// ExecuteEvents does not read this flag, so marking an event used does not stop delivery to
    /// the object's other components.
    /// </summary>
    public void Use() => Used = true;
    public void Reset() => Used = false;

    public EventSystem? EventSystem => _system;
    public BaseInputModule? CurrentInputModule => _system?.CurrentInputModule;

    public SceneObject? SelectedObject
    {
        get => _system?.CurrentSelectedObject;
        // Passes this instance along, so the deselect and select handlers both receive it. The
        // system ignores the call while another selection change is still running.
        set => _system?.SetSelectedGameObject(value, this);
    }
}

/// <summary>One raycast hit: the object, the raycaster, and where it sorts.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public BaseRaycaster? Module;
    public float Distance;
    public int Index;
    public int Depth;
    public int SortingLayer;
    public int SortingOrder;
    /// <summary>The hit graphic's place among all draws of the last frame, or -1.</summary>
    public int DrawOrder;
    public Vector3 WorldPosition;
    public Vector2 ScreenPosition;

    public readonly bool IsValid => Module is not null && SceneObject is not null && !SceneObject.IsDestroyed;

    /// <summary>
    /// Nulls both references, so IsValid turns false. Called on a property that returns this
    /// struct, such as PointerCurrentRaycast, it clears only a copy; assign default to the property
    /// instead.
    /// </summary>
    public void Clear() => this = default;

    public override readonly string ToString() => IsValid ? $"{SceneObject!.Name} depth {Depth} layer {SortingLayer} order {SortingOrder}" : "(none)";
}

/// <summary>A pointer's state and the objects it pressed, drags and hovers.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }
    public enum FramePressState { Pressed, Released, PressedAndReleased, NotChanged }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; } = -1;
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public InputButton Button { get; set; }
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;

    public SceneObject? PointerEnter { get; set; }
    public SceneObject? PointerPress { get; set; }
    public SceneObject? LastPress { get; private set; }
    public SceneObject? RawPointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public List<SceneObject> Hovered { get; } = new();

    public Camera? EnterEventCamera => PointerCurrentRaycast.Module?.EventCamera;
    public Camera? PressEventCamera => PointerPressRaycast.Module?.EventCamera;

    public bool IsPointerMoving() => Delta.sqrMagnitude > 0;
    public bool IsScrolling() => ScrollDelta.sqrMagnitude > 0;

    /// <summary>Sets the pressed object, remembering the previous one as the last press.</summary>
    public void SetPointerPress(SceneObject? o)
    {
        // Setting A, then null, then B leaves LastPress at A after the second call and at null
        // after the third. Setting the same object again keeps LastPress, and assigning
        // PointerPress directly skips this step.
        if (!ReferenceEquals(PointerPress, o)) LastPress = PointerPress;
        PointerPress = o;
    }

    public override string ToString() => $"pointer {PointerId} at {Position} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}";
}
