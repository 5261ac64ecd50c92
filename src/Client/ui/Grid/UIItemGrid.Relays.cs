using Client.Library.LuaBinding;
using Engine;

namespace Client.Library;

public partial class UIItemGrid
{
    /// <summary>Scrolls the list to a record at <paramref name="speed"/>; nothing without a list.</summary>
    public void SrollToCell(int index, float speed) => m_scrollRect?.SrollToCell(index, speed);

    /// <summary>Jumps the list to a record; nothing without a list.</summary>
    public void SetToCell(int index) => m_scrollRect?.SetToCell(index);

    public void ScrollTocellVecXY(float x, float y, float time) => m_scrollRect?.SrollToContentVecXY(x, y, time);

    public void ScrollToIndexCenterY(int index, float y, float duration) => m_scrollRect?.ScrollToIndexCenterY(index, y, duration);

    /// <summary>The list's drag step, to "OnDragScrollRectZedodi" + list name on the view when enabled.</summary>
    public void OnDragScrollRectZedodi()
    {
        if (m_enableOnDragEvent) Relay("OnDragScrollRectZedodi");
    }

    public void OnStopMovement()
    {
        if (m_enableOnStopMovementEvent) Relay("OnStopMovementScrollRectZedodi");
    }

    public void OnEndDrag()
    {
        if (m_enableOnEndDragEvent) Relay("OnEndDragScrollRectZedodi");
    }

    private void Relay(string prefix)
    {
        var name = prefix + (m_scrollRect?.ListName ?? "");
        var view = View;
        using var fn = view is { IsDisposed: false } ? view.Get(name) as LuaFunction : null;
        if (fn is null)
        {
            EngineLog.Error("Check " + name + " Spell");
            return;
        }
        fn.Call(view);
    }
}
