/*
 * Keeps the caption image hidden until a click, then hides it again when the blocker is destroyed.
 */
using Engine;
using Engine.UI;

/// <summary>A drop-down whose caption image shows only while the list is open, and whose blocker uses the system raycaster.</summary>
public class NewDropDown : Dropdown
{
    protected override void Start()
    {
        if (CaptionImage is not null && !CaptionImage.IsDestroyed) CaptionImage.SceneObject.SetActive(false);
        base.Start();
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (CaptionImage is not null && !CaptionImage.IsDestroyed)
        {
            // Activating the object alone would not show an image whose own component is disabled,
            // so both are switched on.
            CaptionImage.Enabled = true;
            CaptionImage.SceneObject.SetActive(true);
        }
        base.OnPointerClick(eventData);
    }

    protected override SceneObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = base.CreateBlocker(rootCanvas);
        // The base blocker may already carry this raycaster; checking first avoids a second one on
        // the same object.
        if (blocker.GetComponent<Client.Library.UIRaycaster>() is null) blocker.AddComponent<Client.Library.UIRaycaster>();
        return blocker;
    }

    protected override void DestroyBlocker(SceneObject blocker)
    {
        if (CaptionImage is not null && !CaptionImage.IsDestroyed) CaptionImage.SceneObject.SetActive(false);
        base.DestroyBlocker(blocker);
    }
}
