/*
 * Checks components that adapt rectangles and canvases at run time: fitters for the screen's
 * shape, stored rectangle positions, a follower, a raycaster limited to its own canvas, and a
 * record that lifts an object to another sorting layer and puts it back. Each test creates its own
 * headless host first, since scene objects need one, and disposes of it at the end. Several
 * components act as soon as they are added or enabled, so the screen size is set beforehand; other
 * effects show only after frames have run.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;
using FrameWork;

namespace Client.Tests.UI;

public class FitterAndRaycasterTests
{
    /// <summary>
    /// The match depends on height divided by width against 1136 / 640 = 1.775. The first two
    /// screens, at 2.167 and 1.778, are taller and match the width (0); the third, at 1.333,
    /// matches the height (1).
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0f, 693.33f, 1386.67f, 500f)]
    [InlineData(1080, 1920, 0f, 640f, 1280f, 500f)]
    [InlineData(1536, 2048, 1f, 640f, 1280f, 606.0f)]
    public void FittersFollowTheScreenShape(int w, int h, float match, float bgW, float bgH, float scrollW)
    {
        using var host = new ClientHost();
        // Resized before the components are added. No frame runs before the asserts, so each
        // fitter must have applied its result while being added.
        host.Host.Resize(w, h);
        var canvasGo = new SceneObject("c", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var fitter = canvasGo.AddComponent<CanvasScreenFitter>();
        Assert.NotNull(fitter.Scaler);
        Assert.Equal(match, fitter.Scaler!.MatchWidthOrHeight);
        Assert.Equal(new Vector2(640, 1136), fitter.Scaler.ReferenceResolution);

        // At 1080 x 2340 the canvas is 640 wide and 1386.67 high, more than the background's 1280.
        // Both sides grow by 1.0833, which keeps the proportions and gives 693.33 x 1386.67. On
        // the other two screens 1280 is high enough and the size stays.
        var bg = new SceneObject("bg", typeof(RectTransform));
        ((RectTransform)bg.Transform).SizeDelta = new Vector2(640, 1280);
        bg.AddComponent<FullScreenBackground>();
        Assert.Equal(bgW, ((RectTransform)bg.Transform).SizeDelta.x, 1);
        Assert.Equal(bgH, ((RectTransform)bg.Transform).SizeDelta.y, 1);

        var scroll = new SceneObject("scroll", typeof(RectTransform));
        var srt = (RectTransform)scroll.Transform;
        srt.SizeDelta = new Vector2(500, 300);
        // The width grows by half of what the canvas has beyond 640. At 1536 x 2048 the canvas is
        // 852 wide, so 500 + 212 / 2 = 606; the narrower screens leave 500.
        var ssf = scroll.AddComponent<ScrollScreenFitter>();
        Assert.Equal(scrollW, srt.SizeDelta.x, 0);
        // Switching off and on repeats the fitting. Starting from the current width would give 712
        // in the third case.
        ssf.Enabled = false; ssf.Enabled = true;
        Assert.Equal(scrollW, srt.SizeDelta.x, 0); // from the remembered size, not added again
    }

    [Fact]
    public void CanvasFitterSwitchesMatchOnResize()
    {
        using var host = new ClientHost();
        var go = new SceneObject("c", typeof(RectTransform));
        go.AddComponent<Canvas>();
        var fitter = go.AddComponent<CanvasScreenFitter>();
        Assert.Equal(1, fitter.Scaler!.MatchWidthOrHeight); // 640 x 1136 is exactly 1.775
        // The match changes during Resize itself, before any frame, while the canvas's scale
        // factor is read after one frame. With match 0 it depends on width alone: 1080 / 640 =
        // 1.6875.
        host.Host.Resize(1080, 2340);
        Assert.Equal(0, fitter.Scaler.MatchWidthOrHeight);
        host.Host.RunFrames(1);
        Assert.Equal(1080f / 640, go.GetComponent<Canvas>()!.ScaleFactor, 3);
    }

    [Fact]
    public void RectPosAutoSetterAppliesValidIndicesOnly()
    {
        using var host = new ClientHost();
        var go = new SceneObject("r", typeof(RectTransform));
        var setter = go.AddComponent<RectPosAutoSetter>();
        setter.Records = new[]
        {
            new RectPosRecord(),
            new RectPosRecord { AnchoredPos = new Vector2(10, 20), Pivot = Vector2.zero, AnchorMin = Vector2.one, AnchorMax = Vector2.one },
        };
        setter.Index = 1;
        var rt = (RectTransform)go.Transform;
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        Assert.Equal(Vector2.zero, rt.Pivot);
        // The array has two records, so 2 and -1 are just past either end. Both are ignored
        // without an exception, and Index stays at 1.
        setter.Index = 2;
        setter.Index = -1;
        Assert.Equal(1, setter.Index);
        Assert.Equal("Pos (10.00, 20.00), Pivot (0.00, 0.00), Anchor (1.00, 1.00);(1.00, 1.00)", setter.Records[1].ToString());
    }

    [Fact]
    public void FollowerMovesOnOddFramesWithFrequencyTwo()
    {
        using var host = new ClientHost();
        var parent = new SceneObject("parent", typeof(RectTransform));
        var target = new SceneObject("target", typeof(RectTransform));
        var follower = new SceneObject("f", typeof(RectTransform));
        follower.Transform.SetParent(parent.Transform, false);
        var f = follower.AddComponent<UpdateFollower>();
        f.FollowTarget = target.Transform;
        // Y is held at the fixed 7 although the target sits at 50, so only x follows.
        f.IsFixactionVectorY = true;
        f.FixactionPos = new Vector2(0, 7);
        var moves = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            // The target moves before every frame, so a frame without movement means that the
            // follower skipped it. Six consecutive frames contain three odd ones, whichever number
            // the first has.
            target.Transform.Position = new Vector3(i + 1, 50, 0);
            var before = follower.Transform.LocalPosition;
            host.Host.RunFrames(1);
            if (follower.Transform.LocalPosition != before) moves.Add(Time.FrameCount);
        }
        Assert.All(moves, fc => Assert.Equal(1, fc % 2));
        Assert.Equal(3, moves.Count);
        Assert.Equal(7, follower.Transform.LocalPosition.y);
    }

    [Fact]
    public void UIRaycasterReportsOnlyTheFrontMostGraphicOfItsCanvas()
    {
        using var host = new ClientHost();
        var a = UITestKit.Canvas("a");
        UITestKit.Rect(a, "back", new Vector2(300, 300), new Vector2(200, 200)).SceneObject.AddComponent<Image>();
        var front = UITestKit.Rect(a, "front", new Vector2(300, 300), new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        // Order -1 puts this canvas behind the first. Its image is covered at the same point but
        // belongs to another canvas, so only the first canvas's own raycaster must leave it out.
        var b = UITestKit.Canvas("b", order: -1);
        var other = UITestKit.Rect(b, "other", new Vector2(300, 300), new Vector2(100, 100)).SceneObject.AddComponent<Image>();
        host.Host.RunFrames(1);
        var data = new PointerEventData(EventSystem.Current) { Position = new Vector2(300, 300) };
        var results = new List<RaycastResult>();
        a.SceneObject.GetComponent<UIRaycaster>()!.Raycast(data, results);
        Assert.Single(results);
        Assert.Same(front.SceneObject, results[0].SceneObject);
        // The list still holds the earlier hit, so RaycastAll has to empty it first, or "front"
        // would appear twice. It returns one hit per canvas, front canvas first.
        EventSystem.Current!.RaycastAll(data, results);
        Assert.Equal(new[] { "front", "other" }, results.Select(r => r.SceneObject!.Name));
        Assert.Equal(0, a.SceneObject.GetComponent<UIRaycaster>()!.sortOrderPriority);
    }

    [Fact]
    public void CanvasRecordLiftsAndReverts()
    {
        using var host = new ClientHost();
        var root = UITestKit.Canvas("root");
        var target = UITestKit.Rect(root, "target", new Vector2(100, 100), new Vector2(50, 50)).SceneObject;
        bool finished = false;
        // The target has no canvas yet, so the record adds a Canvas and a UIRaycaster, and Revert
        // has to remove both. The finish callback comes only after frames have run, while the
        // cursor child remains after the revert.
        var record = CanvasRecord.AttachTo(target, "WarnLayer", 5, () => finished = true);
        var canvas = target.GetComponent<Canvas>()!;
        Assert.True(canvas.OverrideSorting);
        Assert.Equal("WarnLayer", canvas.SortingLayerName);
        Assert.NotNull(target.GetComponent<UIRaycaster>());
        Assert.False(finished);
        host.Host.RunFrames(2);
        Assert.True(finished);
        Assert.Same(target.Transform, record.Cursor!.Parent);
        record.Revert();
        Assert.Null(target.GetComponent<Canvas>());
        Assert.Null(target.GetComponent<UIRaycaster>());
        Assert.NotNull(target.Transform.Find(CanvasRecord.CusorName));

        // Now the target owns its canvas, so Revert must keep it and restore its layer, order and
        // override flag, removing only the added raycaster. A null callback is accepted.
        var own = target.AddComponent<Canvas>();
        own.SortingLayerName = "UILayer"; own.SortingOrder = 3;
        var r2 = CanvasRecord.AttachTo(target, "WarnLayer", 9, null);
        host.Host.RunFrames(1);
        r2.Revert();
        host.Host.RunFrames(2);
        Assert.False(own.OverrideSorting);
        Assert.Equal(("UILayer", 3), (own.SortingLayerName, own.SortingOrder));
        Assert.Null(target.GetComponent<UIRaycaster>());
    }
}
