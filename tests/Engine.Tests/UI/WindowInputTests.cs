/*
 * Checks the path of input from window reports to UI clicks and key polling. Transitions go into
 * an InputEventQueue, and each frame calls BeginFrame and then ApplyTo, which moves as many as the
 * frame can express into an InputFrame and leaves the rest queued. The first tests drive queue and
 * frame by hand, a later one puts the queue behind an IInputSource in a headless host, and the
 * last sends real X events to a window.
 */
using Engine;
using Engine.UI;
using Raylib_cs;

namespace Engine.Tests.UI;

/// <summary>Input as the window delivers it: transitions queued in order, so quick presses are not merged away.</summary>
public sealed class WindowInputTests
{
    private static void Button(InputEventQueue q, int button, bool down) => q.Button(button, down);

    [Fact]
    public void A_press_and_release_before_one_frame_give_down_and_up_in_that_frame()
    {
        var q = new InputEventQueue();
        var f = new InputFrame();
        // Both transitions fit one frame because a down followed by an up can be shown by its two
        // flags. Held reflects the state after the last one, so it ends false.
        q.Button(0, true); q.Button(0, false);
        f.BeginFrame(); q.ApplyTo(f);
        Assert.True(f.ButtonPressed[0]);
        Assert.True(f.ButtonReleased[0]);
        Assert.False(f.ButtonHeld[0]);
        // BeginFrame clears the one-frame flags, and with the queue already empty nothing sets
        // them again.
        f.BeginFrame(); q.ApplyTo(f);
        Assert.False(f.ButtonPressed[0] || f.ButtonReleased[0]);
    }

