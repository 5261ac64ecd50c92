/*
 * Tests progress bars and a drag view with layers that move at different rates. Each test gets its
 * own host and canvas and moves time by hand through `Step`, `Frame` or `RunFrames`, so tweens and
 * decays can be checked at chosen moments. The bar tests set values and read back rects, fill
 * settings and captions. The drag tests send pointer input through the host, one frame per move,
 * and read the layers' anchored positions.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public sealed class ProgressBarTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order, so the host exists before the canvas is created.
    /// </summary>
    private readonly ClientHost _host = new();
    private readonly Canvas _canvas = UITestKit.Canvas();

    public void Dispose() => _host.Dispose();

    private UIProgressBar Bar(float width = 200, float offset = 0, UIProgressBar.ProgressBarMode mode = UIProgressBar.ProgressBarMode.Resize,
        UIProgressBar.ProgressBarType type = UIProgressBar.ProgressBarType.LeftToRight, float min = 0, float max = 1)
    {
        var bg = UITestKit.Rect(_canvas, "Bar", new Vector2(320, 568), new Vector2(width, 30));
        var fg = UITestKit.Rect(bg, "Front", Vector2.zero, Vector2.zero);
        fg.SceneObject.AddComponent<Image>();
        // The object is inactive while the settings are assigned, so the bar first wakes with its
        // final mode, type and bounds. Its foreground is not assigned here; the bar takes the
        // child called "Front".
        bg.SceneObject.SetActive(false);
        var bar = bg.SceneObject.AddComponent<UIProgressBar>();
        bar.Offset = offset; bar.Mode = mode; bar.Type = type; bar.MinValue = min; bar.MaxValue = max;
        bg.SceneObject.SetActive(true);
        return bar;
    }

    [Fact]
    public void Values_are_clamped_and_resize_the_front_by_their_ratio_inside_the_inset()
    {
        // The inset of 4 applies on both sides: at full value the front is 200 - 2 * 4 = 192 wide,
        // which its size delta expresses as -8. The value 2 is clamped to the maximum of 1 first.
        var bar = Bar(offset: 4);
        bar.Value = 2;
        Assert.Equal(1, bar.Value);
        var front = (RectTransform)bar.Foreground!.Transform;
        Assert.Equal(-8, front.SizeDelta.x, 3);
        Assert.Equal(192, front.Rect.width, 3);

        var ranged = Bar(min: 10, max: 20);
        ranged.Value = 15;
        Assert.Equal(0.5f, ProgressBars.Ratio(ranged.Value, 10, 20));
        // Equal bounds show nothing instead of NaN.
        Assert.Equal(0, ProgressBars.Ratio(5, 5, 5));
    }

    [Fact]
    public void Fill_mode_fills_from_the_side_its_type_names()
    {
        var bar = Bar(mode: UIProgressBar.ProgressBarMode.Fill, type: UIProgressBar.ProgressBarType.RightToLeft);
        bar.Value = 0.25f;
        var img = bar.Foreground!.GetComponent<Image>()!;
        Assert.Equal((Image.ImageType.Filled, Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.25f), (img.Type, img.Method, img.FillOrigin, img.FillAmount));
    }

    /// <summary>
    /// Half of the 0.5 seconds should bring the value near 0.5, and the range leaves slack for
    /// frame timing. The end must be exactly 1, not merely close.
    /// </summary>
    [Fact]
    public void A_move_reaches_exactly_its_value_at_its_time_stands_still_at_time_scale_zero_and_is_at_once_for_time_zero()
    {
        var bar = Bar();
        bar.Value = 0;
        bar.TweenToValue(1, 0.5f);
        _host.Host.Step(0.25);
        Assert.InRange(bar.Value, 0.4f, 0.6f);
        _host.Host.Step(0.25);
        Assert.Equal(1, bar.Value);
        Assert.False(bar.Tweening);

        bar.Value = 0;
        // The tween follows scaled time, so a whole second passes without movement. The scale is
        // static and is put back to 1 before going on.
        Time.TimeScale = 0;
        bar.TweenToValue(1, 0.5f);
        _host.Host.Step(1);
        Assert.Equal(0, bar.Value);
        Time.TimeScale = 1;

        bar.TweenToValue(0.7f, 0);
        Assert.Equal(0.7f, bar.Value);
        Assert.False(bar.Tweening);
    }

    /// <summary>
    /// The front drops to 0.4 at once while the middle value travels from 1 to 0.4, passing 0.7 at
    /// half time. The second step overshoots, 0.55 of 0.5 seconds, and must still land on 0.4
    /// exactly.
    /// </summary>
    [Fact]
    public void The_double_bar_moves_its_middle_value_behind_the_front()
    {
        var bg = UITestKit.Rect(_canvas, "Double", new Vector2(320, 400), new Vector2(200, 30));
        UITestKit.Rect(bg, "Mid", Vector2.zero, Vector2.zero).SceneObject.AddComponent<Image>();
        UITestKit.Rect(bg, "Front", Vector2.zero, Vector2.zero).SceneObject.AddComponent<Image>();
        var bar = bg.SceneObject.AddComponent<UIDoubleProgressBar>();
        bar.Value = 1; bar.PreValue = 1;
        bar.Value = 0.4f;
        bar.TweenPreToValue(0.4f, 0.5f);
        _host.Host.Step(0.25);
        Assert.Equal(0.4f, bar.Value);
        Assert.InRange(bar.PreValue, 0.6f, 0.8f);
        _host.Host.Step(0.3);
        Assert.Equal(0.4f, bar.PreValue);
        Assert.Equal(200 * 0.4f, ((RectTransform)bar.Midground!.Transform).Rect.width, 2);
    }

    /// <summary>
    /// Unlike `Bar`, this one is wired by hand: mask, image and caption are assigned after the
    /// component is added to an active object.
    /// </summary>
    private FillBar Fill(FillBar.FillBarFillType type, float imageWidth = 300)
    {
        var frame = UITestKit.Rect(_canvas, "Frame", new Vector2(320, 300), new Vector2(imageWidth, 30));
        var mask = frame.SceneObject.AddComponent<RectMask2D>();
        var image = UITestKit.Rect(frame, "Fill", Vector2.zero, new Vector2(imageWidth, 30));
        image.SceneObject.AddComponent<Image>();
        var caption = UITestKit.Rect(frame, "Caption", Vector2.zero, new Vector2(100, 30)).SceneObject.AddComponent<Text>();
        var bar = frame.SceneObject.AddComponent<FillBar>();
        bar.Background = mask; bar.FillImage = image; bar.ProgressText = caption; bar.FillType = type;
        return bar;
    }

    /// <summary>
    /// 50 of 200 is a rate of 0.25, so the 300-wide image sits 0.75 * 300 = 225 to the left. With a
    /// maximum of zero the rate is 0 instead of a division, and the caption still shows the raw
    /// numbers.
    /// </summary>
    [Fact]
    public void The_fill_bar_slides_its_image_captions_the_count_and_takes_a_zero_maximum()
    {
        var bar = Fill(FillBar.FillBarFillType.Move);
        bar.MaxValue = 200;
        bar.Value = 50;
        Assert.Equal(new Vector2(-225, 0), bar.FillImage!.AnchoredPosition);
        Assert.Equal("50/200", bar.ProgressText!.text);
        bar.MaxValue = 0;
        Assert.Equal(0, bar.Rate);
        Assert.Equal("50/0", bar.ProgressText.text);
    }

    /// <summary>
    /// A direction sets both the fill method and the origin. The origin is passed as an int because
    /// horizontal and vertical origins are separate enums. A value of 1 out of 4 fills 0.25.
    /// </summary>
    [Theory]
    [InlineData(FillBar.FillBarFillDiretcion.LeftToRight, Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left)]
    [InlineData(FillBar.FillBarFillDiretcion.RightToLeft, Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right)]
    [InlineData(FillBar.FillBarFillDiretcion.TopToBottom, Image.FillMethod.Vertical, (int)Image.OriginVertical.Top)]
    [InlineData(FillBar.FillBarFillDiretcion.BottomToTop, Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom)]
    public void The_fill_bar_fills_from_the_side_its_direction_names(FillBar.FillBarFillDiretcion direction, Image.FillMethod method, int origin)
    {
        var bar = Fill(FillBar.FillBarFillType.Fill);
        bar.FillDirection = direction;
        bar.MaxValue = 4;
        bar.Value = 1;
        var img = bar.FillImage!.SceneObject.GetComponent<Image>()!;
        Assert.Equal((method, origin, 0.25f), (img.Method, img.FillOrigin, img.FillAmount));
    }
}

/// <summary>
/// The view is 400 wide. The 2000-wide content can travel 1600 and the 1200-wide layer 800, exactly
/// half, which matches its rate of 0.5, so both reach their edges together.
/// </summary>
public sealed class DragViewTests : IDisposable
{
    private readonly ClientHost _host = new();
    private readonly Canvas _canvas = UITestKit.Canvas();
    private readonly DragView _view;
    private readonly DragSlot _content, _half;

    public DragViewTests()
    {
        var view = UITestKit.Rect(_canvas, "View", new Vector2(320, 568), new Vector2(400, 300));
        view.SceneObject.AddComponent<Image>();
        // Anchors and pivot at the left middle make x = 0 the position where the left edges meet;
        // dragging left gives negative values.
        RectTransform Layer(string name, float width)
        {
            var rt = UITestKit.Rect(view, name, Vector2.zero, new Vector2(width, 300));
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 0.5f);
            rt.AnchoredPosition = Vector2.zero;
            return rt;
        }
        var content = Layer("Far", 2000);
        var half = Layer("Near", 1200);
        _content = content.SceneObject.AddComponent<DragSlot>();
        _half = half.SceneObject.AddComponent<DragSlot>();
        _half.velocityRate = 0.5f;
        _view = view.SceneObject.AddComponent<DragView>();
        _view.content = content;
        // The null entry makes every drag test also cover an empty slot in the list, which the
        // view has to skip.
        _view.dragSlots = [_content, _half, null];
        _host.Host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The first 12 pixel move gets the pointer past the drag threshold and is not part of the
    /// distance: dx = -300 moves the content -300, not -312. Ten moves with a frame each follow.
    /// Without release the button stays down, so positions are read before inertia can change them.
    /// </summary>
    private void Drag(float dx, float dy = 0, bool release = true)
    {
        var p = new Vector2(320, 568);
        _host.Host.Input.PointerDown(p);
        _host.Host.RunFrames(1);
        var start = p + new Vector2(-12, 0);
        _host.Host.Input.MoveMouse(start);
        _host.Host.RunFrames(1);
        for (int i = 1; i <= 10; i++) { _host.Host.Input.MoveMouse(start + new Vector2(dx, dy) * (i / 10f)); _host.Host.RunFrames(1); }
        if (release) { _host.Host.Input.ReleaseMouse(); _host.Host.RunFrames(1); }
    }

    [Fact]
    public void A_half_rate_layer_moves_half_as_far_and_keeps_the_content_cross_axis()
    {
        Drag(-300, 40, release: false);
        Assert.Equal(-300, _content.rectTransform.AnchoredPosition.x, 1);
        Assert.Equal(-150, _half.rectTransform.AnchoredPosition.x, 1);
        Assert.Equal(0, _half.rectTransform.AnchoredPosition.y);
        // Clearing the stored reference shows that the getter looks the transform up again.
        _half.rectTransform = null!;
        Assert.NotNull(_half.rectTransform);
    }

    /// <summary>
    /// The content starts at its left edge, so a drag to the right must leave it at 0. The pointer
    /// is released before the second drag so that a new one can begin.
    /// </summary>
    [Fact]
    public void Dragging_past_the_edge_stops_the_layers_at_the_edge_on_both_sides()
    {
        Drag(300, release: false);
        Assert.Equal(0, _content.rectTransform.AnchoredPosition.x, 2);
        _host.Host.Input.ReleaseMouse();
        _host.Host.RunFrames(2);
        Drag(-5000, release: false);
        // The view is 400 wide, the content 2000: the far edge is at -1600.
        Assert.Equal(-1600, _content.rectTransform.AnchoredPosition.x, 2);
    }

    /// <summary>
    /// After one second 500 becomes 67.5, a factor of 0.135. The decay must depend on elapsed time,
    /// not on frame count, for 60 short frames and 9 long ones to agree.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(9)]
    public void Release_velocity_decays_to_the_rate_per_second_whatever_the_frame_split(int frames)
    {
        // Starts midway in the range of 0 to -1600, so the glide of less than 500 cannot reach an
        // edge and disturb the velocity.
        _content.rectTransform.AnchoredPosition = new Vector2(-800, 0);
        _host.Host.RunFrames(1);
        _view.velocity = new Vector2(500, 0);
        for (int i = 0; i < frames; i++) _host.Host.Frame(1.0 / frames);
        Assert.Equal(67.5f, _view.velocity.x, 1);
        // A speed this small is set to exactly zero instead of shrinking on without end.
        _view.velocity = new Vector2(0.5f, 0);
        _host.Host.Frame(0.1);
        Assert.Equal(0, _view.velocity.x);
    }

    /// <summary>
    /// The drag is still held, so velocity is being derived from movement over frame time. A
    /// zero-length frame would turn that division into NaN or infinity.
    /// </summary>
    [Fact]
    public void A_frame_of_no_length_leaves_the_velocity_finite()
    {
        Drag(-100, release: false);
        _host.Host.Frame(0);
        Assert.False(float.IsNaN(_view.velocity.x) || float.IsInfinity(_view.velocity.x));
    }
}
