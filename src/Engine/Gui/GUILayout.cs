namespace Engine.Gui;

/// <summary>A size option of a layout control.</summary>
public readonly record struct GUILayoutOption(GUILayoutOption.Kind Type, float Value)
{
    public enum Kind { Width, Height, ExpandHeight }
}

/// <summary>
/// Controls placed one below the other in the current area (a window's inside, a vertical group, a scroll view), each as
/// wide as the area unless a width is given. Layout is done in one pass; a scroll view learns its content's height as
/// its controls are placed and clamps with it from then on.
/// </summary>
public static class GUILayout
{
    private sealed class Group
    {
        public Rect Rect;
        public float Cursor;
        public float Spacing = 4;
        public int ScrollId;
        public float MaxBottom;
    }

    private static readonly Stack<Group> s_groups = new();

    public static GUILayoutOption Width(float w) => new(GUILayoutOption.Kind.Width, w);
    public static GUILayoutOption Height(float h) => new(GUILayoutOption.Kind.Height, h);
    public static GUILayoutOption ExpandHeight(bool expand) => new(GUILayoutOption.Kind.ExpandHeight, expand ? 1 : 0);

    internal static void Reset() => s_groups.Clear();

    /// <summary>The area layout places controls in: the screen when no window or group started one.</summary>
    private static Group Current
    {
        get
        {
            if (s_groups.Count == 0) s_groups.Push(new Group { Rect = new Rect(0, 0, Screen.Width, Screen.Height) });
            return s_groups.Peek();
        }
    }

    internal static int BeginArea(Rect r)
    {
        int depth = s_groups.Count;
        s_groups.Push(new Group { Rect = r, Cursor = r.y });
        return depth;
    }

    internal static void EndAreaTo(int depth)
    {
        while (s_groups.Count > depth) s_groups.Pop();
    }

    /// <summary>Takes the next rectangle of the current area.</summary>
    private static Rect Next(float height, GUILayoutOption[] options, GUIStyle? style = null)
    {
        var g = Current;
        float w = g.Rect.width;
        foreach (var o in options)
        {
            if (o.Type == GUILayoutOption.Kind.Width) w = o.Value;
            else if (o.Type == GUILayoutOption.Kind.Height) height = o.Value;
        }
        if (style is { fixedWidth: > 0 }) w = style.fixedWidth;
        var r = new Rect(g.Rect.x, g.Cursor, w, Math.Max(0, height));
        g.Cursor += r.height + g.Spacing;
        g.MaxBottom = Math.Max(g.MaxBottom, r.yMax);
        return r;
    }

    private static bool Has(GUILayoutOption[] options, GUILayoutOption.Kind kind) => options.Any(o => o.Type == kind);

    private static float Remaining => Math.Max(0, Current.Rect.yMax - Current.Cursor);

    /// <summary>Starts a vertical group filling the rest of the current area (or the given size).</summary>
    public static void BeginVertical(params GUILayoutOption[] options)
    {
        var g = Current;
        var r = Next(Has(options, GUILayoutOption.Kind.Height) ? 0 : Remaining, options);
        g.Cursor = r.y; // the group's height is known at its end
        s_groups.Push(new Group { Rect = r, Cursor = r.y });
    }

    public static void EndVertical()
    {
        if (s_groups.Count <= 1) return;
        var inner = s_groups.Pop();
        var outer = Current;
        float used = Math.Max(inner.Cursor - inner.Spacing, inner.MaxBottom) - inner.Rect.y;
        outer.Cursor = inner.Rect.y + Math.Max(0, used) + outer.Spacing;
        outer.MaxBottom = Math.Max(outer.MaxBottom, inner.Rect.y + used);
    }

    public static void Space(float pixels) => Current.Cursor += pixels;

    public static void Label(string text, params GUILayoutOption[] options) => Label(text, GUI.skin.label, options);

    public static void Label(string text, GUIStyle style, params GUILayoutOption[] options)
    {
        float w = options.Where(o => o.Type == GUILayoutOption.Kind.Width).Select(o => o.Value).DefaultIfEmpty(Current.Rect.width).First();
        var r = Next(style.fixedHeight > 0 ? style.fixedHeight : style.CalcHeight(text ?? "", w), options, style);
        GUI.Label(r, text ?? "", style);
    }

    public static bool Button(string text, params GUILayoutOption[] options) => Button(text, GUI.skin.button, options);

    public static bool Button(string text, GUIStyle style, params GUILayoutOption[] options)
    {
        var r = Next(style.fixedHeight > 0 ? style.fixedHeight : style.EffectiveFontSize * 1.6f + style.padding.Vertical, options, style);
        return GUI.Button(r, text ?? "", style);
    }

    public static int Toolbar(int selected, string[] texts, params GUILayoutOption[] options) => Toolbar(selected, texts, GUI.skin.button, options);

    public static int Toolbar(int selected, string[] texts, GUIStyle style, params GUILayoutOption[] options)
    {
        var r = Next(style.fixedHeight > 0 ? style.fixedHeight : style.EffectiveFontSize * 1.6f + style.padding.Vertical, options, style);
        return GUI.Toolbar(r, selected, texts, style);
    }

    public static string TextArea(string text, int maxLength, params GUILayoutOption[] options)
    {
        var style = GUI.skin.textArea;
        var r = Next(Math.Max(style.CalcHeight(text ?? "", Current.Rect.width), style.EffectiveFontSize * 3), options, style);
        return GUI.TextArea(r, text ?? "", maxLength, style);
    }

    /// <summary>A scroll view over the rest of the current area (or the given height); the controls until <see cref="EndScrollView"/> go inside it.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options)
    {
        var r = Next(Has(options, GUILayoutOption.Kind.Height) ? 0 : Remaining, options);
        int key = GUI.NextControlId();
        ScrollState.ContentSizes.TryGetValue(key, out var content);
        var bar = GUI.skin.verticalScrollbar;
        float barW = content.y > r.height ? Math.Max(1, bar.fixedWidth > 0 ? bar.fixedWidth : 12) : 0;
        var view = new Rect(0, 0, r.width - barW, content.y);
        var pos = GUI.BeginScrollView(r, scrollPosition, view, GUI.skin.verticalScrollbar, GUI.skin.verticalScrollbarThumb, keepBeyondEnd: true);
        s_groups.Push(new Group { Rect = new Rect(0, 0, r.width - barW, float.MaxValue / 4), Cursor = 0, ScrollId = key });
        return pos;
    }

    public static void EndScrollView()
    {
        if (s_groups.Count > 1 && s_groups.Peek().ScrollId != 0)
        {
            var inner = s_groups.Pop();
            float h = Math.Max(Math.Max(0, inner.Cursor - inner.Spacing), inner.MaxBottom);
            ScrollState.ContentSizes[inner.ScrollId] = new Vector2(inner.Rect.width, h);
        }
        GUI.EndScrollView();
    }
}
