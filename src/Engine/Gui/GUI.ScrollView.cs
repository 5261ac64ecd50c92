namespace Engine.Gui;

/// <summary>Per-control state the scroll views keep between frames: drags in progress and laid-out content sizes.</summary>
internal static class ScrollState
{
    public static int DragCandidate;
    public static Vector2 DragStartPointer;
    public static Vector2 DragStartScroll;
    public static bool ThumbDrag;
    public static readonly Dictionary<int, Vector2> ContentSizes = new();

    public static void Reset()
    {
        DragCandidate = 0;
        ThumbDrag = false;
        ContentSizes.Clear();
    }
}

public static partial class GUI
{
    private const float DragThreshold = 8;
    private const float WheelStep = 40;

    /// <summary>
    /// Starts a scroll view: <paramref name="viewRect"/> is the content's area, shown through <paramref name="position"/>
    /// at <paramref name="scrollPosition"/>. Returns the position clamped to the content (a large value scrolls to the end),
    /// moved by the wheel, a drag of the content or of the vertical bar's thumb. End it with <see cref="EndScrollView"/>.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect) =>
        BeginScrollView(position, scrollPosition, viewRect, skin.verticalScrollbar, skin.verticalScrollbarThumb);

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, GUIStyle verticalScrollbar, GUIStyle verticalThumb) =>
        BeginScrollView(position, scrollPosition, viewRect, verticalScrollbar, verticalThumb, keepBeyondEnd: false);

    /// <param name="keepBeyondEnd">
    /// A position past the end that no input moved is returned as asked (drawing still clamps): layout scroll views know
    /// their content's height only from the frame before, so a request for the end stays one as the content grows.
    /// </param>
    internal static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect, GUIStyle verticalScrollbar, GUIStyle verticalThumb, bool keepBeyondEnd)
    {
        var asked = scrollPosition;
        int id = NextControlId();
        int thumbId = NextControlId();
        var screen = ToScreen(position);
        Recorder.Record("scrollView", screen, "", skin.scrollView);
        bool vbar = viewRect.height > position.height;
        float barW = vbar ? Math.Max(1, verticalScrollbar.fixedWidth > 0 ? verticalScrollbar.fixedWidth : 12) : 0;
        float clipW = Math.Max(0, position.width - barW), clipH = position.height;
        float maxY = Math.Max(0, viewRect.height - clipH), maxX = Math.Max(0, viewRect.width - clipW);
        var content = new Rect(screen.x, screen.y, clipW, clipH);
        var e = GuiEvent.current;
        var p = e.screenMousePosition;
        bool overView = screen.Contains(p) && (Recorder.Clip is not { } c || c.Contains(p));
        float thumbH = vbar ? Math.Max(barW, clipH * clipH / viewRect.height) : 0;
        var track = new Rect(screen.xMax - barW, screen.y, barW, clipH);

        scrollPosition.x = Math.Clamp(scrollPosition.x, 0, maxX);
        scrollPosition.y = Math.Clamp(scrollPosition.y, 0, maxY);
        var before = scrollPosition;
        if (enabled)
        {
            if (overView && e.scrollDelta.y != 0) scrollPosition.y -= e.scrollDelta.y * WheelStep;
            if (e.mouseDown && !e.used && vbar && track.Contains(p) && overView)
            {
                hotControl = thumbId;
                ScrollState.ThumbDrag = true;
                ScrollState.DragStartPointer = p;
                ScrollState.DragStartScroll = scrollPosition;
                e.Use();
            }
            else if (e.mouseDown && !e.used && content.Contains(p) && overView)
            {
                ScrollState.DragCandidate = id;
                ScrollState.DragStartPointer = p;
                ScrollState.DragStartScroll = scrollPosition;
            }
            if (e.mouseHeld && hotControl == thumbId && ScrollState.ThumbDrag && clipH > thumbH)
                scrollPosition.y = ScrollState.DragStartScroll.y + (p.y - ScrollState.DragStartPointer.y) * maxY / (clipH - thumbH);
            else if (e.mouseHeld && ScrollState.DragCandidate == id)
            {
                var d = p - ScrollState.DragStartPointer;
                if (hotControl == id || Math.Abs(d.y) > DragThreshold || Math.Abs(d.x) > DragThreshold)
                {
                    hotControl = id;
                    scrollPosition = ScrollState.DragStartScroll - d;
                }
            }
            if (e.mouseUp && (hotControl == id || hotControl == thumbId)) { hotControl = 0; e.Use(); }
            if (!e.mouseHeld && ScrollState.DragCandidate == id) ScrollState.DragCandidate = 0;
        }
        scrollPosition.x = Math.Clamp(scrollPosition.x, 0, maxX);
        scrollPosition.y = Math.Clamp(scrollPosition.y, 0, maxY);
        var result = keepBeyondEnd && scrollPosition == before && asked.y > maxY ? new Vector2(scrollPosition.x, asked.y) : scrollPosition;

        if (vbar)
        {
            DrawBackground(track, verticalScrollbar.normal);
            float thumbY = maxY > 0 ? scrollPosition.y / maxY * (clipH - thumbH) : 0;
            float tw = verticalThumb.fixedWidth > 0 ? Math.Min(verticalThumb.fixedWidth, barW) : barW;
            var thumb = new Rect(track.xMax - tw, track.y + thumbY, tw, thumbH);
            Recorder.Record("scrollThumb", thumb, "", verticalThumb);
            DrawBackground(thumb, hotControl == thumbId ? verticalThumb.active.background is null ? verticalThumb.normal : verticalThumb.active : verticalThumb.normal);
        }
        PushClip(new Vector2(screen.x - scrollPosition.x - viewRect.x, screen.y - scrollPosition.y - viewRect.y), content);
        return result;
    }

    public static void EndScrollView() => PopClip();
}
