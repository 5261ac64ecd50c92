/*
 * Tests the Utils helpers that act on scene objects, transforms, components, time and routines.
 * Every test case gets its own ClientHost, held in a field and disposed afterwards, so logs and
 * errors start fresh. Child builds the small trees, while Runner supplies a component that can own
 * a routine. Time passes only when a test calls RunFrames, Frame or Step on the host, which makes
 * the expected progress values exact.
 */
using System.Collections;
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Utility;

/// <summary>
/// Carries no behaviour of its own; it hosts routines and serves as the component type that the
/// lookup tests search for.
/// </summary>
public sealed class RoutineRunner : Behaviour { }

/// <summary>
/// Keeps the arguments it was last given, so a test can see what reached the fade object.
/// </summary>
public sealed class FadeReceiver : Behaviour
{
    public string[]? Got;
    public void LoadScene(string[] args) => Got = args;
}

public class UtilsSceneTests : IDisposable
{
    private readonly ClientHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Parents without keeping the world pose, so the child sits at the parent's origin. The active
    /// flag is set after parenting.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// An inactive child is switched on and the walk continues below it, so the grandchild comes on
    /// too. A child that is already active ends the walk, and its inactive grandchild stays off.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SetActiveActivatesInactiveChildrenOnly(bool childActive, bool grandchildStaysOff)
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = Child(root, "child", childActive);
        var grand = Child(child, "grand", false);

        Utils.SetActive(root, true);

        Assert.True(root.ActiveSelf);
        Assert.True(child.ActiveSelf);
        Assert.Equal(!grandchildStaysOff, grand.ActiveSelf);

