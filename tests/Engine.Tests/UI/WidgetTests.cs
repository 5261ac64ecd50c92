/*
 * Drives the interactive widgets with simulated mouse and keyboard input on a headless host and
 * checks their values, events and visuals. Each test builds its widget from UIKit pieces, gives it
 * an Image to receive the pointer, and runs one frame before the first input. Clicks and drags go
 * through UIKit, which spends a frame on each step, and keys are followed by a frame so that they
 * are handled in order. Pointer positions are screen points, while a nested child's centre counts
 * from its parent's lower left corner.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Builds a 400 x 60 field around (320, 500), the point the tests click to focus it. Rich text
    /// is off in the text component, so typed angle brackets are not read as tags.
    /// </summary>
    private static InputField NewField(Canvas canvas)
    {
        var rt = UIKit.Child(canvas, "field", new Vector2(320, 500), new Vector2(400, 60));
        rt.SceneObject.AddComponent<Image>();
        var field = rt.SceneObject.AddComponent<InputField>();
        var text = UIKit.Add<Text>(rt, "text", new Vector2(200, 30), new Vector2(400, 60));
        text.SupportRichText = false;
        field.TextComponent = text;
        return field;
    }

    [Fact]
    public void InputFieldTakesChineseTextCaretMovesAndSelection()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var field = NewField(canvas);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        string? ended = null;
        field.OnEndEdit.AddListener(v => ended = v);
        host.RunFrames(1);
        UIKit.Click(host, new Vector2(320, 500));
        Assert.True(field.IsFocused);
        host.Input.TypeText("你好abc");
        host.RunFrames(1);
        Assert.Equal("你好abc", field.Text);
        Assert.Equal("你好abc", field.TextComponent!.text);
        // Backspace leaves 你好ab and the left arrow puts the caret before "b", so the next text
        // lands between "a" and "b".
        host.Input.PressKey(KeyCode.Backspace); host.RunFrames(1);
        host.Input.PressKey(KeyCode.LeftArrow); host.RunFrames(1);
        host.Input.TypeText("世界"); host.RunFrames(1);
        Assert.Equal("你好a世界b", field.Text);
        // Shift with Home selects from the caret, which stands after 世界, back to the start. Shift
        // is let go before typing, and the new character replaces the selection, leaving just the
        // "b" after it.
        host.Input.KeyDown(KeyCode.LeftShift);
        host.Input.PressKey(KeyCode.Home); host.RunFrames(1);
        host.Input.KeyUp(KeyCode.LeftShift);
        host.Input.TypeText("新"); host.RunFrames(1);
        Assert.Equal("新b", field.Text);
        Assert.Equal("新b", changes[^1]);
        // Return ends the editing of this single-line field, dropping the focus and passing on the
        // final text.
        host.Input.PressKey(KeyCode.Return); host.RunFrames(1);
        Assert.False(field.IsFocused);
        Assert.Equal("新b", ended);
    }

    [Fact]
    public void InputFieldHonoursLimitAndContentType()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var field = NewField(canvas);
        field.CharacterLimit = 4;
        field.ContentType = InputField.ContentTypeMode.IntegerNumber;
        host.RunFrames(1);
        UIKit.Click(host, new Vector2(320, 500));
        host.Input.TypeText("-1a2.345");
        host.RunFrames(1);
        // The letter and the point are refused and do not count towards the limit: "-", "1", "2"
        // and "3" fill the four places, and "4" and "5" are cut off.
        Assert.Equal("-123", field.Text);
        field.ContentType = InputField.ContentTypeMode.Password;
        host.RunFrames(1);
        // The mask has one star for each of the four characters kept from before the change of
        // type.
        Assert.Equal("****", field.TextComponent!.text);
    }

    [Fact]
    public void ToggleGroupKeepsOneOnAndSliderFollowsTheDrag()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 3; i++)
        {
            // The toggles are centred at x = 100, 250 and 400, so the click at 400 hits the third.
            var t = UIKit.Add<Image>(canvas, "t" + i, new Vector2(100 + 150 * i, 900), new Vector2(100, 100)).SceneObject.AddComponent<Toggle>();
            t.Group = group;
            toggles.Add(t);
        }
        toggles[0].IsOn = true;
        host.RunFrames(1);
        UIKit.Click(host, new Vector2(400, 900));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        UIKit.Click(host, new Vector2(400, 900)); // switching the last one off is not allowed
        Assert.True(toggles[2].IsOn);

        var track = UIKit.Child(canvas, "track", new Vector2(320, 300), new Vector2(400, 40));
        track.SceneObject.AddComponent<Image>();
        var slider = track.SceneObject.AddComponent<Slider>();
        // The area covers the whole track, so the handle's anchor within it is the value's share
        // of the range.
        var handleArea = UIKit.Child(track, "area", new Vector2(200, 20), new Vector2(400, 40));
        var handle = UIKit.Child(handleArea, "handle", Vector2.zero, new Vector2(20, 40));
        handle.SceneObject.AddComponent<Image>();
        slider.HandleRect = handle;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        float last = -1;
        slider.OnValueChanged.AddListener(v => last = v);
        host.RunFrames(1);
        UIKit.Drag(host, new Vector2(170, 300), new Vector2(420, 300));
        // A half becomes 8 whether it is rounded to even or away from zero, so this case does not
        // tell the two apart.
        Assert.Equal(8, slider.Value); // (420 - 120) / 400 of 10 = 7.5, a whole number
        Assert.Equal(8, last);
        Assert.Equal(0.8f, handle.AnchorMin.x, 3);
    }

    [Fact]
    public void DropdownOpensAListAndTheChoiceClosesIt()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var rt = UIKit.Child(canvas, "dd", new Vector2(320, 800), new Vector2(300, 60));
        rt.SceneObject.AddComponent<Image>();
        var dd = rt.SceneObject.AddComponent<Dropdown>();
        dd.CaptionText = UIKit.Add<Text>(rt, "caption", new Vector2(150, 30), new Vector2(300, 60));
        dd.AddOptions(new[] { "一", "二", "三" });
        int chosen = -1;
        dd.OnValueChanged.AddListener(v => chosen = v);
        host.RunFrames(1);
        // No option was chosen, so the caption shows the first one.
        Assert.Equal("一", dd.CaptionText.text);
        UIKit.Click(host, new Vector2(320, 800));
        Assert.True(dd.IsExpanded);
        // The drop-down's lower edge is at 800 - 30 = 770. Rows are 40 high, so skipping two and
        // half of the third gives y = 670.
        UIKit.Click(host, new Vector2(320, 770 - 40 * 2 - 20)); // the third row below the drop-down
        Assert.Equal(2, chosen);
        Assert.Equal("三", dd.CaptionText.text);
        Assert.False(dd.IsExpanded);
        UIKit.Click(host, new Vector2(320, 800));
        UIKit.Click(host, new Vector2(50, 50)); // the blocker closes it without a choice
        Assert.False(dd.IsExpanded);
        // Closing through the blocker leaves the earlier choice in place.
        Assert.Equal(2, dd.Value);
    }

    [Fact]
    public void ScrollRectClampsAndSpringsBack()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var view = UIKit.Child(canvas, "view", new Vector2(320, 500), new Vector2(300, 300));
        view.SceneObject.AddComponent<Image>();
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UIKit.Child(view, "content", Vector2.zero, new Vector2(300, 900));
        // Anchored and pivoted at the view's top edge, the content shows its beginning at y = 0,
        // and a larger y scrolls towards its end.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        // The size is set again after the anchors: with stretched anchors x is added to the view's
        // width, so the old 300 would make the content 600 wide.
        content.SizeDelta = new Vector2(0, 900); content.AnchoredPosition = Vector2.zero;
        scroll.Content = content;
        host.RunFrames(1);
        UIKit.Drag(host, new Vector2(320, 450), new Vector2(320, 650));
        // The pointer moves up by 200; the lower bound allows for some of it not reaching the
        // content.
        Assert.True(content.AnchoredPosition.y > 150);
        // Movement left over from the release can run on before the resting place is read.
        host.Step(1);
        float settled = content.AnchoredPosition.y;
        UIKit.Drag(host, new Vector2(320, 500), new Vector2(320, 350)); // pull the top down past the edge
        host.Step(2);
        // Back at the top y is about 0, with half a unit allowed for a spring that has not quite
        // come to rest.
        Assert.True(content.AnchoredPosition.y >= -0.5f && content.AnchoredPosition.y < settled, $"content at {content.AnchoredPosition.y}");
        scroll.Movement = ScrollRect.MovementType.Clamped;
        scroll.VerticalNormalizedPosition = 0;
        // Normalized 0 is the bottom end: 900 of content less 300 of view leaves 600 to scroll.
        Assert.Equal(600, content.AnchoredPosition.y, 1);
    }
}
