/*
 * Checks the root manager's table of named canvases, its counted input lock, the loading mask and
 * the two glass effects. Setup creates the super block, the object that catches input and parents
 * the mask, before it initialises the manager. Loading messages go through MsgCenter and change
 * both the lock count and the mask count, whereas EnableSuperBlock takes or frees a lock directly.
 * Frames or seconds are then run on the host, because the mask waits on game time and clicks need
 * frames to arrive.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public class RootManagerTests
{
    /// <summary>
    /// The super block has to exist before Init is called on the manager. The caller disposes the
    /// returned host.
    /// </summary>
    private static (ClientHost host, RootManager rm, SceneObject superBlock) Setup()
    {
        var host = new ClientHost();
        var sb = RootManager.CreateSuperBlock();
        var rm = RootManager.instance;
        rm.Init();
        return (host, rm, sb);
    }

    /// <summary>
    /// Returns null while no mask has been made. Tests that run before the first mask therefore
    /// write Mask(sb)?.ActiveSelf ?? false, which treats a missing mask and a hidden one alike.
    /// </summary>
    private static SceneObject? Mask(SceneObject superBlock) => superBlock.Transform.Find("LoadingMask")?.SceneObject;

    /// <summary>
    /// The name is the key: the second call returns the existing canvas and ignores its own layer
    /// argument. Clear destroys the canvas and forgets the name, so the third call makes a new one
    /// and this time "UILayer" takes effect.
    /// </summary>
    [Fact]
    public void CreateCanvasRootTwiceReturnsOneCanvasAndKeepsItsLayer()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        var a = rm.CreateCanvasRoot("PopRoot", "WarnLayer");
        var b = rm.CreateCanvasRoot("PopRoot", "UILayer");
        Assert.Same(a, b);
        Assert.Equal("WarnLayer", b.SortingLayerName);
        Assert.Equal(RenderMode.ScreenSpaceCamera, a.RenderMode);
        Assert.NotNull(a.SceneObject.GetComponent<FrameWork.CanvasScreenFitter>());
        Assert.NotNull(a.SceneObject.GetComponent<CanvasScaler>());
        Assert.Equal("PopRoot", rm.rootCanvasDic[a]);
        rm.Clear();
        Assert.True(a.IsDestroyed);
        var c = rm.CreateCanvasRoot("PopRoot", "UILayer");
        Assert.NotSame(a, c);
        Assert.Equal("UILayer", c.SortingLayerName);
    }

    /// <summary>
    /// The lock is a count, not a switch. Two locks need two releases, so after the first release
    /// the click is still blocked and the counter stays at 1.
    /// </summary>
    [Fact]
    public void InputLockBlocksClicksAndReleasesThem()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        var canvas = UITestKit.Canvas();
        var button = UITestKit.Button(canvas, "b", new Vector2(320, 500), new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        host.Host.RunFrames(1);
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Equal(1, clicks);
        rm.EnableSuperBlock(true);
        rm.EnableSuperBlock(true);
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Equal(1, clicks);
        rm.EnableSuperBlock(false);
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Equal(1, clicks); // one lock is still held
        rm.EnableSuperBlock(false);
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Equal(2, clicks);
        rm.EnableSuperBlock(true);
        // The forced release opens input without a matching EnableSuperBlock(false).
        rm.ForceDisableSuperBlock();
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// Covers both halves of the delay: a long load shows the mask, and a load that ends early must
    /// never flash it.
    /// </summary>
    [Fact]
    public void MaskAppearsAfterTheWaitOnlyWhenNoHideCame()
    {
        var (host, rm, sb) = Setup();
        using var _h = host;
        host.Host.RunFrames(1);
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);
        Assert.Equal(1, rm.LockCount); // input is blocked at once
        // The two steps bracket a wait of about 0.4 s: still hidden at 0.39 s, visible at 0.41 s.
        // Hiding has no delay, so no frame is run before the check that follows the hide message.
        host.Host.Step(0.39);
        Assert.False(Mask(sb)?.ActiveSelf ?? false);
        host.Host.Step(0.02);
        Assert.True(Mask(sb)!.ActiveSelf);
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, false);
        Assert.False(Mask(sb)!.ActiveSelf);
        Assert.Equal(0, rm.LockCount);

        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);
        host.Host.Step(0.2);
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, false);
        // The pending show was cancelled at 0.2 s. Watching 60 single frames would also catch a
        // mask that came up late for just a moment. The mask object exists here because the first
        // half of the test made it, so the lookup cannot be null.
        for (int i = 0; i < 60; i++)
        {
            host.Host.RunFrames(1);
            Assert.False(Mask(sb)!.ActiveSelf);
        }
    }

    /// <summary>
    /// At half time scale 0.7 s of host time is 0.35 s of game time, short of the wait. Another
    /// 0.12 s brings it to 0.82 s, which is 0.41 s of game time, and the mask shows.
    /// </summary>
    [Fact]
    public void MaskFollowsGameTimeNotRealTime()
    {
        var (host, _, sb) = Setup();
        using var _h = host;
        Time.TimeScale = 0.5f;
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);
        host.Host.Step(0.7);
        Assert.False(Mask(sb)?.ActiveSelf ?? false);
        host.Host.Step(0.12);
        Assert.True(Mask(sb)!.ActiveSelf);
    }

    /// <summary>
    /// Two loads overlap and the first ends after 0.1 s. The hide leaves a mask count of one and
    /// shows the mask at once instead of waiting out the rest of the delay. One lock stays held
    /// until the second hide brings both counts to zero.
    /// </summary>
    [Fact]
    public void TwoShowsAndOneHideShowTheMaskAtTheHide()
    {
        var (host, rm, sb) = Setup();
        using var _h = host;
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);
        host.Host.Step(0.1);
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, false);
        Assert.True(Mask(sb)!.ActiveSelf);
        Assert.Equal(1, rm.LockCount);
        host.Host.Step(0.5);
        Assert.True(Mask(sb)!.ActiveSelf);
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, false);
        Assert.False(Mask(sb)!.ActiveSelf);
        Assert.Equal(0, rm.LockCount);
    }

    /// <summary>
    /// Both counts stop at zero. If the surplus hide or release could push the lock count to -1,
    /// the following lock would only bring it back to 0 and the click would get through.
    /// </summary>
    [Fact]
    public void UnbalancedHideLeavesTheNextLockWorking()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        var canvas = UITestKit.Canvas();
        var button = UITestKit.Button(canvas, "b", new Vector2(320, 500), new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, false);
        rm.EnableSuperBlock(false);
        Assert.Equal(0, rm.LockCount);
        Assert.Equal(0, rm.MaskCount);
        rm.EnableSuperBlock(true);
        host.Host.RunFrames(1);
        UITestKit.Click(host.Host, new Vector2(320, 500));
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// The handler expects a bool. With a string the failure surfaces as an error logged by
    /// MsgCenter, not as an exception in the broadcaster, and it must come before either count has
    /// changed.
    /// </summary>
    [Fact]
    public void AMessageThatIsNotABoolIsReportedAndChangesNothing()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, "yes");
        Assert.Contains(host.Errors, e => e.StartsWith("MsgCenter Broadcast Exception!"));
        Assert.Equal(0, rm.LockCount);
        Assert.Equal(0, rm.MaskCount);
    }

    /// <summary>
    /// The component that catches clicks sits on the super block itself, not on a child, so
    /// clearing out the children must not open input. The manager must also notice that its mask
    /// was destroyed and not go on using the dead object.
    /// </summary>
    [Fact]
    public void CatcherOnSuperBlockSurvivesRemovalOfItsChildren()
    {
        var (host, rm, sb) = Setup();
        using var _h = host;
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);
        host.Host.Step(0.5);
        Assert.NotNull(Mask(sb));
        // The copy made by ToArray is needed because destroying a child changes the collection
        // being walked.
        foreach (var child in sb.Transform.Children.ToArray()) EngineObject.DestroyImmediate(child.SceneObject);
        Assert.NotNull(sb.GetComponent<Empty4Raycast>());
        rm.EnableSuperBlock(true);
        Assert.True(sb.GetComponent<Empty4Raycast>()!.RaycastTarget);
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, true);
        host.Host.Step(0.5);
        Assert.True(Mask(sb)!.ActiveSelf); // a new mask was made under the catcher
    }

    /// <summary>
    /// Two canvases have borne the name "PopRoot" and the first is already gone. Removing by the
    /// old canvas must compare the object itself; a lookup by name alone would destroy the live
    /// root.
    /// </summary>
    [Fact]
    public void ARemovalByAnOldCanvasLeavesTheNewRootOfItsName()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        var old = rm.CreateCanvasRoot("PopRoot", "WarnLayer");
        rm.RemoveRootByName(new[] { "PopRoot" });
        var live = rm.CreateCanvasRoot("PopRoot", "WarnLayer");
        rm.RemoveRootByCanvas(old);
        Assert.False(live.IsDestroyed);
        Assert.Same(live, rm.rootNameDic["PopRoot"]);
        Assert.Same(live, rm.CreateCanvasRoot("PopRoot", "WarnLayer"));
        Assert.Single(rm.rootCanvasDic);
        Assert.Single(rm.rootNameDic);
        // Besides the two tables, the scene itself is searched, which would reveal a canvas that
        // was left behind but is no longer listed.
        Assert.Single(EngineObject.FindObjectsOfType<Canvas>(), c => c.SceneObject.Name == "PopRoot");
    }

    /// <summary>
    /// Shows the three ways of removal. RemoveObjByRootName takes one child, the first, and keeps
    /// the root; the other two destroy the root canvas and clear it from both tables.
    /// </summary>
    [Fact]
    public void RemovalsByNameAndCanvas()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        var a = rm.CreateCanvasRoot("A", "UILayer");
        var children = Enumerable.Range(0, 3).Select(i => rm.CreateUIRoot("c" + i)).ToArray();
        foreach (var c in children) c.Transform.SetParent(a.Transform, false);
        // Of three children two remain afterwards, and the unknown name "missing" is passed over
        // without stopping the call.
        rm.RemoveObjByRootName(new[] { "A", "missing" });
        Assert.True(children[0].IsDestroyed);
        Assert.False(children[1].IsDestroyed);
        Assert.Equal(2, a.Transform.ChildCount);

        rm.RemoveRootByName(new[] { "A" });
        Assert.True(a.IsDestroyed);
        Assert.False(rm.rootNameDic.ContainsKey("A"));
        Assert.False(rm.rootCanvasDic.ContainsKey(a)); // both tables stay in step

        var b = rm.CreateCanvasRoot("B", "Default");
        rm.RemoveRootByCanvas(b);
        Assert.True(b.IsDestroyed);
        Assert.False(rm.rootNameDic.ContainsKey("B"));
        Assert.False(rm.rootCanvasDic.ContainsKey(b));
    }

    /// <summary>
    /// Each of the two calls logs the same error, hence the count of 2. A caller that waits for the
    /// callback gets none when the root does not exist.
    /// </summary>
    [Fact]
    public void GlassEffectOnUnknownRootLogsAndSkipsTheCallback()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        bool called = false;
        rm.ShowGlassEffect(true, "Nope", _ => called = true);
        rm.ShowCapGlassEffect(true, "Nope", _ => called = true);
        Assert.False(called);
        Assert.Equal(2, host.Errors.Count(e => e == "没有Nope的canvas存在！"));
    }

    /// <summary>
    /// The effect holds one input lock from the call until its callback, so a missing callback
    /// would leave input blocked. RunUntil gives it up to 1 s and returns false if the time runs
    /// out.
    /// </summary>
    [Fact]
    public void GlassEffectLocksInputUntilTheRendererIsDone()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        rm.CreateCanvasRoot("Main", "UILayer");
        new SceneObject("cam") { Tag = "MainCamera" }.AddComponent<Camera>();
        bool? finished = null;
        rm.ShowGlassEffect(true, "Main", v => finished = v);
        Assert.Equal(1, rm.LockCount);
        Assert.True(host.Host.RunUntil(() => finished is not null, 1));
        Assert.Equal(0, rm.LockCount);
        Assert.True(finished);
        // The result hangs under the root as a child named "Glass" and must be on the UI layer.
        var glass = rm.rootNameDic["Main"].Transform.Find("Glass");
        Assert.NotNull(glass);
        Assert.Equal(LayerMask.NameToLayer("UI"), glass!.SceneObject.Layer);
    }

    /// <summary>
    /// The captured image is a child of the root. It is up after one frame when shown, while hiding
    /// acts within the call, so no frame is run before the check. Each call reports back the flag
    /// it was given.
    /// </summary>
    [Fact]
    public void CaptureGlassShowsAndReleases()
    {
        var (host, rm, _) = Setup();
        using var _h = host;
        var root = rm.CreateCanvasRoot("Main", "UILayer");
        var results = new List<bool>();
        rm.ShowCapGlassEffect(true, "Main", v => results.Add(v));
        host.Host.RunFrames(1);
        var cap = root.Transform.Find("_capturedImage");
        Assert.NotNull(cap);
        Assert.True(cap!.SceneObject.ActiveSelf);
        rm.ShowCapGlassEffect(false, "Main", v => results.Add(v));
        Assert.False(cap.SceneObject.ActiveSelf);
        Assert.Equal(new[] { true, false }, results);
    }
}