        Utils.SetActive(root, false);
        Assert.False(root.ActiveSelf);
        // Switching off touches only the root's own flag, so the child still counts as active in
        // itself.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void ActivationHelpersIgnoreAbsentObjects()
    {
        var gone = new SceneObject("gone");
        // The variable still holds a reference after this, so the helpers must recognise a
        // destroyed object as well as null.
        EngineObject.DestroyImmediate(gone);
        Utils.SetActive(gone, true);
        Utils.SetActiveSelf(null, true);
        Utils.SetActiveHierarchy(gone, false);
        Utils.Free(null);
        Utils.Free(gone);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void SetActiveHierarchyAndChildrenActive()
    {
        var root = new SceneObject("root");
        var a = Child(root, "a", false);
        var b = Child(root, "b", false);
        var leaf = Child(a, "leaf");
        root.SetActive(false);

        Utils.SetActiveHierarchy(leaf, true);
        // The call starts at the leaf, yet its ancestors and even the sibling branch b come on.
        Assert.True(root.ActiveSelf && a.ActiveSelf && b.ActiveSelf);

        Utils.SetChildrenActive(root, false);
        Assert.True(root.ActiveSelf);
        Assert.False(a.ActiveSelf || b.ActiveSelf);
    }

    [Fact]
    public void FreeDeactivatesAtOnceAndDestroysAtTheEndOfTheFrame()
    {
        // Two references are kept: FreeAndNull clears "held", while "o" remains to observe the
        // object's state.
        var o = new SceneObject("o");
        SceneObject? held = o;
        Utils.FreeAndNull(ref held);

        Assert.Null(held);
        Assert.False(o.ActiveSelf);
        // Destruction waits for the frame to run; until then the object is merely inactive.
        Assert.False(o.IsDestroyed);
        _host.Host.RunFrames(1);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void SetChildLayerLeavesTheObjectsOwnLayer()
    {
        var root = new SceneObject("root") { Layer = 1 };
        var child = Child(root, "c");
        var grand = Child(child, "g");

        Utils.SetChildLayer(root, 5);
        // The root keeps layer 1 while the change reaches all levels below it; SetLayer then
        // includes the root.
        Assert.Equal((1, 5, 5), (root.Layer, child.Layer, grand.Layer));
        Utils.SetLayer(root, 7);
        Assert.Equal((7, 7, 7), (root.Layer, child.Layer, grand.Layer));
    }

    [Fact]
    public void FindIsDepthFirstPreOrderWithTheRootFirst()
    {
        var root = new SceneObject("x");
        var a = Child(root, "a");
        Child(a, "x");
        var b = Child(root, "b");
        var target = Child(a, "t");
        Child(b, "t");

        // A deeper object is also called "x", but the root is tested before its descendants.
        Assert.Same(root.Transform, Utils.Find(root.Transform, "x"));
        // Both branches hold a "t". The one under a wins because that branch is finished before b
        // is entered, even though b was created earlier.
        Assert.Same(target.Transform, Utils.Find(root.Transform, "t"));
        Assert.Same(b.Transform, Utils.Find(root.Transform, n => n.StartsWith('b')));
        Assert.Null(Utils.Find(root.Transform, "none"));
        Assert.Same(root.Transform, Utils.FindRoot(target.Transform));
        Assert.Null(Utils.FindRoot(null));

        var order = new List<string>();
        Utils.Traverse(root.Transform, t => order.Add(t.SceneObject.Name));
        Assert.Equal(new[] { "x", "a", "x", "t", "b", "t" }, order);
        // A null root yields false here, whereas Find rejects it with an exception.
        Assert.False(Utils.Traverse(null, _ => true));
        Assert.Throws<ArgumentNullException>(() => Utils.Find(null!, "x"));
    }

    [Fact]
    public void PrintTransformLogsTheIndentedTreeAsOneMessage()
    {
        // The braces would break or alter the output if the tree text were used as a format
        // string.
        var root = new SceneObject("root{0}");
        var a = Child(root, "a");
        Child(a, "b");
        Child(root, "c");

        Utils.PrintTransform(root.Transform);

        // Each level adds two spaces, each name ends with a newline, and Single proves there was
        // one log call for the whole tree.
        Assert.Equal("root{0}\n  a\n    b\n  c\n", Assert.Single(_host.Log).Message);
    }

    [Fact]
    public void MakeRelationWritesWorldValuesIntoLocalOnes()
    {
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var son = new SceneObject("s");
        son.Transform.Position = new Vector3(1, 2, 3);

        // Keeping the world pose would give local position ((1 - 10) / 2, 2 / 2, 3 / 2) = (-4.5,
        // 1, 1.5) and scale 0.5. The helper instead copies the old world numbers into the local
        // fields, so the object moves in the world.
        Utils.MakeRelation(son.Transform, parent.Transform);

        Assert.Same(parent.Transform, son.Transform.Parent);
        Assert.True(Utils.Equals(new Vector3(1, 2, 3), son.Transform.LocalPosition));
        Assert.True(Utils.Equals(Vector3.one, son.Transform.LocalScale));
    }

    [Fact]
    public void MakeDirectRelationAndSceneObjectRelation()
    {
        var parent = new SceneObject("p") { Layer = 4 };
        parent.Transform.Position = new Vector3(5, 5, 5);
        var son = new SceneObject("s");
        son.Transform.Position = new Vector3(1, 1, 1);
        var grand = Child(son, "g");

        Utils.MakeDirectRelation(son.Transform, parent.Transform);
        // The old position (1, 1, 1) is discarded, so the son lands exactly on its parent.
        Assert.Equal(Vector3.zero, son.Transform.LocalPosition);
        Assert.Equal(Vector3.one, son.Transform.LocalScale);

        var other = new SceneObject("o");
        Utils.MakeRelation(other, parent, false);
        Assert.Same(parent.Transform, other.Transform.Parent);
        // Keeping the world position would have given (-5, -5, -5) under this parent.
        Assert.Equal(Vector3.zero, other.Transform.LocalPosition);

        var moved = new SceneObject("m");
        moved.Transform.SetParent(son.Transform, false);
        // The new parent's layer spreads through the whole subtree, including "moved", which was
        // attached just before.
        Utils.MakeRelation(son, new SceneObject("q") { Layer = 9 });
        Assert.Equal((9, 9, 9), (son.Layer, grand.Layer, moved.Layer));
    }

    [Fact]
    public void ComponentHelpers()
    {
        var root = new SceneObject("root", typeof(RoutineRunner));
        var child = Child(root, "c");

        // The child lacks the component, so the search has to climb to the root.
        Assert.Same(root.GetComponent<RoutineRunner>(), Utils.FindInParents<RoutineRunner>(child));
        Assert.Null(Utils.FindInParents<FadeReceiver>(child));
        Assert.Null(Utils.FindInParents<RoutineRunner>(null));

        var added = Utils.GetOrAddComponent<RoutineRunner>(child);
        Assert.Same(added, Utils.GetOrAddComponent<RoutineRunner>(child));
    }

    [Fact]
    public void SetTimeScaleScalesTheFixedStepWithoutCompounding()
    {
        var normal = Time.FixedDeltaTime;
        Utils.SetTimeScale(0.5f);
        // Set without a reset in between: a compounding version would reach 0.5 * 0.2 = 0.1 of the
        // normal step instead of 0.2.
        Utils.SetTimeScale(0.2f);
        Assert.Equal(normal * 0.2f, Time.FixedDeltaTime, 6);
        Assert.Equal(0.2f, InternalTime.timeScale);
        Assert.Equal(0.2f, Time.TimeScale);

        Utils.SetTimeScale(1);
        Assert.Equal(normal, Time.FixedDeltaTime);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void AlphaByDeltaTimeIsClamped()
    {
        _host.Host.Frame(0.125);
        // The factor is multiplied by the frame time: 0.125 * 4 = 0.5, while 12.5 is cut to 1 and
        // -0.375 is raised to 0.
        Assert.Equal(0.5f, Utils.AlphaBydeltaTime(4));
        Assert.Equal(1f, Utils.AlphaBydeltaTime(100));
        Assert.Equal(0f, Utils.AlphaBydeltaTime(-3));
    }

    [Theory]
    [InlineData(null, "assert failed.")]
    [InlineData("x > 0", "assert failed x > 0")]
    public void AssertLogsOnlyWhenFalse(string? msg, string expected)
    {
        Utils.Assert(true, msg);
        Utils.Assert(false, msg);
        // Single also proves that the call with a true condition logged nothing.
        Assert.Equal(expected, Assert.Single(_host.Errors));
    }

    [Fact]
    public void LoadSceneSendsNameAndMessageToTheFadeObject()
    {
        // No object carries the FadeScene tag yet, and that is an error rather than a silent skip.
        Assert.Throws<InvalidOperationException>(() => Utils.LoadScene("battle", "go"));

        var fade = new SceneObject("fade", typeof(FadeReceiver)) { Tag = "FadeScene" };
        Utils.LoadScene("battle", "go");
        Assert.Equal(new[] { "battle", "go" }, fade.GetComponent<FadeReceiver>()!.Got);
    }

    private RoutineRunner Runner() => new SceneObject("runner").AddComponent<RoutineRunner>();

    [Fact]
    public void NLerp01ReportsEachStepOnConsecutiveFrames()
    {
        var seen = new List<float>();
        Runner().StartRoutine(Utils.NLerp01(4, p => seen.Add(p))!);
        // Four steps yield five values, i / 4 for i from 0 to 4, one per frame. The sixth frame
        // shows that reporting has stopped.
        _host.Host.RunFrames(6);
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, seen);
        Assert.Null(Utils.NLerp01(-1, _ => { }));
    }

    [Fact]
    public void NLerp01WithZeroStepsReportsTheEndOnce()
    {
        // With zero steps there is no fraction to compute, so only the end value is reported.
        var seen = new List<float>();
        Runner().StartRoutine(Utils.NLerp01(0, p => seen.Add(p))!);
        _host.Host.RunFrames(3);
        Assert.Equal(new[] { 1f }, seen);
    }

    /// <summary>
    /// Quarter-second frames over one second give the first five values. With force01 a final 1 is
    /// reported once time has run past the end, hence the repeated 1. The finish callback is
    /// supplied only in that case.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f }, 1)]
    [InlineData(false, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 0)]
    public void TimeLerp01ReportsProgressAndEndsPastOne(bool force01, float[] expected, int finishes)
    {
        var seen = new List<float>();
        int finished = 0;
        ActionDelegate? onFinish = force01 ? () => finished++ : null;
        Runner().StartRoutine(Utils.TimeLerp01(1, false, p => seen.Add(p), force01, onFinish));
        for (int i = 0; i < 8; i++) _host.Host.Frame(0.25);
        Assert.Equal(expected, seen);
        Assert.Equal(finishes, finished);
    }

    [Fact]
    public void TimeLerp01OnRealTimeIgnoresThePause()
    {
        // A zero scale stops game time, so progress to 0.5 can only come from real time.
        InternalTime.timeScale = 0;
        var seen = new List<float>();
        Runner().StartRoutine(Utils.TimeLerp01(1, true, p => seen.Add(p)));
        _host.Host.Frame(0.5);
        Assert.Equal(new[] { 0f, 0.5f }, seen);
    }

    [Fact]
    public void TimeLerp01WithNoDurationFinishesAtOnceWithOne()
    {
        var seen = new List<float>();
        int finished = 0;
        // No frame is run here: the routine must complete during StartRoutine, before its first
        // wait.
        Runner().StartRoutine(Utils.TimeLerp01(0, false, p => seen.Add(p), true, () => finished++));
        Assert.Equal(new[] { 1f }, seen);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void WaitForCallsOnceAfterScaledGameTime()
    {
        // At half speed one game second takes two host seconds. After 1.9 the game clock is at
        // 0.95, and after 2.1 it is at 1.05, so the call falls between the two steps.
        InternalTime.timeScale = 0.5f;
        int n = 0;
        Utils.WaitFor(Runner(), 1, () => n++);
        _host.Host.Step(1.9);
        Assert.Equal(0, n);
        _host.Host.Step(0.2);
        Assert.Equal(1, n);
        _host.Host.Step(3);
        Assert.Equal(1, n);
    }
}
