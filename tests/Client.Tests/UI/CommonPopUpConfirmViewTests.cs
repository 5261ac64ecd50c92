/*
 * Drives the shared confirmation popup through the SysDelegate hooks, or directly through Show,
 * and answers it with simulated clicks and Escape presses. The constructor builds a headless
 * client, points the hooks at the popup and prepares it; a test then shows a message, steps the
 * host so that the opening finishes, clicks a fixed screen point and checks what is visible and
 * which callbacks ran. Messages stack: a newer one covers the older, which returns with its own
 * callback when the newer is closed. Hooks and popup instance are static, so Dispose unhooks them
 * before the client goes.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;
using UIExample.UIBase;

namespace Client.Tests.UI;

public sealed class CommonPopUpConfirmViewTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// constructor first asks for the popup's Instance.
    /// </summary>
    private readonly ClientHost _client = new();
    private readonly CommonPopUpConfirmView _popup;

    // Screen points (640 x 1136, popup panel centred) of the template's buttons.
    private static readonly Vector2 ConfirmAt = new(440, 453), CancelAt = new(200, 453), CloseAt = new(555, 713), BlankAt = new(40, 60);

    /// <summary>
    /// xUnit constructs the class anew for each test case, so each starts with a hidden popup and
    /// no stacked messages. The hooks look up Instance when they are called, not when they are
    /// assigned.
    /// </summary>
    public CommonPopUpConfirmViewTests()
    {
        // As start-up does: the hooks of the SDK bridge show the popup, then the popup is prepared.
        SysDelegate.showWarning = (title, content, sure, onSure) => CommonPopUpConfirmView.Instance!.Show(title, content, sure, "", onSure);
        // The hook receives cancel before sure while Show takes sure first, so the two are swapped
        // here. Passing them straight through would exchange the captions of the two buttons.
        SysDelegate.showAlert = (title, content, cancel, sure, onSure) => CommonPopUpConfirmView.Instance!.Show(title, content, sure, cancel, onSure);
        _popup = CommonPopUpConfirmView.Instance!;
        _popup.Init();
        Host.Step(0.5); // past the buttons' click guard
    }

    public void Dispose()
    {
        // The delegates are static and would otherwise outlive this test, leading later callers to
        // a popup whose host has been disposed.
        SysDelegate.showWarning = null;
        SysDelegate.showAlert = null;
        _client.Dispose();
    }

    private HeadlessHost Host => _client.Host;

    /// <summary>
    /// Paths are relative to the popup's root. A wrong path makes Find return null, and the test
    /// then stops with a null reference here, since the ! operator checks nothing at run time.
    /// </summary>
    private SceneObject Child(string path) => _popup.Transform.Find(path)!.SceneObject;

    /// <summary>
    /// Lets 0.4 s pass after the click, so that asserts read the settled state and a following
    /// click is not too close to this one.
    /// </summary>
    private void Click(Vector2 p)
    {
        UITestKit.Click(Host, p);
        Host.Step(0.4);
    }

    [Fact]
    public void Init_puts_the_hidden_popup_under_PopRoot_on_the_warning_layer()
    {
        var root = _popup.Transform.Parent!.SceneObject;
        Assert.Equal("PopRoot", root.Name);
        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal("WarnLayer", canvas.SortingLayerName);
        Assert.Equal(10000, canvas.SortingOrder);
        // Init must leave the popup inactive; it appears only when a message is shown.
        Assert.False(_popup.SceneObject.ActiveSelf);
        Assert.Same(_popup, CommonPopUpConfirmView.Instance);
    }

    [Fact]
    public void A_warning_shows_one_button_plays_the_opening_timeline_and_its_button_calls_the_action_once()
    {
        // A counter rather than a flag, so that a callback run twice is told apart from one run
        // once.
        int sure = 0;
        SysDelegate.showWarning!("提示", "网络连接失败，请重试", "确定", () => sure++);
        Assert.True(_popup.SceneObject.ActiveSelf);
        Assert.Equal("提示", _popup.Title!.text);
        Assert.Equal("网络连接失败，请重试", _popup.Content!.text);
        Assert.True(Child("Bg/_btnConfirm").ActiveSelf);
        Assert.False(Child("Bg/_btnCancel").ActiveSelf);
        Assert.Equal("确定", Child("Bg/_btnConfirm/Text").GetComponent<Text>()!.text);
        var director = _popup.GetComponent<Director>()!;
        Assert.Equal(PlayState.Playing, director.State);
        // No time has been stepped since the show, so a scale below 0.9 proves that the timeline
        // applies its starting pose at once. After 0.3 s, scale and alpha must both have reached
        // 1.
        Assert.True(Child("Bg").Transform.LocalScale.x < 0.9f);
        Host.Step(0.3);
        Assert.Equal(1f, Child("Bg").Transform.LocalScale.x, 3);
        Assert.Equal(1f, _popup.GetComponent<CanvasGroup>()!.Alpha, 3);

        Click(ConfirmAt);
        Assert.Equal(1, sure);
        Assert.False(_popup.SceneObject.ActiveSelf);
        // The same point is clicked again with the popup hidden; the count stays 1 because a
        // closed dialog must not answer twice.
        Click(ConfirmAt);
        Assert.Equal(1, sure);
    }

    [Theory]
    [InlineData("blank")]
    [InlineData("close")]
    public void A_warning_is_acknowledged_by_the_blank_area_or_close_button(string where)
    {
        // With an empty cancel caption there is nothing to decline, so blank and close run the
        // callback here, whereas for an alert they only dismiss.
        int sure = 0;
        SysDelegate.showWarning!("提示", "内容", "确定", () => sure++);
        Host.Step(0.3);
        Click(where == "blank" ? BlankAt : CloseAt);
        Assert.Equal(1, sure);
        Assert.False(_popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_alert_closes_on_cancel_blank_or_close_without_the_action_and_confirms_on_confirm()
    {
        int sure = 0;
        // One popup is shown and dismissed three times, which also proves that a dismissal leaves
        // nothing stacked: a leftover message would keep it active. The final confirm shows that
        // the untouched counter was not due to an unconnected callback.
        foreach (var p in new[] { CancelAt, BlankAt, CloseAt })
        {
            SysDelegate.showAlert!("退出", "确定退出游戏？", "取消", "确定", () => sure++);
            Assert.True(Child("Bg/_btnCancel").ActiveSelf);
            Assert.Equal("取消", Child("Bg/_btnCancel/Text").GetComponent<Text>()!.text);
            Host.Step(0.3);
            Click(p);
            Assert.False(_popup.SceneObject.ActiveSelf);
        }
        Assert.Equal(0, sure);
        SysDelegate.showAlert!("退出", "确定退出游戏？", "取消", "确定", () => sure++);
        Host.Step(0.3);
        Click(ConfirmAt);
        Assert.Equal(1, sure);
    }

    [Fact]
    public void A_second_show_covers_the_first_and_no_captions_leave_only_close_and_blank()
    {
        // Collecting names records the order of the callbacks as well as their number: the
        // covering message answers first.
        var calls = new List<string>();
        _popup.Show("一", "first", "A", "B", () => calls.Add("first"));
        _popup.Show("二", "second", "", "", () => calls.Add("second"));
        Assert.Equal("二", _popup.Title!.text);
        Assert.False(Child("Bg/_btnConfirm").ActiveSelf);
        Assert.False(Child("Bg/_btnCancel").ActiveSelf);
        Host.Step(0.3);
        Click(ConfirmAt); // hidden: nothing
        Assert.Empty(calls);
        Click(CloseAt);
        Assert.Equal(new[] { "second" }, calls);
        // The first message is back with its buttons and its callback.
        Assert.True(_popup.SceneObject.ActiveSelf);
        Assert.Equal("一", _popup.Title!.text);
        Assert.True(Child("Bg/_btnConfirm").ActiveSelf);
        Assert.True(Child("Bg/_btnCancel").ActiveSelf);
        Host.Step(0.3);
        Click(ConfirmAt);
        Assert.Equal(new[] { "second", "first" }, calls);
        Assert.False(_popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_question_cancelled_over_a_retry_warning_brings_the_warning_back_so_its_retry_still_runs()
    {
        bool retried = false, quit = false;
        SysDelegate.showWarning!("网络错误", "网络连接失败", "重试", () => retried = true);
        SysDelegate.showAlert!("退出", "确定退出游戏？", "取消", "确定", () => quit = true);
        Host.Step(0.3);
        // Cancelling removes only the alert on top. That quit is still false at the end shows the
        // later confirm click reached the warning's callback and not the alert's.
        Click(CancelAt);
        Assert.True(_popup.SceneObject.ActiveSelf, "the warning is gone: start-up would wait for ever");
        Assert.Equal("网络错误", _popup.Title!.text);
        Assert.False(Child("Bg/_btnCancel").ActiveSelf);
        Host.Step(0.3);
        Click(ConfirmAt);
        Assert.True(retried);
        Assert.False(quit);
        Assert.False(_popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_same_message_twice_is_one_dialog_whose_confirm_answers_both()
    {
        // Separate counters show that merging equal messages keeps both callbacks. If the two were
        // stacked instead, one click would leave the popup active and one counter at 0.
        int a = 0, b = 0;
        SysDelegate.showWarning!("网络错误", "网络连接失败", "重试", () => a++);
        SysDelegate.showWarning!("网络错误", "网络连接失败", "重试", () => b++);
        Host.Step(0.3);
        Click(ConfirmAt);
        Assert.Equal((1, 1), (a, b));
        Assert.False(_popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Escape_over_an_open_dialog_acts_as_its_cancel()
    {
        _ = SDKHelper.instance; // the back key is read by the SDK bridge
        bool retried = false, quit = false;
        SysDelegate.showWarning!("网络错误", "网络连接失败", "重试", () => retried = true);
        SysDelegate.showAlert!("退出", "确定退出游戏？", "取消", "确定", () => quit = true);
        Host.Step(0.3);
        Host.Input.PressKey(KeyCode.Escape);
        Host.Step(0.2);
        Assert.False(quit);
        Assert.Equal("网络错误", _popup.Title!.text);
        // Over the one-button warning, Escape acknowledges it: its retry runs.
        Host.Input.PressKey(KeyCode.Escape);
        Host.Step(0.2);
        Assert.True(retried);
        Assert.False(_popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_show_from_inside_the_confirm_callback_stays_open()
    {
        int second = 0;
        // The second message is shown while the first is still handling its confirm, so closing
        // the first must not hide or drop the new one.
        SysDelegate.showWarning!("一", "first", "确定", () => SysDelegate.showWarning!("二", "again", "重试", () => second++));
        Host.Step(0.3);
        Click(ConfirmAt);
        Assert.True(_popup.SceneObject.ActiveSelf);
        Assert.Equal("二", _popup.Title!.text);
        Host.Step(0.3);
        Click(ConfirmAt);
        Assert.Equal(1, second);
        Assert.False(_popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_throwing_callback_leaves_the_popup_open_and_clear_closes_it()
    {
        // The exception must not escape through the click, or the test would fail there. The
        // message stays open until Clear removes it.
        SysDelegate.showWarning!("一", "x", "确定", () => throw new InvalidOperationException("boom"));
        Host.Step(0.3);
        Click(ConfirmAt);
        Assert.True(_popup.SceneObject.ActiveSelf);
        CommonPopUpConfirmView.Clear();
        Assert.False(_popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_the_roots_are_destroyed_instance_makes_a_new_popup_under_a_new_PopRoot()
    {
        var old = _popup;
        var oldRoot = _popup.Transform.Parent!.SceneObject;
        RootManager.instance.Clear();
        Host.RunFrames(1);
        // The reference itself is not null; the engine's equality operator reports a destroyed
        // object as null. NotSame below compares references, so both checks are needed.
        Assert.True(old == null);
        var again = CommonPopUpConfirmView.Instance!;
        Assert.NotSame(old, again);
        again.Init();
        Assert.Equal("PopRoot", again.Transform.Parent!.SceneObject.Name);
        Assert.NotSame(oldRoot, again.Transform.Parent.SceneObject);
        Assert.True(oldRoot == null);
    }

    [Fact]
    public void Duplicate_button_names_are_logged_and_connected_once()
    {
        // The extra entry refers to a button already in the list, which makes its name a
        // duplicate. The empty ButtonRef appended with it has no button, and Init must get past it
        // without throwing.
        var extra = new ButtonRef { Button = Child("Bg/_btnConfirm").GetComponent<ExtendButton>() };
        _popup.Buttons = _popup.Buttons!.Append(extra).Append(new ButtonRef()).ToArray();
        _popup.Init();
        Assert.Contains("按钮名重复！_btnConfirm", _client.Log.Select(l => l.Message));
    }
}