    [Fact]
    public void Transitions_a_frame_cannot_hold_wait_for_the_next_frame_in_order()
    {
        var q = new InputEventQueue();
        var f = new InputFrame();
        // Two quick clicks and an Escape tap between two frames.
        q.Button(0, true); q.Button(0, false); q.Button(0, true); q.Button(0, false);
        // The second click cannot share a frame with the first, so it waits, and the Escape tap
        // waits behind it although its own flags are free. Overtaking would change the order the
        // user typed in.
        q.Key(KeyCode.Escape, true); q.Key(KeyCode.Escape, false);
        var seen = new List<string>();
        for (int frame = 0; frame < 3; frame++)
        {
            f.BeginFrame(); q.ApplyTo(f);
            // Lower case stands for the mouse button and upper case for Escape, so "duDU" is a
            // full click and a full tap in one frame.
            seen.Add($"{(f.ButtonPressed[0] ? "d" : "")}{(f.ButtonReleased[0] ? "u" : "")}{(f.KeysDown.Contains(KeyCode.Escape) ? "D" : "")}{(f.KeysUp.Contains(KeyCode.Escape) ? "U" : "")}");
        }
        Assert.Equal(new[] { "du", "duDU", "" }, seen);
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void A_release_then_press_of_a_held_button_spreads_over_two_frames()
    {
        var q = new InputEventQueue();
        var f = new InputFrame();
        q.Button(1, true);
        f.BeginFrame(); q.ApplyTo(f);
        // The button is already held here, so the release comes first. A frame with both flags set
        // reads as down then up, the wrong order, so the press has to wait for the following
        // frame.
        q.Button(1, false); q.Button(1, true);
        f.BeginFrame(); q.ApplyTo(f);
        Assert.True(f.ButtonReleased[1]); Assert.False(f.ButtonPressed[1]); Assert.False(f.ButtonHeld[1]);
        f.BeginFrame(); q.ApplyTo(f);
        Assert.True(f.ButtonPressed[1]); Assert.True(f.ButtonHeld[1]);
    }

    /// <summary>
    /// A key reported as pressed but no longer down was tapped between polls and needs both
    /// transitions. One held before and pressed again must have been released in between, so its up
    /// comes first. In the "A,B" case A was tapped and B stayed down, giving A+ A- B+.
    /// </summary>
    [Theory]
    // pressed since the last poll (in order), down now, held before -> transitions
    [InlineData("Escape", "", "", "Escape+ Escape-")]
    [InlineData("Escape", "Escape", "", "Escape+")]
    [InlineData("", "", "Escape", "Escape-")]
    [InlineData("Escape", "Escape", "Escape", "Escape- Escape+")]
    [InlineData("A,B", "B", "", "A+ A- B+")]
    [InlineData("", "Space", "", "Space+")]
    public void Key_reports_of_the_window_become_transitions(string pressed, string down, string heldBefore, string expected)
    {
        static KeyCode[] Keys(string s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<KeyCode>).ToArray();
        var keys = new WindowKeyTransitions();
        var q = new InputEventQueue();
        // The first Update only teaches the tracker which keys were held. Clearing the queue drops
        // the downs it produced, so the result holds nothing but the transitions of the second
        // call.
        if (heldBefore != "") { keys.Update(q, Keys(heldBefore), Keys(heldBefore).ToHashSet()); q.Clear(); }
        keys.Update(q, Keys(pressed), Keys(down).ToHashSet());
        var f = new InputFrame();
        // The frame must agree with the tracker about held keys, since whether an up may precede a
        // down depends on it.
        foreach (var k in Keys(heldBefore)) f.KeysHeld.Add(k);
        var got = new List<string>();
        // Escape- Escape+ needs two frames; the third would expose any surplus transition.
        for (int i = 0; i < 3; i++)
        {
            f.BeginFrame(); q.ApplyTo(f);
            // Within a frame a key's down comes before its up unless it was held before.
            foreach (var k in f.KeysUp.Where(k => !f.KeysDown.Contains(k)).OrderBy(k => k)) got.Add(k + "-");
            foreach (var k in f.KeysDown.OrderBy(k => k)) { got.Add(k + "+"); if (f.KeysUp.Contains(k)) got.Add(k + "-"); }
        }
        Assert.Equal(expected, string.Join(' ', got));
    }

    private sealed class QueueSource(InputEventQueue queue) : IInputSource
    {
        public Vector2 Mouse;
        /// <summary>
        /// The pointer is set before the queue is applied, so presses in this frame land at the
        /// current position.
        /// </summary>
        void IInputSource.Poll(InputFrame f) { f.MousePosition = Mouse; queue.ApplyTo(f); }
    }

    [Fact]
    public void A_click_quicker_than_a_frame_reaches_a_button_through_the_window_queue()
    {
        using var host = UIKit.NewHost();
        var queue = new InputEventQueue();
        var source = new QueueSource(queue) { Mouse = new Vector2(320, 568) };
        Input.Install(source, touchSupported: false);
        var canvas = UIKit.NewCanvas();
        var button = UIKit.NewButton(canvas, "b", new Vector2(320, 568), new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The pointer rests on the button for two frames before any press is queued.
        host.RunFrames(2);
        // Ten transitions are queued at once. One click fits in a frame, so five frames are needed
        // and the eight run below leave room.
        for (int i = 0; i < 5; i++) { Button(queue, 0, true); Button(queue, 0, false); }
        host.RunFrames(8);
        Assert.Equal(5, clicks);
    }

    /// <summary>
    /// Polls the way game code does, once per Update, so a tap that is merged away or seen twice
    /// changes the counts.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int EscapeDown, EscapeUp;
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) EscapeDown++;
            if (Input.GetKeyUp(KeyCode.Escape)) EscapeUp++;
        }
    }

    [WindowFact]
    public void Synthetic_x_clicks_and_key_taps_with_no_delay_reach_a_button_and_the_keys()
    {
        // A small window in the corner, clear of the centred windows other suites may open on the same display.
        using var host = new WindowHost(new HostOptions { MirrorLog = false }, 320, 320, "input test");
        Raylib.SetWindowPosition(10, 10);
        var canvas = UIKit.NewCanvas();
        var button = UIKit.NewButton(canvas, "button", new Vector2(160, 160), new Vector2(200, 120), Color.blue);
        // A texture of this window only: the shared white texture would keep this window's GPU copy for the next one.
        var own = new Texture2D(4, 4);
        own.Apply();
        button.Image!.Sprite = Sprite.FromTexture(own);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var counter = new SceneObject("counter").AddComponent<Counter>();
        using var x = new XTestInput();
        int frame = 0;
        // The steps are spread over frames so that the pointer has arrived before the clicks
        // start, and the clicks and taps have frames left to drain before Quit at 40. Clicks go
        // out in frames 10 to 14 and taps in 20 to 24, five of each.
        host.FrameDrawn += () =>
        {
            frame++;
            var at = Raylib.GetWindowPosition();
            // X counts y down from the top of the screen while the canvas counts it up, hence the
            // window height less 160. The window position is added because the motion event takes
            // screen coordinates.
            if (frame == 5) x.MoveTo((int)at.X + 160, (int)at.Y + 320 - 160);
            if (frame is >= 10 and < 15) x.Click();
            if (frame is >= 20 and < 25) x.Tap(XTestInput.KeysymEscape);
            if (frame == 40) Application.Quit();
        };
        host.Run(quitAfterSeconds: 30);
        Assert.Equal(5, clicks);
        Assert.Equal(5, counter.EscapeDown);
        Assert.Equal(5, counter.EscapeUp);
    }
}
