namespace Engine.UI;

/// <summary>A clickable widget: a left click (or submit) while interactable raises <see cref="OnClick"/>.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The event of a button's click.</summary>
    public sealed class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent OnClick { get; set; } = new();

    private void Press()
    {
        if (!IsActive() || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();
}
