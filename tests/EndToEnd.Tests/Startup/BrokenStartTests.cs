using Client.Library;
using Engine;

namespace EndToEnd.Tests.Startup;

public sealed class BrokenStartTests
{
    [Fact]
    public void A_failing_step_is_logged_by_name_and_offered_as_a_warning_whose_button_relaunches()
    {
        // Without the bundle mapping the bundle manager cannot start.
        using var h = new StartupHarness(editPackaged: dir => File.Delete(Path.Combine(dir, "globalconfig.uab")));
        h.Start();
        Assert.True(h.RunUntil(() => h.Errors.Any(e => e.Contains("start-up step"))), h.Describe());
        Assert.False(Launcher.isPlaying);
        Assert.NotNull(SysDelegate.showWarning);
        var popup = UIExample.UIBase.CommonPopUpConfirmView.Instance!;
        Assert.True(h.RunUntil(() => popup.SceneObject.ActiveInHierarchy, 5), $"popup active self {popup.SceneObject.ActiveSelf}, parent {popup.Transform.Parent?.SceneObject.Name} {popup.Transform.Parent?.SceneObject.ActiveInHierarchy}, content {popup.Content?.text}");
        h.RunUntil(() => false, 1); // let the popup's opening animation end
        // Not a network failure: the dialog says so in its own words, the raw message stays in the log.
        Assert.Equal("启动失败", popup.Title!.text);
        Assert.Contains("InitOther", popup.Content!.text);
        var connects = h.Requests.Named("firstConnect").Count;
        var confirm = (RectTransform)popup.Transform.Find("Bg/_btnConfirm")!;
        h.Host.Input.Click(Engine.UI.RectTransformUtility.WorldToScreenPoint(Camera.Main, confirm.TransformPoint(confirm.Rect.center)));
        Assert.True(h.RunUntil(() => h.Requests.Named("firstConnect").Count > connects), h.Describe());
    }

    [Fact]
    public void A_lua_error_in_the_entry_script_is_a_start_up_failure_not_a_network_error()
    {
        using var h = new StartupHarness(editContent: dir =>
        {
            var path = Path.Combine(dir, "lua", "Core", "Launcher.lua");
            File.WriteAllText(path, File.ReadAllText(path).Replace("function DoInit()", "function DoInit()\n    error(\"boom in DoInit\")"));
        });
        h.Start();
        Assert.True(h.RunUntil(() => h.Errors.Any(e => e.Contains("boom in DoInit"))), h.Describe());
        var popup = UIExample.UIBase.CommonPopUpConfirmView.Instance!;
        Assert.True(h.RunUntil(() => popup.SceneObject.ActiveInHierarchy, 5));
        Assert.Equal("启动失败", popup.Title!.text);
        Assert.DoesNotContain("boom", popup.Content!.text);
        Assert.Contains("InitOther", popup.Content.text);
    }

    [Fact]
    public void A_missing_entry_script_is_an_error_and_start_up_is_not_done()
    {
        using var h = new StartupHarness(editContent: dir => File.Delete(Path.Combine(dir, "lua", "Core", "Launcher.lua")));
        h.Start();
        Assert.True(h.RunUntil(() => h.Errors.Any(e => e.Contains("Core.Launcher.lua"))), h.Describe());
        h.RunUntil(() => false, 1);
        Assert.False(Launcher.isPlaying);
        Assert.Contains(h.Errors, e => e.Contains("Core.Launcher.lua读取失败"));
        Assert.NotNull(SceneObject.Find("Canvas/start"));
    }
}
