/*
 * Controls sorting for UI objects and for renderers. AttachTo remembers a target's canvas
 * settings, or adds a canvas and raycaster when it has none, and applies the requested layer and
 * order; Revert uses that record to undo the change. Two tasks started by AttachTo continue over
 * later frames, one placing the cursor and one making the override flag stick. RendererModifier
 * separately applies one layer and order to the renderers beneath it.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Lifts a UI object above the others with a canvas of its own sorting, and puts everything back on <see cref="Revert"/>.</summary>
public class CanvasRecord
{
    public const string CusorName = "cursorCenter";

    public SceneObject? Target;
    public Transform? Cursor;
    /// <summary>
    /// The canvas found before lifting. Null means AttachTo added one, and Revert relies on this to
    /// choose between removing and restoring.
    /// </summary>
    public Canvas? Canvas;
    public UIRaycaster? Raycaster;
    public bool overrideSorting;
    public string SortingLayer = "Default";
    public int SortingOrder;

    public static CanvasRecord AttachTo(SceneObject target, string sortingLayer, int sortingOrder, Action? onFinished)
    {
        var record = new CanvasRecord
        {
            Target = target,
            Canvas = target.GetComponent<Canvas>(),
            Raycaster = target.GetComponent<UIRaycaster>(),
            Cursor = target.Transform.Find(CusorName) is { } c && ReferenceEquals(c.Parent, target.Transform) ? c : new SceneObject(CusorName).Transform,
        };
        Canvas canvas;
        if (record.Canvas is not null)
        {
            // Saved before the overwrite below: a canvas at order 5 lifted to 100 gets its 5 back
            // in Revert.
            record.overrideSorting = record.Canvas.OverrideSorting;
            record.SortingLayer = record.Canvas.SortingLayerName;
            record.SortingOrder = record.Canvas.SortingOrder;
            canvas = record.Canvas;
        }
        else
        {
            canvas = target.AddComponent<Canvas>();
            target.AddComponent<UIRaycaster>();
        }
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = sortingLayer;
        canvas.SortingOrder = sortingOrder;
        // Neither task is awaited, so the record is returned before the cursor is placed and
        // before onFinished runs.
        _ = MoveCursor(record, onFinished);
        _ = SettleSorting(target, canvas, true);
        return record;
    }

    private static async Task MoveCursor(CanvasRecord r, Action? onFinished)
    {
        await Frames.Next();
        // Cursor or target may have been destroyed during the wait; onFinished is then not called.
        if (r.Cursor is null || r.Cursor.IsDestroyed || r.Target is null || r.Target.IsDestroyed) return;
        r.Cursor.SetParent(r.Target.Transform, false);
        r.Cursor.LocalPosition = Vector3.zero;
        r.Cursor.LocalScale = Vector3.one;
        onFinished?.Invoke();
    }

    /// <summary>Sets the override flag until it holds, then re-enables the outline effects below the target.</summary>
    private static async Task SettleSorting(SceneObject target, Canvas canvas, bool wanted)
    {
        while (!canvas.IsDestroyed)
        {
            // The flag is read back because an assignment may not take hold at once. It is set
            // again each frame until it matches or the canvas is destroyed.
            if (canvas.OverrideSorting == wanted)
            {
                if (target.IsDestroyed) return;
                foreach (var o in target.GetComponentsInChildren<Outline>(true))
                {
                    // Outlines that are switched off are skipped, since the toggle below would
                    // turn them on.
                    if (!o.Enabled) continue;
                    o.Enabled = false;
                    o.Enabled = true;
                }
                return;
            }
            canvas.OverrideSorting = wanted;
            await Frames.Next();
        }
    }

    public void Revert()
    {
        if (Target is null || Target.IsDestroyed) return;
        if (Canvas is null)
        {
            // The raycaster goes before the canvas, the reverse of the order in which they were
            // added.
            EngineObject.DestroyImmediate(Target.GetComponent<UIRaycaster>());
            EngineObject.DestroyImmediate(Target.GetComponent<Canvas>());
            return;
        }
        // No raycaster was recorded at attach time, so one present now came later and is removed,
        // while the target's own canvas stays.
        if (Raycaster is null) EngineObject.DestroyImmediate(Target.GetComponent<UIRaycaster>());
        if (Canvas.IsDestroyed) return;
        Canvas.OverrideSorting = overrideSorting;
        Canvas.SortingLayerName = SortingLayer;
        Canvas.SortingOrder = SortingOrder;
        _ = SettleSorting(Target, Canvas, overrideSorting);
    }
}

/// <summary>Sets the sorting layer and order of every renderer below it, so scene effects sort among the UI canvases.</summary>
public class RendererModifier : Behaviour
{
    public string SortingLayer = "Default";
    public int SortingOrderInLayer;
    public Renderer[]? _renderers;

    protected override void OnEnable() => ChangeSorting();

    public void ChangeSorting()
    {
        // Collected once, inactive children included. Renderers added later are missed unless
        // _renderers is set to null before the next call.
        _renderers ??= SceneObject.GetComponentsInChildren<Renderer>(true);
        foreach (var r in _renderers)
        {
            if (r is null || r.IsDestroyed) continue;
            r.SortingLayerName = SortingLayer;
            r.SortingOrder = SortingOrderInLayer;
        }
    }
}
