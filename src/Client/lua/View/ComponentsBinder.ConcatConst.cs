/*
 * Builds the names under which a view's script functions are looked up, from an event prefix and a
 * widget name. The prefixes are half of a contract with the scripts: changing one stops functions
 * of the old name from being found.
 */
namespace Client.Library;

public partial class ComponentsBinder
{
    /// <summary>The event prefixes of view function names (prefix + "_" + widget name).</summary>
    public static class ConcatConst
    {
        public const string LONGPRESS = "OnLongPress";
        public const string PRESS = "OnPress";
        public const string ONCLICK = "OnClick";
        public const string ONSLIDER = "OnSlider";
        public const string ONINPUTCHANGED = "OnInputChanged";
        public const string ONINPUTENDEDIT = "OnInputEndEdit";
        public const string ONINPUTSUBMIT = "OnInputSubmit";
        public const string ONSCROLLCHANGED = "OnScrollChanged";
        public const string ONSCROLLBARCHANGED = "OnScrollBarChanged";
        public const string ONDROPDOWNCHANGED = "OnDropDownChanged";
        public const string ONTOGGLECHANGED = "OnToggleChanged";
        /// <summary>
        /// Distinct from PRESS: pointer triggers use this prefix, extended buttons use "OnPress".
        /// </summary>
        public const string ONPRESSED = "OnPressed";
        public const string ONBEGINDRAG = "OnBeginDrag";
        public const string ONDRAG = "OnDrag";
        public const string ONDROP = "OnDrop";
        public const string ONENDDRAG = "OnEndDrag";
    }

    /// <summary>
    /// Prefix first, then widget name. Shared by all binders without a lock, so callers must stay
    /// on one thread.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, string>> _cacheConcats = new();

    /// <summary>prefix + "_" + name (a name starting with "_" is joined as it is); "" for an empty name. Memoised.</summary>
    public static string GetConcatString(string firstKey, string? concatKey)
    {
        if (string.IsNullOrEmpty(concatKey)) return "";
        if (!_cacheConcats.TryGetValue(firstKey, out var byName)) _cacheConcats[firstKey] = byName = new();
        if (byName.TryGetValue(concatKey, out var joined)) return joined;
        // Both "Close" and "_Close" under "OnClick" give "OnClick_Close", each cached under its
        // own key.
        joined = concatKey[0] == '_' ? firstKey + concatKey : firstKey + "_" + concatKey;
        byName[concatKey] = joined;
        return joined;
    }
}
