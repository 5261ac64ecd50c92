/*
 * Turns mouse and touch input into enter, exit, press, click, drag, drop and scroll events on
 * scene objects. The base module keeps one event record per pointer id, and the standalone module
 * refreshes that record on each Process call, raycasts, and stores the front hit in it. The press
 * step runs first because it sets the drag target and press position that the drag step reads.
 * Hover is worked out by comparing the record's last entered object with the new hit. All state
 * between calls lives in these records, apart from the last mouse position.
 */
namespace Engine.UI;

/// <summary>Base of input modules: pointer data by id, the first hit, and hover enter and exit.</summary>
[RequireComponent(typeof(EventSystem))]
public abstract class BaseInputModule : UIBehaviour
{
    /// <summary>
    /// Records outlive a call so that press, hover and drag state carry over; a touch's record goes
    /// at release, the mouse buttons' records stay.
    /// </summary>
    protected readonly Dictionary<int, PointerEventData> PointerData = new();
    /// <summary>
    /// Scratch list for one raycast at a time: take the hit out before clearing it for the next
    /// pointer.
    /// </summary>
    protected readonly List<RaycastResult> RaycastResultCache = new();
    private EventSystem? _system;

    protected EventSystem EventSystem => _system ??= GetComponent<EventSystem>()!;

    public abstract void Process();

    /// <summary>
    /// Answers from the hover stored by the last processing, without a new raycast; an unknown id
    /// gives false.
    /// </summary>
    public virtual bool IsPointerOverGameObject(int pointerId) =>
        PointerData.TryGetValue(pointerId, out var d) && d.PointerEnter is not null && !d.PointerEnter.IsDestroyed;

    /// <summary>
    /// Relies on the list being sorted front to back. With no hit the result has a null
    /// SceneObject, which callers read as "over nothing".
    /// </summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> results)
    {
        foreach (var r in results) if (r.SceneObject is not null) return r;
        return default;
    }

    /// <summary>
    /// Returns true when the record is new. With create false the new record is not stored, so the
    /// next call for that id makes another.
    /// </summary>
    protected bool GetPointerData(int id, out PointerEventData data, bool create)
    {
        if (PointerData.TryGetValue(id, out var existing)) { data = existing; return false; }
        data = new PointerEventData(EventSystem) { PointerId = id };
        if (create) PointerData[id] = data;
        return true;
    }

    protected void RemovePointerData(PointerEventData data) => PointerData.Remove(data.PointerId);

    /// <summary>Sends exit to the objects the pointer left and enter to those it now hovers, up to their common ancestor.</summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnter)
    {
        // Coming from nothing or going to nothing has no common ancestor to spare, so the whole
        // hovered list gets exit. The copy lets handlers change the list meanwhile.
        if (newEnter is null || data.PointerEnter is null)
        {
            foreach (var h in data.Hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (newEnter is null) { data.PointerEnter = null; return; }
        }
        if (ReferenceEquals(data.PointerEnter, newEnter) && newEnter is not null) return;
        // Objects at or above the common ancestor stay hovered and get no event. Moving from
        // button A to button B in one panel exits A and enters B; moving from a panel to its own
        // child only enters the child.
        var common = CommonRoot(data.PointerEnter, newEnter);
        if (data.PointerEnter is not null)
            for (var t = data.PointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(t, common.Transform)) break;
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.SceneObject);
            }
        // Set between the two walks, so exit handlers still see the old object and enter handlers
        // the new one.
        data.PointerEnter = newEnter;
        if (newEnter is not null)
            for (var t = newEnter.Transform; t is not null; t = t.Parent)
            {
                if (common is not null && ReferenceEquals(t, common.Transform)) break;
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
                if (!data.Hovered.Contains(t.SceneObject)) data.Hovered.Add(t.SceneObject);
            }
    }

    /// <summary>
    /// The nearest shared ancestor, which may be a or b itself, since both walks start at the
    /// objects. Null for separate trees, and the callers' walks then run to the root.
    /// </summary>
    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null) return null;
        for (var x = a.Transform; x is not null; x = x.Parent)
            for (var y = b.Transform; y is not null; y = y.Parent)
                if (ReferenceEquals(x, y)) return x.SceneObject;
        return null;
    }

    /// <summary>
    /// Only clears the selection, and keeps it when the press lands on the selected object's own
    /// handler.
    /// </summary>
    protected void DeselectIfSelectionChanged(SceneObject? currentOverGo, BaseEventData data)
    {
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(currentOverGo);
        if (!ReferenceEquals(selectHandler, EventSystem.CurrentSelectedObject)) EventSystem.SetSelectedGameObject(null, data);
    }
}

