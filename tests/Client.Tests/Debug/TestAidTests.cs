/*
 * Exercises two small helper components for manual testing: one is checked by what it draws and by
 * a click that must log no error, the other by the handlers it puts on an ExtendButton.
 */
using Assets.Scripts.RxFramework.Test;
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.Gui;
using Engine.UI;

namespace Client.Tests.Debug;

/// <summary>The two test aids: timeline buttons drawn with the GUI, and quiet handlers on an extended button.</summary>
public sealed class TestAidTests
{
    [Fact]
    public void TestTimeLineControl_draws_its_two_buttons_and_does_nothing_without_a_player()
    {
        using var client = new ClientHost();
        new SceneObject("aid").AddComponent<TestTimeLineControl>();
        client.Host.RunFrames(2);
        Assert.Equal(new Rect(0, 0, 120, 30), GuiSystem.Find("button", "PlayOpen")!.Value.ScreenRect);
        Assert.Equal(new Rect(0, 40, 120, 30), GuiSystem.Find("button", "PlayClose")!.Value.ScreenRect);
        // (60, 15) is the middle of the 120 x 30 PlayOpen button, flipped because input counts y
        // from the bottom.
        client.Host.Input.Click(GuiEvent.FlipY(new Vector2(60, 15), Screen.Height));
        client.Host.RunFrames(2);
        Assert.Empty(client.Errors);
    }

    [Fact]
    public void TestExtendButton_gives_the_button_handlers_that_do_nothing()
    {
        using var client = new ClientHost();
        var o = new SceneObject("b", typeof(RectTransform));
        o.AddComponent<Image>();
        o.AddComponent<Button>();
        var eb = o.AddComponent<ExtendButton>();
        // Added after the ExtendButton it fills. The handlers are expected at once, as no frame
        // runs before the checks.
        o.AddComponent<TestExtendButton>();
        Assert.NotNull(eb.OnClick);
        Assert.NotNull(eb.OnLongPress);
        // There is no assertion on the calls: an exception from a handler would fail the test.
        eb.OnClick!("b", o);
        eb.OnLongPress!("b", true);
    }
}
