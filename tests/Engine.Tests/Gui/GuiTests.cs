/*
 * Runs GUI code inside a component's OnGUI on an 800 by 600 headless screen and inspects the
 * outcome. A test puts its controls in _probe.Body, runs a frame so that they exist, sends input,
 * and runs further frames so the GUI can react. Results come from variables captured by the
 * lambdas, from the control records of GuiSystem and from the draws of the recording renderer. GUI
 * points count from the top left while input and drawing count from the bottom left, so positions
 * are flipped between the two.
 */
using Engine;
using Engine.Gui;

namespace Engine.Tests.Gui;

/// <summary>The immediate-mode GUI on the headless host: placement, clicks from synthetic input, scroll clamping, text editing, errors, recorded draws.</summary>
public sealed class GuiTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false }, 800, 600);
    private readonly List<LogEntry> _log = new();
    private readonly GuiProbe _probe;

    public GuiTests()
    {
        EngineLog.LogMessage += OnLog;
        _probe = new SceneObject("probe").AddComponent<GuiProbe>();
        // This first frame runs before a test has set Body, which is why the probe accepts null.
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would keep this instance alive and collect
        // messages from later tests.
        EngineLog.LogMessage -= OnLog;
        _host.Dispose();
    }

    /// <summary>
    /// The lock keeps the list whole if two threads log at the same moment.
    /// </summary>
    private void OnLog(LogEntry e) { lock (_log) _log.Add(e); }

    /// <summary>A click at a point given in GUI coordinates (top-left origin), as the window delivers it (bottom-left origin).</summary>
    private void ClickGui(Vector2 gui)
    {
        // The click is only queued here; the frame that follows delivers it to the controls.
        _host.Input.Click(GuiEvent.FlipY(gui, Screen.Height));
        _host.RunFrames(1);
    }

    private sealed class GuiProbe : Behaviour
    {
        public Action? Body;
        protected override void OnGUI() => Body?.Invoke();
    }

    [Fact]
    public void Controls_in_a_window_are_placed_in_window_coordinates_and_clipped_to_it()
    {
        int clicks = 0;
        _probe.Body = () => GUI.Window(7, new Rect(100, 50, 300, 200), _ => { if (GUI.Button(new Rect(10, 20, 80, 30), "ok")) clicks++; }, "");
        _host.RunFrames(1);
        var button = GuiSystem.Find("button", "ok")!.Value;
        // The window's corner is added to the local position: 100 + 10 and 50 + 20.
        Assert.Equal(new Rect(110, 70, 80, 30), button.ScreenRect);
        Assert.Equal(7, button.WindowId);
        Assert.Equal(new Rect(100, 50, 300, 200), GuiSystem.Find("window", "")!.Value.ScreenRect);

        ClickGui(new Vector2(115, 75));
        Assert.Equal(1, clicks);
        ClickGui(new Vector2(15, 25)); // the same local point outside the window does nothing
        Assert.Equal(1, clicks);

        // Every draw of the GUI lies inside the window's clip, in screen pixels from the bottom-left.
        var draws = ((RecordingBackend)_host.Renderer).DrawsOf(_probe.SceneObject).ToList();
        Assert.NotEmpty(draws);
        // The window's lower edge is at 50 + 200 = 250 from the top, which is 600 - 250 = 350 from
        // the bottom. Draws without a clip are left out of the check.
        Assert.All(draws.Where(d => d.Clip), d => Assert.Equal(new Rect(100, 600 - 250, 300, 200), d.ClipRect));
    }

    [Fact]
    public void A_button_clicks_on_release_over_it_after_a_press_on_it()
    {
        int clicks = 0;
        _probe.Body = () => { if (GUI.Button(new Rect(10, 10, 100, 40), "b")) clicks++; };
        _host.RunFrames(1);
        var inside = GuiEvent.FlipY(new Vector2(50, 30), Screen.Height);
        var outside = GuiEvent.FlipY(new Vector2(300, 300), Screen.Height);

        // Two frames with the button held show that a press alone does not click, even when it
        // lasts.
        _host.Input.PointerDown(inside); _host.RunFrames(2);
        Assert.Equal(0, clicks);
        _host.Input.PointerUp(inside); _host.RunFrames(1);
        Assert.Equal(1, clicks);

        _host.Input.PointerDown(inside); _host.RunFrames(1);
        _host.Input.PointerUp(outside); _host.RunFrames(1);
        Assert.Equal(1, clicks); // dragged off before release

        _host.Input.PointerDown(outside); _host.RunFrames(1);
        _host.Input.PointerUp(inside); _host.RunFrames(1);
        Assert.Equal(1, clicks); // pressed elsewhere
    }

    [Fact]
    public void Overlapping_buttons_give_one_click_to_the_first_placed()
    {
        int a = 0, b = 0;
        _probe.Body = () =>
        {
            if (GUI.Button(new Rect(0, 0, 100, 100), "a")) a++;
            if (GUI.Button(new Rect(50, 50, 100, 100), "b")) b++;
        };
        _host.RunFrames(1);
        // The point lies in the square from 50 to 100 that both buttons cover.
        ClickGui(new Vector2(75, 75));
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void Toolbar_selects_the_clicked_button_and_layout_stacks_controls_vertically()
    {
        int selected = 1;
        _probe.Body = () => GUI.Window(1, new Rect(0, 0, 400, 300), _ =>
        {
            GUILayout.BeginVertical();
            // Toolbar returns the index to keep, so the result has to be stored and passed in
            // again on the next call.
            selected = GUILayout.Toolbar(selected, new[] { "A", "B", "C", "D" }, GUILayout.Height(40));
            GUILayout.Label("below");
            GUILayout.EndVertical();
        }, "", GUIStyle.none);
        _host.RunFrames(1);
        // The toolbar is recorded under its button names joined with "|".
        var bar = GuiSystem.Find("toolbar", "A|B|C|D")!.Value;
        // With GUIStyle.none the window adds no padding, so the bar starts in its corner and fills
        // the 400 width.
        Assert.Equal(new Rect(0, 0, 400, 40), bar.ScreenRect);
        var label = GuiSystem.Find("label", "below")!.Value;
        Assert.True(label.ScreenRect.y >= bar.ScreenRect.yMax, label.ScreenRect.ToString());
        // Four buttons share 400 pixels, 100 each, so x = 350 falls in the fourth, index 3.
        ClickGui(new Vector2(350, 20));
        Assert.Equal(3, selected);
    }

    [Theory]
    [InlineData(100000f, 600f)] // scrolled to the end: content 1000 high in a 400-high view
    [InlineData(-50f, 0f)]
    [InlineData(250f, 250f)]
    public void Scroll_view_clamps_its_position_to_the_content(float asked, float expected)
    {
        Vector2 result = default;
        _probe.Body = () =>
        {
            // The furthest position is content height less view height, 1000 - 400 = 600, and the
            // corrected value is returned by this same call.
            result = GUI.BeginScrollView(new Rect(0, 0, 300, 400), new Vector2(0, asked), new Rect(0, 0, 280, 1000));
            GUI.Label(new Rect(0, 0, 280, 20), "top");
            GUI.EndScrollView();
        };
        _host.RunFrames(1);
        Assert.Equal(expected, result.y);
        var top = GuiSystem.Find("label", "top")!.Value;
        // Content moves up by the scroll position, so a label at 0 is recorded at -600 once
        // scrolled to the end, above the view.
        Assert.Equal(-expected, top.ScreenRect.y);
    }

    [Fact]
    public void Layout_scroll_view_learns_its_content_height_and_scrolls_to_the_end()
    {
        // Far beyond the height of any content here, as a way to ask for the end.
        var pos = new Vector2(0, 100000);
        GUI.skin.verticalScrollbar.fixedWidth = 40;
        GUI.skin.verticalScrollbarThumb.fixedWidth = 40;
        _probe.Body = () => GUI.Window(2, new Rect(0, 0, 400, 300), _ =>
        {
            pos = GUILayout.BeginScrollView(pos);
            for (int i = 0; i < 50; i++) GUILayout.Label("line " + i, GUILayout.Height(20));
            GUILayout.EndScrollView();
        }, "", GUIStyle.none);
        // The content height is known only after the fifty labels have been laid out once, so the
        // second frame is the one that can scroll to the end.
        _host.RunFrames(2);
        Assert.True(pos.y >= 100000, pos.ToString()); // still asking for the end as lines come
        var last = GuiSystem.Find("label", "line 49")!.Value;
        // The view ends at 300; the range leaves a few pixels for spacing.
        Assert.InRange(last.ScreenRect.yMax, 290, 301); // the last line sits at the bottom of the view
        var thumb = GuiSystem.LastFrame.First(r => r.Kind == "scrollThumb");
        Assert.Equal(40, thumb.ScreenRect.width);
    }

    [Fact]
    public void Text_area_edits_with_caret_typing_backspace_newline_selection_and_paste()
    {
        string text = "ab";
        // The edited text is returned and passed back in on the next call, so storing it is what
        // makes edits last. The final argument limits the length to 20.
        _probe.Body = () => text = GUI.TextArea(new Rect(10, 10, 400, 200), text, 20);
        _host.RunFrames(1);
        // Clicking far right of the first line puts the caret at the end.
        ClickGui(new Vector2(390, 20));
        Assert.Equal(2, TextEditor.cursorIndex);
        _host.Input.TypeText("cd"); _host.RunFrames(1);
        Assert.Equal("abcd", text);
        _host.Input.PressKey(KeyCode.Backspace); _host.RunFrames(2);
        Assert.Equal("abc", text);
        _host.Input.PressKey(KeyCode.Return); _host.RunFrames(2);
        _host.Input.TypeText("x"); _host.RunFrames(1);
        Assert.Equal("abc\nx", text);

        // 28 characters against a limit of 20: all the old text is selected first, so the paste
        // has the full 20 to fill.
        Clipboard.Text = "PASTE-TOO-LONG-FOR-THE-LIMIT";
        // Control stays down across both keys, making them select all and paste instead of typed
        // letters.
        _host.Input.KeyDown(KeyCode.LeftControl);
        _host.Input.PressKey(KeyCode.A); _host.RunFrames(2);
        Assert.True(TextEditor.hasSelection);
        _host.Input.PressKey(KeyCode.V); _host.RunFrames(2);
        _host.Input.KeyUp(KeyCode.LeftControl); _host.RunFrames(1);
        Assert.Equal("PASTE-TOO-LONG-FOR-T", text); // the selection replaced, cut at the limit

        var caret = GuiSystem.LastFrame.First(r => r.Kind == "caret");
        // The area starts at x = 10, so a caret further right has moved past the start of its
        // line.
        Assert.True(caret.ScreenRect.x > 10);
    }

    [Fact]
    public void Typing_goes_nowhere_until_the_area_is_clicked()
    {
        string text = "";
        // A length limit of 0 means no limit, as "kept" is accepted in full below.
        _probe.Body = () => text = GUI.TextArea(new Rect(10, 10, 200, 100), text, 0);
        _host.RunFrames(1);
        _host.Input.TypeText("lost"); _host.RunFrames(1);
        Assert.Equal("", text);
        ClickGui(new Vector2(20, 20));
        _host.Input.TypeText("kept"); _host.RunFrames(1);
        Assert.Equal("kept", text);
    }

    [Fact]
    public void An_exception_in_a_window_function_is_logged_and_the_gui_goes_on()
    {
        _probe.Body = () =>
        {
            // The throw leaves the vertical group open, so the GUI has to close it itself for the
            // label after the window to land where it was asked to.
            GUI.Window(3, new Rect(0, 0, 100, 100), _ => { GUILayout.BeginVertical(); throw new InvalidOperationException("boom"); }, "");
            GUI.Label(new Rect(200, 200, 100, 20), "after");
        };
        _host.RunFrames(1);
        // The log entry carries both the exception's own message and the number of the window it
        // came from.
        Assert.Contains(_log, e => e.IsException && e.Message.Contains("boom", StringComparison.Ordinal) && e.Message.Contains("GUI window 3", StringComparison.Ordinal));
        Assert.Equal(new Rect(200, 200, 100, 20), GuiSystem.Find("label", "after")!.Value.ScreenRect);
    }

    [Fact]
    public void Label_colour_tag_colours_its_glyphs()
    {
        _probe.Body = () => GUI.Label(new Rect(0, 0, 300, 40), "<color=red>FPS : 60</color>");
        _host.RunFrames(1);
        var list = ((RecordingBackend)_host.Renderer).LastFrame;
        var draws = ((RecordingBackend)_host.Renderer).DrawsOf(_probe.SceneObject).ToList();
        Assert.NotEmpty(draws);
        // A draw refers to its vertices by a start index into one list shared by the whole frame.
        var v = list.Vertices[draws[0].VertexStart];
        Assert.Equal((255, 0, 0), (v.Color.r, v.Color.g, v.Color.b));
        // Drawn from the bottom-left: a label at the top of the screen has its vertices near the screen's height.
        Assert.InRange(v.Y, 540, 600);
    }

    [Fact]
    public void Pointer_is_flipped_to_the_top_left_for_the_gui()
    {
        _host.Input.MoveMouse(new Vector2(30, 100));
        _host.RunFrames(1);
        // On a screen 600 high, 100 from the bottom is 500 from the top.
        Assert.Equal(new Vector2(30, 500), GuiEvent.current.screenMousePosition);
        // Flipping twice gives back the first point, so the same method converts in both
        // directions.
        Assert.Equal(new Vector2(30, 100), GuiEvent.FlipY(GuiEvent.current.screenMousePosition, 600));
    }
}