/// <summary>The input module for mouse and touch: press, release, click, drag (after the drag threshold), drop, scroll, hover, and updates to the selection.</summary>
public sealed class StandaloneInputModule : BaseInputModule
{
    private const int LeftId = -1, RightId = -2, MiddleId = -3;
    private Vector2 _lastMouse;
    private bool _mouseInit;

    public override void Process()
    {
        SendUpdateEventToSelectedObject();
        // Any touch takes the whole call; the mouse is read only when there are none.
        if (Input.TouchCount > 0) ProcessTouches();
        else ProcessMouse();
    }

    private void SendUpdateEventToSelectedObject()
    {
        var sel = EventSystem.CurrentSelectedObject;
        if (sel is null) return;
        ExecuteEvents.Execute(sel, new BaseEventData(EventSystem), ExecuteEvents.UpdateSelectedHandler);
    }

    private void ProcessTouches()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            GetPointerData(t.FingerId, out var data, true);
            data.Reset();
            bool pressed = t.Phase == TouchPhase.Began, released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            // Must come before Position is overwritten: from (10,10) to (13,14) gives (3,4). A new
            // touch has no earlier position, hence zero.
            data.Delta = pressed ? Vector2.zero : t.Position - data.Position;
            data.Position = t.Position;
            data.Button = PointerEventData.InputButton.Left;
            if (pressed) data.Delta = Vector2.zero;
            EventSystem.RaycastAll(data, RaycastResultCache);
            data.PointerCurrentRaycast = FindFirstRaycast(RaycastResultCache);
            RaycastResultCache.Clear();
            ProcessPress(data, pressed, released);
            // A lifted finger hovers nothing, so everything it entered gets exit, and the next
            // touch with this id starts from a fresh record.
            if (!released) { ProcessMove(data); ProcessDrag(data); }
            else { HandlePointerExitAndEnter(data, null); RemovePointerData(data); }
        }
    }

    private void ProcessMouse()
    {
        var pos = (Vector2)Input.MousePosition;
        // Without this the first delta would be the full distance from (0,0).
        if (!_mouseInit) { _lastMouse = pos; _mouseInit = true; }
        GetPointerData(LeftId, out var left, true);
        left.Reset();
        left.Delta = pos - _lastMouse;
        left.Position = pos;
        left.ScrollDelta = Input.MouseScrollDelta;
        left.Button = PointerEventData.InputButton.Left;
        _lastMouse = pos;
        EventSystem.RaycastAll(left, RaycastResultCache);
        var hit = FindFirstRaycast(RaycastResultCache);
        left.PointerCurrentRaycast = hit;
        RaycastResultCache.Clear();

        ProcessPress(left, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0));
        ProcessMove(left);
        ProcessDrag(left);
        // The other buttons reuse the left pointer's position and hit, so one raycast serves all
        // three.
        ProcessButton(RightId, 1, left, hit);
        ProcessButton(MiddleId, 2, left, hit);

        if (left.ScrollDelta.sqrMagnitude > 0)
        {
            var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(hit.SceneObject);
            ExecuteEvents.ExecuteHierarchy(scrollHandler, left, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessButton(int id, int button, PointerEventData left, RaycastResult hit)
    {
        bool down = Input.GetMouseButtonDown(button), up = Input.GetMouseButtonUp(button), held = Input.GetMouseButton(button);
        // No record is made until the button is first used; after that it is refreshed on every
        // call.
        if (!down && !up && !held && !PointerData.ContainsKey(id)) return;
        GetPointerData(id, out var d, true);
        d.Reset();
        d.Position = left.Position; d.Delta = left.Delta; d.ScrollDelta = Vector2.zero;
        // The cast needs the enum's values to match the button indices passed in, 1 and 2.
        d.Button = (PointerEventData.InputButton)button;
        d.PointerCurrentRaycast = hit;
        ProcessPress(d, down, up);
        ProcessDrag(d);
    }

    private void ProcessMove(PointerEventData data) => HandlePointerExitAndEnter(data, data.PointerCurrentRaycast.SceneObject);

    /// <summary>
    /// Both flags can be true for a mouse button; the press branch runs first, so a quick click
    /// completes in one call.
    /// </summary>
    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.zero;
            data.Dragging = false;
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            // Done before the pointer-down handlers, so a selection they make is not cleared
            // again.
            DeselectIfSelectionChanged(current, data);
            // When nothing takes pointer down, the click handler counts as pressed, so an object
            // that handles only clicks still gets them.
            var newPressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler)
                             ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            float now = Time.UnscaledTime;
            // Each press restarts the 0.3 second window: presses at 1.00, 1.25 and 1.50 count 1,
            // 2, 3, while one at 1.90 starts again at 1.
            if (ReferenceEquals(newPressed, data.LastPress) && now - data.ClickTime < 0.3f) data.ClickCount++;
            else data.ClickCount = 1;
            data.ClickTime = now;
            data.SetPointerPress(newPressed);
            data.RawPointerPress = current;
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            // Sent before any movement, and after UseDragThreshold was set to true, so a handler
            // can turn the threshold off for this drag.
            if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
        if (released)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // A click needs release over the handler that was pressed: press A, release on B, and
            // A gets only pointer up. Drop is tried only when there was no click.
            if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
            else if (data.PointerDrag is not null && data.Dragging)
                ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.DropHandler);
            data.EligibleForClick = false;
            data.SetPointerPress(null);
            data.RawPointerPress = null;
            // End drag follows drop, and Dragging is still true while its handler runs.
            if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            data.Dragging = false;
            data.PointerDrag = null;
            if (!ReferenceEquals(current, data.PointerEnter))
            {
                // Going through null exits the whole old chain and enters the whole new one,
                // shared ancestors included.
                HandlePointerExitAndEnter(data, null);
                HandlePointerExitAndEnter(data, current);
            }
        }
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || data.PointerDrag.IsDestroyed) { data.PointerDrag = null; return; }
        if (!data.IsPointerMoving() && !data.Dragging) return;
        if (!data.Dragging && ShouldStartDrag(data.PressPosition, data.Position, EventSystem.PixelDragThreshold, data.UseDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;
        }
        // The target is checked again because the begin-drag handler may have cleared it. The
        // first drag event can follow begin drag in the same call.
        if (data.Dragging && data.IsPointerMoving() && data.PointerDrag is not null)
        {
            // When a parent takes the drag, as a list does from a button inside it, the pressed
            // child gets pointer up and loses its click.
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
                data.EligibleForClick = false;
                data.SetPointerPress(null);
                data.RawPointerPress = null;
            }
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    /// <summary>
    /// Compares squares to avoid a root, and the limit itself counts: with threshold 10, a move of
    /// (6,8) gives 100 &gt;= 100 and starts the drag.
    /// </summary>
    private static bool ShouldStartDrag(Vector2 press, Vector2 current, float threshold, bool useThreshold) =>
        !useThreshold || (press - current).sqrMagnitude >= threshold * threshold;
}
