/*
 * Runs pointer, touch and scroll input through a headless UI and checks which object receives it,
 * and that what is drawn agrees with what can be hit. Each test creates a host, builds canvases
 * and buttons with the UIKit helpers, runs a frame, then sends input and reads click counters, an
 * event log or the renderer's draws. Child positions are given as centres from the parent's lower
 * left corner, so overlaps can be worked out by hand.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasAndEventTests
{
    /// <summary>
    /// Implements the handler interfaces side by side so that one list shows the order in which
    /// they are called.
    /// </summary>
    private sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Events.Add("init");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnDrop(PointerEventData e) => Events.Add("drop");
        public void OnScroll(PointerEventData e) => Events.Add("scroll");
    }

    [Fact]
    public void ClickReachesTheFrontMostButtonOnly()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        // back covers 100 to 300 on both axes and front 150 to 350, so (260, 260) lies in both and
        // (120, 120) only in back.
        var back = UIKit.NewButton(canvas, "back", new Vector2(200, 200), new Vector2(200, 200));
        var front = UIKit.NewButton(canvas, "front", new Vector2(250, 250), new Vector2(200, 200));
        int backClicks = 0, frontClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        front.OnClick.AddListener(() => frontClicks++);
        host.RunFrames(1);
        UIKit.Click(host, new Vector2(260, 260)); // both overlap here
        Assert.Equal((0, 1), (backClicks, frontClicks));
        UIKit.Click(host, new Vector2(120, 120)); // only the back one
        Assert.Equal((1, 1), (backClicks, frontClicks));
        front.Interactable = false;
        UIKit.Click(host, new Vector2(260, 260)); // a disabled button still takes the hit
        Assert.Equal((1, 1), (backClicks, frontClicks));
    }

    [Fact]
    public void WarnLayerIsInFrontOfUILayerWhateverTheOrder()
    {
        using var host = UIKit.NewHost();
        // The orders are set against the layers on purpose: -5 must still beat 100 and 30000,
        // because the order only counts within a layer.
        var warn = UIKit.NewCanvas("warn", "WarnLayer", order: -5);
        var ui = UIKit.NewCanvas("ui", "UILayer", order: 100);
        var low = UIKit.NewCanvas("default", "Default", order: 30000);
        var wb = UIKit.NewButton(warn, "w", new Vector2(300, 300), new Vector2(100, 100));
        var ub = UIKit.NewButton(ui, "u", new Vector2(300, 300), new Vector2(100, 100));
        var db = UIKit.NewButton(low, "d", new Vector2(300, 300), new Vector2(100, 100));
        var hits = new List<string>();
        wb.OnClick.AddListener(() => hits.Add("warn"));
        ub.OnClick.AddListener(() => hits.Add("ui"));
        db.OnClick.AddListener(() => hits.Add("default"));
        host.RunFrames(1);
        // A lower draw index is drawn earlier and so lies further behind. These two checks tie the
        // drawing order to the click order tested next.
        Assert.True(host.Renderer.DrawIndexOf(db.SceneObject) < host.Renderer.DrawIndexOf(ub.SceneObject));
        Assert.True(host.Renderer.DrawIndexOf(ub.SceneObject) < host.Renderer.DrawIndexOf(wb.SceneObject));
        UIKit.Click(host, new Vector2(300, 300));
        Assert.Equal(new[] { "warn" }, hits);
        // With the front canvas inactive, the same click must fall to the next layer, not to the
        // default one.
        warn.SceneObject.SetActive(false);
        UIKit.Click(host, new Vector2(300, 300));
        Assert.Equal(new[] { "warn", "ui" }, hits);
    }

    [Fact]
    public void NestedOverrideCanvasSortsOnItsOwnOrder()
    {
        using var host = UIKit.NewHost();
        var root = UIKit.NewCanvas("root", "UILayer");
        var a = UIKit.NewButton(root, "a", new Vector2(300, 300), new Vector2(100, 100));
        var nestedRt = UIKit.Child(root, "nested", new Vector2(100, 100), new Vector2(10, 10));
        var nested = nestedRt.SceneObject.AddComponent<Canvas>();
        nestedRt.SceneObject.AddComponent<GraphicRaycaster>();
        // Its centre is thus at 295 on screen and it covers 245 to 345, which includes the click
        // at 300.
        var b = UIKit.NewButton(nested, "b", new Vector2(200, 200), new Vector2(100, 100)); // nested origin is at (95, 95)
        int aClicks = 0, bClicks = 0;
        a.OnClick.AddListener(() => aClicks++);
        b.OnClick.AddListener(() => bClicks++);
        // Moves the nested canvas before button a among the siblings, so without a sorting order
        // of its own it is drawn first.
        nestedRt.SetAsFirstSibling();
        host.RunFrames(1);
        UIKit.Click(host, new Vector2(300, 300));
        Assert.Equal((1, 0), (aClicks, bClicks)); // drawn earlier in the same group: behind
        // From here the nested canvas leaves the sibling order and sorts by layer and order, which
        // lifts b above a although it is still the first sibling.
        nested.OverrideSorting = true;
        nested.SortingLayerName = "UILayer";
        nested.SortingOrder = 1;
        host.RunFrames(1);
        UIKit.Click(host, new Vector2(300, 300));
        Assert.Equal((1, 1), (aClicks, bClicks));
    }

    [Fact]
    public void DragPastTheThresholdSendsDragEventsAndNoClick()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        // The image gives the logger an area to hit: source covers 50 to 150 on x and target 350
        // to 450.
        var source = UIKit.Add<Image>(canvas, "source", new Vector2(100, 100), new Vector2(100, 100)).SceneObject.AddComponent<PointerLog>();
        var target = UIKit.Add<Image>(canvas, "target", new Vector2(400, 100), new Vector2(100, 100)).SceneObject.AddComponent<PointerLog>();
        host.RunFrames(1);
        // Below the threshold (10 px): a click.
        host.Input.PointerDown(new Vector2(100, 100)); host.RunFrames(1);
        host.Input.MoveMouse(new Vector2(105, 100)); host.RunFrames(1);
        host.Input.PointerUp(); host.RunFrames(1);
        // The potential drag is announced on the press itself, before anyone knows whether the
        // pointer will move far enough.
        Assert.Equal(new[] { "down", "init", "up", "click" }, source.Events);
        source.Events.Clear();
        UIKit.Drag(host, new Vector2(100, 100), new Vector2(400, 100));
        // The pressed object also drags, so its press lasts until the release, which ends over the target.
        Assert.Equal(new[] { "down", "init", "begin", "drag" }, source.Events.Take(4));
        // Only both ends of the list are compared, since the number of drag events between them
        // depends on the steps of the movement.
        Assert.Equal(new[] { "up", "end" }, source.Events.TakeLast(2));
        Assert.DoesNotContain("click", source.Events);
        // The target was never pressed, so it sees the drop and neither an up nor a click.
        Assert.Equal(new[] { "drop" }, target.Events);
    }

    [Fact]
    public void TouchesAndScrollReachHandlers()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var log = UIKit.Add<Image>(canvas, "t", new Vector2(100, 100), new Vector2(100, 100)).SceneObject.AddComponent<PointerLog>();
        host.RunFrames(1);
        // The release must carry the same touch id as the press for the two to pair up as a click.
        host.Input.TouchBegin(3, new Vector2(100, 100)); host.RunFrames(1);
        host.Input.TouchEnd(3); host.RunFrames(1);
        Assert.Equal(new[] { "down", "init", "up", "click" }, log.Events);
        log.Events.Clear();
        // Scrolling goes to whatever lies under the pointer, so the mouse is placed over the
        // element first.
        host.Input.MoveMouse(new Vector2(100, 100));
        host.Input.Scroll(new Vector2(0, 1)); host.RunFrames(1);
        Assert.Equal(new[] { "scroll" }, log.Events);
    }

    [Fact]
    public void CanvasGroupThatStopsRaycastsLetsTheClickThrough()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var back = UIKit.NewButton(canvas, "back", new Vector2(200, 200), new Vector2(200, 200));
        // Same place and size as back but added later, so front would take the click if its group
        // did not let rays through.
        var front = UIKit.NewButton(canvas, "front", new Vector2(200, 200), new Vector2(200, 200));
        var group = front.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0.5f;
        int backClicks = 0;
        back.OnClick.AddListener(() => backClicks++);
        host.RunFrames(1);
        // Single also checks that the button is still drawn, exactly once; ignoring rays does not
        // hide it.
        var d = host.Renderer.DrawsOf(front.SceneObject).Single();
        // Half of 255 is 127.5, and the range accepts rounding in either direction.
        Assert.InRange(host.Renderer.LastFrame.Vertices[d.VertexStart].Color.a, 126, 128);
        UIKit.Click(host, new Vector2(200, 200));
        Assert.Equal(1, backClicks);
    }

    [Fact]
    public void RectMaskClipsDrawsAndHits()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var mask = UIKit.Child(canvas, "mask", new Vector2(200, 200), new Vector2(100, 100));
        mask.SceneObject.AddComponent<RectMask2D>();
        // The mask covers 150 to 250 on screen. This button is centred on it and covers 100 to
        // 300, so it sticks out by 50 on each side.
        var inside = UIKit.NewButton(mask, "inside", new Vector2(50, 50), new Vector2(200, 200));
        // Centred at 650, far beyond the mask, so it is to be culled rather than clipped.
        var outside = UIKit.NewButton(mask, "outside", new Vector2(500, 500), new Vector2(50, 50));
        int clicks = 0;
        inside.OnClick.AddListener(() => clicks++);
        host.RunFrames(1);
        var draw = host.Renderer.DrawsOf(inside.SceneObject).Single();
        Assert.True(draw.Clip);
        // The clip rectangle is the mask's own area in screen coordinates, as x, y, width and
        // height.
        Assert.Equal(new Rect(150, 150, 100, 100), draw.ClipRect);
        Assert.Empty(host.Renderer.DrawsOf(outside.SceneObject));
        Assert.True(outside.CanvasRenderer() .Cull);
        UIKit.Click(host, new Vector2(280, 280)); // on the button, outside the mask
        Assert.Equal(0, clicks);
        // 220 lies within both the button and the mask, whereas 280 above lies only within the
        // button.
        UIKit.Click(host, new Vector2(220, 220));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(640, 1136, 1.0f)]
    [InlineData(1080, 2340, 1.6875f)]
    [InlineData(1536, 2048, 1.8028169f)]
    public void ScalerFitsTheCanvasAndRefitsOnResize(int w, int h, float expectedScale)
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 1136);
        // 0 fits the width and 1 the height. 1080 x 2340 has ratio 2.17 and fits the width: 1080 /
        // 640 = 1.6875. 1536 x 2048 has 1.33 and fits the height: 2048 / 1136 = 1.8028. The
        // reference size is exactly 1.775, which is not above the limit, and gives 1 either way.
        scaler.MatchWidthOrHeight = (float)h / w > 1.775f ? 0 : 1;
        var corner = UIKit.Add<Image>(canvas, "corner", new Vector2(50, 50), new Vector2(100, 100));
        host.RunFrames(1);
        // The resize comes after a frame at the first size, so the scaler has to refit a canvas
        // that is already laid out.
        host.Resize(w, h);
        host.RunFrames(1);
        Assert.Equal(expectedScale, canvas.ScaleFactor, 3);
        var rt = (RectTransform)canvas.Transform;
        // The canvas is measured in its own units, so its width is the screen width divided by the
        // scale.
        Assert.Equal(w / expectedScale, rt.Rect.width, 2);
        var b = host.Renderer.DrawsOf(corner.SceneObject).Single().Bounds;
        // Draw bounds are in screen pixels: the image spans 0 to 100 in canvas units, so its far
        // edge lands at 100 times the scale.
        Assert.Equal(100 * expectedScale, b.xMax, 2);
        Assert.Equal(0, b.yMin, 2);
    }

    [Fact]
    public void ScreenSpaceCameraCanvasMapsThroughTheCamera()
    {
        using var host = UIKit.NewHost();
        var camGo = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 5;
        // Placed off the origin, so a mapping that ignored the camera's position would show up in
        // the bounds.
        camGo.Transform.Position = new Vector3(3, 4, -10);
        var canvas = UIKit.NewCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera.Main;
        var b = UIKit.NewButton(canvas, "b", new Vector2(320, 568), new Vector2(100, 100));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        host.RunFrames(2);
        var bounds = host.Renderer.DrawsOf(b.SceneObject).Single().Bounds;
        // Same pixels as without a camera: 320 - 50 = 270 on the left and 568 + 50 = 618 at the
        // top.
        Assert.Equal(270, bounds.xMin, 2);
        Assert.Equal(618, bounds.yMax, 2);
        UIKit.Click(host, new Vector2(330, 600));
        Assert.Equal(1, clicks);
        // The middle of the screen must map back to the camera's own x and y; a depth of 10 from z
        // = -10 reaches the plane z = 0.
        var world = cam.ScreenToWorldPoint(new Vector3(320, 568, 10));
        Assert.Equal(3, world.x, 3);
        Assert.Equal(4, world.y, 3);
    }
}

internal static class GraphicTestExtensions
{
    /// <summary>
    /// Requires a target graphic; on a selectable without one this throws.
    /// </summary>
    public static CanvasRenderer CanvasRenderer(this Selectable s) => s.TargetGraphic!.CanvasRenderer;
}
