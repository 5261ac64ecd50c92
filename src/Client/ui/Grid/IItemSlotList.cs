using System.Collections;
using Engine;

namespace Client.Library;

/// <summary>The recycling scroll list that a grid on its content hands refreshes and scrolls to.</summary>
public interface IItemSlotList
{
    /// <summary>The list's object name (the scroll relays' function names end with it).</summary>
    string ListName { get; }

    /// <summary>A frame routine that fills the list with <paramref name="count"/> records and calls <paramref name="onFinished"/> when done.</summary>
    IEnumerator RefreshItemSlots(int count, string itemName, bool forceClean, bool toEnd, Action? onFinished);

    /// <summary>Refreshes so that record <paramref name="startIndex"/> shows at offset <paramref name="postion"/>.</summary>
    Task RefreshItemSlotsToIndex(int count, string itemName, Vector2 postion, bool forceClean, int startIndex);

    void SrollToCell(int index, float speed);
    void SetToCell(int index);
    void SrollToContentVecXY(float x, float y, float time);
    void ScrollToIndexCenterY(int index, float y, float duration);
}
