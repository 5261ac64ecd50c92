/*
 * Answers what size an object wants by comparing the active layout elements among its components.
 * The named getters go through GetLayoutProperty, one property per scan, while GetSizes collects
 * three values in a single scan for the layout groups. Both paths apply the same choice rules, so
 * a change to one has to be made in the other.
 */
namespace Engine.UI;

/// <summary>Reads an object's layout sizes from its layout elements: the highest priority with an opinion wins, ties take the larger value.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, e => e.MinWidth, 0);
    /// <summary>
    /// Preferred is raised to the minimum, so a minimum of 80 with a preferred size of 50 gives 80.
    /// </summary>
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
        var comps = rect.SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || c is not Behaviour { IsActiveAndEnabled: true }) continue;
            int prio = e.LayoutPriority;
            if (prio < bestPriority) continue;
            float v = property(e);
            // A negative value is passed over without raising bestPriority, so lower priorities
            // still count. Priority 1 with -1 beside priority 0 with 100 gives 100; priority 1
            // with 50 would give 50, although it is smaller.
            if (v < 0) continue;
            if (prio > bestPriority) { best = v; bestPriority = prio; }
            else if (v > best) best = v;
        }
        return best;
    }

    /// <summary>Min, preferred and flexible size along an axis in one pass over the components; the same values as the three getters.</summary>
    internal static void GetSizes(RectTransform rect, int axis, out float min, out float preferred, out float flexible)
    {
        float bMin = 0, bPref = 0, bFlex = 0;
        // Each size tracks its own winning priority, since an element may state a minimum and
        // leave the other two open.
        int pMin = int.MinValue, pPref = int.MinValue, pFlex = int.MinValue;
        var comps = rect.SceneObject.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not ILayoutElement e || c is not Behaviour { IsActiveAndEnabled: true }) continue;
            int prio = e.LayoutPriority;
            // The priority test comes before the property is read, so outranked elements are not
            // asked for their value.
            if (prio >= pMin) Pick(axis == 0 ? e.MinWidth : e.MinHeight, prio, ref bMin, ref pMin);
            if (prio >= pPref) Pick(axis == 0 ? e.PreferredWidth : e.PreferredHeight, prio, ref bPref, ref pPref);
            if (prio >= pFlex) Pick(axis == 0 ? e.FlexibleWidth : e.FlexibleHeight, prio, ref bFlex, ref pFlex);
        }
        min = bMin;
        preferred = Math.Max(bMin, bPref);
        flexible = bFlex;
    }

    /// <summary>
    /// Expects the caller to have ruled out priorities below bestPriority; a lower one arriving
    /// here would be treated as a tie.
    /// </summary>
    private static void Pick(float v, int prio, ref float best, ref int bestPriority)
    {
        if (v < 0) return;
        if (prio > bestPriority) { best = v; bestPriority = prio; }
        else if (v > best) best = v;
    }
}
