/*
 * Holds the fade and input flags of a subtree and tells the UI behaviours below when one changes.
 * The setters and the enable and disable hooks all go through Notify, while the two static queries
 * keep no cache and walk up the parents on each call.
 */
namespace Engine.UI;

/// <summary>Fades and gates a UI subtree: alpha, interactable and raycast blocking for everything below.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>
    /// Clamping comes before the comparison, so setting 1.5 on a group already at 1 notifies
    /// nobody.
    /// </summary>
    public float Alpha { get => _alpha; set { value = Mathf.Clamp01(value); if (_alpha == value) return; _alpha = value; Notify(); } }
    public bool Interactable { get => _interactable; set { if (_interactable == value) return; _interactable = value; Notify(); } }
    public bool BlocksRaycasts { get => _blocksRaycasts; set { if (_blocksRaycasts == value) return; _blocksRaycasts = value; Notify(); } }
    public bool IgnoreParentGroups { get => _ignoreParentGroups; set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; Notify(); } }

    protected override void OnEnable() => Notify();
    protected override void OnDisable() => Notify();

    private void Notify()
    {
        if (IsDestroyed) return;
        // Inactive children are included, so they do not miss a change made while they are off.
        foreach (var b in SceneObject.GetComponentsInChildren<UIBehaviour>(true)) b.OnCanvasGroupChanged();
    }

    /// <summary>Whether raycasts may hit a graphic on the object, through the groups above it.</summary>
    public static bool AllowsRaycast(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            foreach (var c in x.SceneObject.ComponentList)
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    // The walk starts at the object itself. The block is checked before the ignore
                    // flag, so a group with both set still refuses; ignoring parents only stops
                    // the climb.
                    if (!g._blocksRaycasts) return false;
                    if (g._ignoreParentGroups) return true;
                }
        }
        return true;
    }

    /// <summary>Whether the groups above the object allow interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            foreach (var c in x.SceneObject.ComponentList)
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    // Same order as for raycasts: a group's own refusal wins over its ignore flag.
                    if (!g._interactable) return false;
                    if (g._ignoreParentGroups) return true;
                }
        }
        return true;
    }
}
