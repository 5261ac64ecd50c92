namespace Engine.UI;

/// <summary>Reads an object's layout sizes from its layout elements: the highest priority with an opinion wins, ties take the larger value.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.MinWidth, 0);
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetMinWidth(rect), GetLayoutProperty(rect, e => e.PreferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.MinHeight, 0);
    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetMinHeight(rect), GetLayoutProperty(rect, e => e.PreferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, e => e.FlexibleHeight, 0);

    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect is null) return 0;
        float best = defaultValue;
        int bestPriority = int.MinValue;
        foreach (var c in rect.SceneObject.Components)
        {
            if (c is not ILayoutElement e || c is not Behaviour { IsActiveAndEnabled: true }) continue;
            int prio = e.LayoutPriority;
            if (prio < bestPriority) continue;
            float v = property(e);
            if (v < 0) continue;
            if (prio > bestPriority) { best = v; bestPriority = prio; }
            else if (v > best) best = v;
        }
        return best;
    }
}
