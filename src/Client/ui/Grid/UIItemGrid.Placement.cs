/*
 * Centres a grid's active slots on a world point and plays their pop-in sequence. Both jobs read
 * the slots through GetAllItems in hierarchy order, so inactive slots take no part. Centring runs
 * as a routine across frames, because slot positions are measured only after layout. The pop-in
 * keeps its progress in mCurrentShownItemIndex, which lets a later call continue a paused
 * sequence.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Client.Library;

public partial class UIItemGrid
{
    /// <summary>The world centre of the shown slots laid out in rows as wide as the grid's parent; zero with none (or no column).</summary>
    public Vector3 GetItemsCenter()
    {
        var items = GetAllItems();
        if (items is null) return Vector3.zero;
        int n = items.Length;
        float slotWidth = ((RectTransform)items[0].Transform).Rect.width;
        float parentWidth = Transform.Parent is RectTransform p ? p.Rect.width : 0;
        // Whole slots that fit the parent's width, capped at the slot count: parent 350, slot 100
        // and 5 slots give 3 columns and, rounded up, 2 rows.
        int c = slotWidth > 0 ? Math.Min((int)(parentWidth / slotWidth), n) : n;
        if (c <= 0) return Vector3.zero;
        int r = (n + c - 1) / c;
        Vector3 At(int i) => items[i].Transform.Position;
        // An odd count uses its middle slot, an even one the midpoint of the middle two: with 3
        // columns and 2 rows, x comes from slot 1 and y from halfway between slots 0 and 3.
        float x = c % 2 == 1 ? At(c / 2).x : (At(c / 2 - 1).x + At(c / 2).x) / 2;
        float y = r % 2 == 1 ? At(c * (r / 2)).y : (At(c * (r / 2 - 1)).y + At(c * (r / 2)).y) / 2;
        return new Vector3(x, y, At(0).z);
    }

    /// <summary>Moves the grid so the slots' centre lands on <paramref name="center"/>, hidden while its layout settles.</summary>
    public void AlignItemsToCenter(Vector3 center, Action? onFinished)
    {
        var layout = GetComponent<GridLayoutGroup>();
        if (layout is not null) layout.Enabled = true;
        StartRoutine(Align(center, layout, onFinished));
    }

    private IEnumerator Align(Vector3 center, GridLayoutGroup? layout, Action? onFinished)
    {
        var group = SceneObject.GetOrAddComponent<CanvasGroup>();
        group.Alpha = 0;
        yield return new WaitForEndOfFrame();
        // Switched off once it has had a frame to place the slots, so it cannot rearrange them
        // during or after the move.
        if (layout is not null) layout.Enabled = false;
        yield return new WaitForEndOfFrame();
        Transform.Position += center - GetItemsCenter();
        yield return new WaitForEndOfFrame();
        group.Alpha = 1;
        Destroy(group);
        onFinished?.Invoke();
    }

    /// <summary>Pops the shown slots in one after another; with a callback the sequence pauses after each until <see cref="ResumeShowItemSequence"/>.</summary>
    public void ShowItemsOneByOne(Action<ItemSlot>? onItemShown)
    {
        var items = GetAllItems();
        if (items is null) return;
        foreach (var slot in items)
        {
            slot.SceneObject.GetOrAddComponent<CanvasGroup>().Alpha = 0;
            slot.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        }
        mCurrentShownItemIndex = 0;
        ShowFrom(0, onItemShown);
    }

    public void ResumeShowItemSequence(Action<ItemSlot>? onItemShown) => ShowFrom(mCurrentShownItemIndex, onItemShown);

    private void ShowFrom(int i, Action<ItemSlot>? onItemShown)
    {
        var items = GetAllItems();
        if (items is null || i >= items.Length) return;
        var slot = items[i];
        var group = slot.SceneObject.GetOrAddComponent<CanvasGroup>();
        slot.Transform.TweenScale(1f, 0.1f).SetEase(Ease.Linear)
            .OnStart(() =>
            {
                Destroy(group);
                group.Alpha = 1;
            })
            .OnComplete(() =>
            {
                // Advanced before the callback, so a resume, even from inside it, starts at the
                // next slot.
                mCurrentShownItemIndex++;
                if (onItemShown is not null) onItemShown(slot);
                else ShowFrom(mCurrentShownItemIndex, null);
            });
    }
}
