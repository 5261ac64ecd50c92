/*
 * Checks the tween shortcuts for UI components, the typewriter effect on text, and animation
 * curves that address UI properties by path. The constructor builds one canvas under the host, and
 * each test hangs its own components below it. Tweens advance by host steps, while the animation
 * clip is sampled directly at a given time.
 */
using System.Text;
using Engine;
using Engine.UI;

namespace Engine.Tests.Tweening;

public sealed class UITweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });
    private readonly Canvas _canvas;

    public UITweenTests()
    {
        var go = new SceneObject("Canvas", typeof(RectTransform));
        _canvas = go.AddComponent<Canvas>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts the object with a RectTransform, which the UI shortcuts cast to, and parents it with
    /// false so that its local values are kept.
    /// </summary>
    private T Add<T>(string name) where T : Component
    {
        var go = new SceneObject(name, typeof(RectTransform));
        go.Transform.SetParent(_canvas.Transform, false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Canvas_group_graphic_slider_and_rect_shortcuts_tween_their_values()
    {
        var group = Add<CanvasGroup>("group");
        var image = Add<Image>("image");
        var faded = Add<Image>("faded");
        faded.Color = new Color(1, 0, 0, 1);
        var slider = Add<Slider>("slider");
        var rt = (RectTransform)image.Transform;
        group.TweenFade(0, 1).SetEase(Ease.Linear);
        image.TweenColor(Color.black, 1).SetEase(Ease.Linear);
        faded.TweenFade(0, 1).SetEase(Ease.Linear);
        slider.TweenValue(1, 1).SetEase(Ease.Linear);
        rt.TweenAnchorPos(new Vector2(100, 50), 1).SetEase(Ease.Linear);
        rt.TweenSize(new Vector2(200, 200), 1).SetEase(Ease.Linear);
        _host.Step(0.5);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.5f, image.Color.r, 3);
        Assert.Equal(new Color(1, 0, 0, 0.5f).r, faded.Color.r);
        Assert.Equal(0.5f, faded.Color.a, 3);
        Assert.Equal(0.5f, slider.Value, 3);
        Assert.Equal(new Vector2(50, 25), rt.AnchoredPosition);
        // Half time gives 150 on the way to 200, so the expectation rests on a default size of
        // 100.
        Assert.Equal(150f, rt.SizeDelta.x, 3);
        // Only the colour tween counts as the image's; the position and size tweens on the same
        // object belong to its RectTransform and are not included.
        Assert.Equal(1, Tween.Kill(image, complete: true));
        Assert.Equal(Color.black, image.Color);
    }

    [Theory]
    [InlineData("abcd", 0.5f, false, "ab")]
    [InlineData("a<b>bc</b>d", 0.5f, true, "a<b>b</b>")]
    [InlineData("a<b>bc</b>d", 0.25f, true, "a")]
    [InlineData("<color=#ff0000>ab</color><size=20>cd</size>", 0.75f, true, "<color=#ff0000>ab</color><size=20>c</size>")]
    [InlineData("a<b>bc</b>d", 0.5f, false, "a<b>bc")]
    [InlineData("x < y", 1f, true, "x < y")]
    public void Typewriter_reveals_visible_characters_and_keeps_tags_whole(string text, float progress, bool rich, string expected)
    {
        var t = Add<Text>("text");
        // No ease is set, yet half the time must show half the text, so the reveal has to be even
        // by itself; the default out-quad would be at 0.75.
        var tw = t.TweenText(text, 1, rich);
        _host.Step(progress);
        // In rich mode tags cost nothing: "a<b>bc</b>d" has 4 visible characters, so 0.5 shows
        // "ab" and adds the closing tag to keep the markup balanced. In plain mode all 11
        // characters count, and 5.5 becomes 6.
        Assert.Equal(expected, t.text);
        tw.Complete();
        Assert.Equal(text, t.text);
    }

    [Fact]
    public void Animation_tracks_drive_colour_and_alpha_of_ui_objects()
    {
        var group = Add<CanvasGroup>("Panel");
        var label = new SceneObject("Label", typeof(RectTransform));
        label.Transform.SetParent(group.Transform, false);
        var text = label.AddComponent<Text>();
        // Each key is a time followed by its values, four of them for a colour. A curve without a
        // path applies to the sampled object itself, the others to its child "Label".
        var clip = TimelineCodec.ReadAnimationClip(Encoding.UTF8.GetBytes("""
            {"curves": [{"property": "alpha", "keys": [[0, 0], [1, 1]]},
                        {"path": "Label", "property": "color", "keys": [[0, 1, 0, 0, 1], [1, 0, 0, 1, 1]]},
                        {"path": "Label", "property": "alpha", "keys": [[0, 1], [1, 0.5]]},
                        {"path": "Label", "property": "anchoredPosition.y", "keys": [[0, 0], [1, 40]]}]}
            """), "fade");
        clip.SampleAnimation(group.SceneObject, 0.5f);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.5f, text.Color.r, 3);
        // The colour curve alone would give alpha 1; the separate alpha curve, listed after it,
        // decides: halfway from 1 to 0.5.
        Assert.Equal(0.75f, text.Color.a, 3);
        Assert.Equal(20f, ((RectTransform)label.Transform).AnchoredPosition.y, 3);
    }
}
