/*
 * Damages one thing before each launch and checks how start-up copes: which error is logged, what
 * the popup says and whether the first screen is reached. A missing bundle mapping, a script error
 * or a missing entry script stops start-up, while an unwritable data folder or a bad hint file
 * only produces an error and start-up goes on. Tests of the first kind call Start and wait for the
 * error; the others wait for the first screen.
 */
using Client.Library;
using Engine;

namespace EndToEnd.Tests.Startup;

/// <summary>
/// The harness hooks decide what gets damaged: editPackaged changes the packaged files, editContent
/// the script sources, and beforeHost runs with the harness itself before the host exists.
/// </summary>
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
        // The popup instance exists before it is shown, so the test waits for it to be active in
        // the hierarchy and not just for a non-null instance.
        Assert.True(h.RunUntil(() => popup.SceneObject.ActiveInHierarchy, 5), $"popup active self {popup.SceneObject.ActiveSelf}, parent {popup.Transform.Parent?.SceneObject.Name} {popup.Transform.Parent?.SceneObject.ActiveInHierarchy}, content {popup.Content?.text}");
        h.RunUntil(() => false, 1); // let the popup's opening animation end
        // Not a network failure: the dialog says so in its own words, the raw message stays in the log.
        Assert.Equal("启动失败", popup.Title!.text);
        Assert.Contains("InitOther", popup.Content!.text);
        // The failed launch may have connected already, so only a rise above this count proves
        // that the button started a new launch.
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
            // Puts the error at the top of DoInit's body. If the script no longer held this exact
            // function header, Replace would change nothing and the wait for "boom" would time
            // out.
            File.WriteAllText(path, File.ReadAllText(path).Replace("function DoInit()", "function DoInit()\n    error(\"boom in DoInit\")"));
        });
        h.Start();
        Assert.True(h.RunUntil(() => h.Errors.Any(e => e.Contains("boom in DoInit"))), h.Describe());
        var popup = UIExample.UIBase.CommonPopUpConfirmView.Instance!;
        Assert.True(h.RunUntil(() => popup.SceneObject.ActiveInHierarchy, 5));
        Assert.Equal("启动失败", popup.Title!.text);
        // The player sees the name of the failed step only; the script's own message is found in
        // the log.
        Assert.DoesNotContain("boom", popup.Content!.text);
        Assert.Contains("InitOther", popup.Content.text);
    }

    [Fact]
    public void An_unwritable_data_folder_still_reaches_the_first_screen_with_a_warning()
    {
        // A file where the data folder should be: it cannot be created, even by root.
        using var h = new StartupHarness(beforeHost: x => File.WriteAllText(x.Persistent, "not a folder"));
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.Contains(h.Errors, e => e.Contains($"The data folder {h.Persistent} cannot be written"));
        var popup = UIExample.UIBase.CommonPopUpConfirmView.Instance!;
        // Content may be null, which makes the left side null, and the comparison with true turns
        // that into "not yet".
        Assert.True(h.RunUntil(() => popup.SceneObject.ActiveInHierarchy && popup.Content?.text.Contains("无法写入数据文件夹") == true, 5),
            $"popup: {popup.Content?.text}");
        h.RunUntil(() => false, 1); // let the popup's opening animation end
        var confirm = (RectTransform)popup.Transform.Find("Bg/_btnConfirm")!;
        h.Host.Input.Click(Engine.UI.RectTransformUtility.WorldToScreenPoint(Camera.Main, confirm.TransformPoint(confirm.Rect.center)));
        Assert.True(h.RunUntil(() => !popup.SceneObject.ActiveInHierarchy, 5));
        // The game plays on without its data folder: the login reaches the game server.
        h.ClickFirstScreenButton("_btnLogin");
        Assert.True(h.RunUntil(() => h.Requests.Named("hello").Count > 0), h.Describe());
        // Still a file at the end: start-up has not replaced it with a folder.
        Assert.True(File.Exists(h.Persistent));
    }

    /// <summary>
    /// Null stands for deleting the hint file; the other case overwrites it with text that cannot
    /// be decoded as Base64.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("%% not base64 %%")]
    public void A_missing_or_damaged_packaged_hint_file_is_an_error_and_start_up_goes_on(string? content)
    {
        using var h = new StartupHarness(editPackaged: dir =>
        {
            var path = Path.Combine(dir, "UnzipHint.json");
            if (content is null) File.Delete(path); else File.WriteAllText(path, content);
        });
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.Contains(h.Errors, e => e.Contains("UnzipHint.json"));
    }

    [Fact]
    public void A_missing_entry_script_is_an_error_and_start_up_is_not_done()
    {
        using var h = new StartupHarness(editContent: dir => File.Delete(Path.Combine(dir, "lua", "Core", "Launcher.lua")));
        h.Start();
        Assert.True(h.RunUntil(() => h.Errors.Any(e => e.Contains("Core.Launcher.lua"))), h.Describe());
        // The condition is never true, so this spends a full second, in which a late start would
        // show up before isPlaying is checked.
        h.RunUntil(() => false, 1);
        Assert.False(Launcher.isPlaying);
        Assert.Contains(h.Errors, e => e.Contains("Core.Launcher.lua读取失败"));
        // The start object is still in the scene, so the client has not moved on from it.
        Assert.NotNull(SceneObject.Find("Canvas/start"));
    }
}
