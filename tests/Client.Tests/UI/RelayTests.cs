/*
 * Drives the UI event relays on a headless client host with simulated pointer and keyboard input
 * and checks what they pass on. Most button tests start from ButtonSetup, which hangs an
 * ExtendButton on an image and records its click, press and long press callbacks as text in one
 * list, so an exact list comparison also proves the order and that nothing extra fired. Input is
 * queued on the host first and takes effect when frames are run, so a test runs frames between an
 * input and its assertion. The other tests build their own scene for drag, text, slider and
 * camera-space relays.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public class RelayTests
{
    /// <summary>
    /// Stands in for the game's sound player and keeps one string per call. The "ui:" prefix tells
    /// a sound played by name from a clip played on a channel, so an assertion also shows which of
    /// the two methods the relay used.
    /// </summary>
    private sealed class SoundSpy : IUISoundPlayer
    {
        public readonly List<string> Played = new();
        public void PlaySoundByClip(int channel, AudioClip clip) => Played.Add($"{channel}:{clip.Name}");
        public void PlayUI(string soundName) => Played.Add("ui:" + soundName);
    }

    /// <summary>
    /// Builds a 200 x 100 button centred on (320, 500), the point the tests press. The caller owns
    /// the returned host and must dispose it. The spy goes into the static UIRelayHooks.Sound, so a
    /// later setup replaces the one before it.
    /// </summary>
    private static (ClientHost host, ExtendButton eb, List<string> log, SoundSpy sound) ButtonSetup(string objectName = "OkBtn")
    {
        var host = new ClientHost();
        var sound = new SoundSpy();
        UIRelayHooks.Sound = sound;
        var canvas = UITestKit.Canvas();
        var rt = UITestKit.Rect(canvas, objectName, new Vector2(320, 500), new Vector2(200, 100));
        rt.SceneObject.AddComponent<Image>();
        var eb = rt.SceneObject.AddComponent<ExtendButton>();
        eb.m_clickSound = "click";
        var log = new List<string>();
        // A click entry holds two names, the one the relay sends and the object's own, because
        // SetName can make them differ. Press and long press entries hold the sent name and the
        // down or up state.
        eb.OnClick = (n, go) => log.Add($"click {n} {go.Name}");
        eb.OnPress = (n, v) => log.Add($"press {n} {v}");
        eb.OnLongPress = (n, v) => log.Add($"long {n} {v}");
        // The guard counts from real time 0, so clicks in the first 0.3 s of a run are dropped.
        host.Host.Step(1);
        return (host, eb, log, sound);
    }

    /// <summary>
    /// The relay brings its own Button, and adding a second ExtendButton to the same object hands
    /// back the first one instead of stacking another that would report clicks twice.
    /// </summary>
    [Fact]
    public void AddingTheRelayAddsAButton()
    {
        var (host, eb, _, _) = ButtonSetup();
        // The host arrives through a tuple deconstruction, which cannot carry a using, so a second
        // variable takes over its disposal at the end of the test.
        using var _h = host;
        Assert.NotNull(eb.SceneObject.GetComponent<Button>());
        Assert.Same(eb, eb.SceneObject.AddComponent<ExtendButton>());
    }

    /// <summary>
    /// Times are counted from the end of ButtonSetup. The third click is measured against the last
    /// accepted click, not against the dropped one: only 0.15 s have passed since the dropped
    /// click, yet it counts.
    /// </summary>
    [Fact]
    public void ClicksCloserThanTheGuardAreDroppedWithTheirSound()
    {
        var (host, _, log, sound) = ButtonSetup();
        using var _h = host;
        var p = new Vector2(320, 500);
        host.Host.Input.Click(p); host.Host.Frame(0.1);   // t = 0.1: accepted
        host.Host.Input.Click(p); host.Host.Frame(0.2);   // t = 0.3: 0.2 s later, dropped
        host.Host.Input.Click(p); host.Host.Frame(0.15);  // t = 0.45: 0.35 s after the accepted one
        Assert.Equal(2, log.Count(l => l.StartsWith("click")));
        Assert.Equal(new[] { "ui:click", "ui:click" }, sound.Played);
    }

    /// <summary>
    /// Holding for 1 s crosses the long press time once. The release then gives "press False" and
    /// "long False", and the exact list has no click entry, so a held button does not also act as a
    /// tapped one.
    /// </summary>
    [Fact]
    public void LongPressIsReportedOnceAndItsReleaseIsNoClick()
    {
        var (host, _, log, _) = ButtonSetup();
        using var _h = host;
        host.Host.Input.PointerDown(new Vector2(320, 500));
        host.Host.Step(1.0);
        host.Host.Input.PointerUp();
        host.Host.RunFrames(2);
        Assert.Equal(new[] { "press OkBtn True", "long OkBtn True", "press OkBtn False", "long OkBtn False" }, log);
    }

    /// <summary>
    /// Released after 0.1 s, the pointer has not been down long enough for a long press, so neither
    /// long entry appears and the release counts as a click, reported after the press has ended.
    /// </summary>
    [Fact]
    public void ShortPressGivesNoLongPress()
    {
        var (host, _, log, _) = ButtonSetup();
        using var _h = host;
        host.Host.Input.PointerDown(new Vector2(320, 500));
        host.Host.Step(0.1);
        host.Host.Input.PointerUp();
        host.Host.RunFrames(1);
        Assert.Equal(new[] { "press OkBtn True", "press OkBtn False", "click OkBtn OkBtn" }, log);
    }

    /// <summary>
    /// SetName changes the name sent with clicks, while press callbacks keep the object name.
    /// Listeners that match presses to clicks by name must allow for this. An empty name is kept as
    /// given and does not fall back to the object name.
    /// </summary>
    [Fact]
    public void ClickCarriesTheSenderNamePressesTheObjectName()
    {
        var (host, eb, log, _) = ButtonSetup();
        using var _h = host;
        eb.SetName = "Confirm";
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Equal(new[] { "press OkBtn True", "press OkBtn False", "click Confirm OkBtn" }, log);
        eb.SetName = "";
        Assert.Equal("", eb.SenderName);
    }

    /// <summary>
    /// Disabling the relay silences presses as well as clicks, since the log stays empty. Enabling
    /// it again must restore the subscriptions, or the second click would go unrecorded.
    /// </summary>
    [Fact]
    public void DisabledRelayHoldsNoSubscriptions()
    {
        var (host, eb, log, _) = ButtonSetup();
        using var _h = host;
        eb.Enabled = false;
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Empty(log);
        eb.Enabled = true;
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Contains("click OkBtn OkBtn", log);
    }

    /// <summary>
    /// The item lies inside the scroll content and takes the pointer events itself, so the scroll
    /// view moves only if the listener hands its drag events on to Rect. Elasticity and inertia are
    /// switched off so that the content position depends on the pointer alone.
    /// </summary>
    [Fact]
    public void DragOverTheListenerScrollsAndSwallowsTheEndingClick()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var viewRt = UITestKit.Rect(canvas, "view", new Vector2(320, 500), new Vector2(300, 300));
        var scroll = viewRt.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        scroll.Inertia = false;
        var content = UITestKit.Rect(viewRt, "content", new Vector2(150, 150), new Vector2(300, 1000));
        scroll.Content = content;
        var item = UITestKit.Rect(content, "item", new Vector2(150, 500), new Vector2(300, 1000));
        item.SceneObject.AddComponent<Image>();
        var relay = item.SceneObject.AddComponent<DragHandlerListener>();
        relay.Rect = scroll;
        var events = new List<string>();
        relay.onClick = (go, d) => events.Add("click");
        relay.onDrag = (go, d) => events.Add("drag");
        host.Host.RunFrames(1);
        float y0 = content.AnchoredPosition.y;
        host.Host.Input.PointerDown(new Vector2(320, 450)); host.Host.RunFrames(1);
        // The pointer goes 450, 470, 490, 510, 530, one frame apart. The first move of 20 px
        // already passes the threshold, so the drag starts at 470 and 60 px of travel remain.
        for (int i = 1; i <= 4; i++) { host.Host.Input.MoveMouse(new Vector2(320, 450 + 20 * i)); host.Host.RunFrames(1); }
        host.Host.Input.PointerUp(new Vector2(320, 530)); host.Host.RunFrames(1);
        // The scroll view follows from where the drag began (past the 10 px threshold): 80 - 20.
        Assert.Equal(60, content.AnchoredPosition.y - y0, 1);
        Assert.DoesNotContain("click", events); // the press object drags too, so the engine clicks; the relay swallows it
        UITestKit.Click(host.Host, new Vector2(320, 530));
        // The swallowing ends with the drag: the next plain click at the same spot is reported
        // again.
        Assert.Equal("click", events[^1]);
    }

    /// <summary>
    /// The filter works on the text after it has changed. Typing "a" makes "12a", which fails the
    /// pattern, so characters are dropped until "12" matches again. The change listener must end on
    /// the filtered value, not on the rejected one.
    /// </summary>
    [Fact]
    public void RegexFilterDropsCharactersUntilTheTextMatches()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var rt = UITestKit.Rect(canvas, "field", new Vector2(320, 500), new Vector2(300, 60));
        rt.SceneObject.AddComponent<Image>();
        var field = rt.SceneObject.AddComponent<InputField>();
        field.TextComponent = UITestKit.Rect(rt, "text", new Vector2(150, 30), new Vector2(300, 60)).SceneObject.AddComponent<Text>();
        var filter = rt.SceneObject.AddComponent<InputRegMatch>();
        filter.pattern = "^[0-9]*$";
        filter.input = field;
        var changes = new List<string>();
        InputChangedListener.Get(field).onChanged = (go, v) => changes.Add(v);
        // Get attaches a listener on the first call and returns the same component afterwards, so
        // a handler set through one call is still there for the next.
        Assert.Same(InputChangedListener.Get(field), field.SceneObject.GetComponent<InputChangedListener>());
        host.Host.RunFrames(1);
        UITestKit.Click(host.Host, new Vector2(320, 500));
        host.Host.Input.TypeText("12");
        host.Host.RunFrames(1);
        host.Host.Input.TypeText("a");
        host.Host.RunFrames(1);
        Assert.Equal("12", field.Text);
        Assert.Equal("12", changes[^1]);
    }

    /// <summary>
    /// The value 0.25 arrives together with the object's name. Once the listener component is
    /// destroyed, setting 0.5 adds nothing, which shows that it lets go of the slider's event when
    /// it goes.
    /// </summary>
    [Fact]
    public void SliderListenerForwardsValuesWithTheObject()
    {
        using var host = new ClientHost();
        var go = new SceneObject("slider", typeof(RectTransform));
        var slider = go.AddComponent<Slider>();
        var got = new List<(string, float)>();
        ProgressChangedListener.Get(slider).onChanged = (o, v) => got.Add((o.Name, v));
        slider.Value = 0.25f;
        EngineObject.DestroyImmediate(go.GetComponent<ProgressChangedListener>());
        slider.Value = 0.5f;
        Assert.Equal(new[] { ("slider", 0.25f) }, got);
    }

    /// <summary>
    /// Dragging works in world units through the canvas camera. Although the pointer also moves
    /// vertically, the object's y and z must stay where they started.
    /// </summary>
    [Fact]
    public void TestDragMovesOnlyHorizontallyWithinTheCameraLimits()
    {
        using var host = new ClientHost();
        var cam = new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.OrthographicSize = 400; // half width 225 world units; drag limits +-200
        var canvas = UITestKit.Canvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var rt = UITestKit.Rect(canvas, "dragged", new Vector2(320, 500), new Vector2(100, 100));
        rt.SceneObject.AddComponent<Image>();
        rt.SceneObject.AddComponent<TestDrag>();
        host.Host.RunFrames(2);
        var start = rt.Position;
        Assert.Equal(0, start.x, 3);
        host.Host.Input.PointerDown(new Vector2(320, 500)); host.Host.RunFrames(1);
        host.Host.Input.MoveMouse(new Vector2(200, 450)); host.Host.RunFrames(1);
        host.Host.Input.MoveMouse(new Vector2(100, 420)); host.Host.RunFrames(1);
        // The grab offset is taken where the drag began (at x 200, past the threshold).
        const float k = 800f / 1136;
        // k is world units per pixel: the camera shows 800 units, twice its orthographic size,
        // over 1136 pixels of height. The grab offset is about -84.5, so with the pointer at x 100
        // the object should stand at -154.9 + 84.5, about -70.4.
        float grab = (200 - 320) * k;
        Assert.Equal((100 - 320) * k - grab, rt.Position.x, 2);
        // Pixel x 0 would be about -225.4 in world units, past the limit. Clamping the pointer to
        // -200 before the grab offset is taken off leaves the object at about -115.5, so the limit
        // applies to the pointer and not to the object.
        host.Host.Input.MoveMouse(new Vector2(0, 900)); host.Host.RunFrames(1);
        host.Host.Input.PointerUp(); host.Host.RunFrames(1);
        Assert.Equal(-200 - grab, rt.Position.x, 2); // the pointer's x is clamped at -200
        Assert.Equal(start.y, rt.Position.y, 3);
        Assert.Equal(start.z, rt.Position.z, 3);
    }
}
