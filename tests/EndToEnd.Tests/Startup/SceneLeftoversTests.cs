using Client.Library;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>What start-up does with objects an earlier run left in the scene.</summary>
public sealed class SceneLeftoversTests : IDisposable
{
    private readonly StartupHarness _h = new();
    public void Dispose() => _h.Dispose();

    [Fact]
    public void An_old_Canvas_is_replaced_and_SuperBlock_loses_its_children_but_keeps_its_catcher()
    {
        _h.Start();
        // The scene "Game" arrives at the end of a frame; the launcher starts in the next one.
        for (int i = 0; i < 10 && SceneObject.Find("SuperBlock") is null; i++) _h.Host.RunFrames(1);
        var superBlock = SceneObject.Find("SuperBlock")!;
        Assert.NotNull(superBlock);
        var oldCanvas = new SceneObject("Canvas", typeof(RectTransform));
        new SceneObject("OldView").Transform.SetParent(oldCanvas.Transform);
        var oldUiRoot = new SceneObject("UIRoot", typeof(RectTransform));
        var oldMask = new SceneObject("LoadingMask", typeof(RectTransform));
        oldMask.Transform.SetParent(superBlock.Transform);
        new SceneObject("Other").Transform.SetParent(superBlock.Transform);

        Assert.True(_h.RunUntil(() => _h.RequestNames.Contains("firstConnect")), _h.Describe());
        Assert.True(oldCanvas == null);
        Assert.True(oldUiRoot == null);
        Assert.True(oldMask == null);
        Assert.Equal(0, superBlock.Transform.ChildCount);
        Assert.NotNull(superBlock.GetComponent<Empty4Raycast>());
        var canvas = SceneObject.Find("Canvas")!;
        Assert.NotSame(oldCanvas, canvas);
        Assert.Equal(new[] { "start" }, canvas.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Single(World.AllObjects(), o => o.Name == "Canvas");

        // The loading mask the root manager builds later lives under the kept catcher.
        Assert.True(_h.RunUntil(() => _h.FirstScreen != null), _h.Describe());
        RootManager.instance.EnableSuperBlock(true);
        Assert.True(superBlock.GetComponent<Empty4Raycast>()!.RaycastTarget);
        RootManager.instance.EnableSuperBlock(false);
    }

    [Fact]
    public void The_warning_hook_is_the_SDK_bridge_until_the_entry_script_ran_whose_globals_stay_in_its_own_table()
    {
        _h.Start();
        Assert.True(_h.RunUntil(() => _h.RequestNames.Contains("getRSAKey")), _h.Describe());
        Assert.Equal(nameof(SDKHelper.ShowWarning), SysDelegate.showWarning!.Method.Name);
        Assert.IsType<SDKHelper>(SysDelegate.showWarning.Target);

        Assert.True(_h.RunUntil(() => _h.FirstScreen != null), _h.Describe());
        Assert.Equal(new ShowWarningDelegate(LuaHelper.showWarning), SysDelegate.showWarning);
        // "DoInit" was defined in the entry script's environment, which read the globals through its fallback.
        Assert.Equal(true, LuaHelper.instance.DoString("return DoInit == nil and Client ~= nil")![0]);
    }
}
