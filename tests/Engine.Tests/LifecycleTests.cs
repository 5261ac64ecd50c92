/*
 * Drives small Behaviour subclasses through a headless host and checks which callbacks run, in
 * what order, and how objects are destroyed, found, replaced and shut down. Probe appends each
 * callback's name to the static Calls list, which tests compare with an expected sequence, while
 * Thrower and AsyncStarter fail on purpose so that the resulting log entries can be examined. A
 * field initialiser builds the host before a test creates its objects, and Dispose ends it. Tests
 * advance frames explicitly, so an assertion placed before RunFrames sees immediate effects, and
 * one placed after it sees deferred ones.
 */
using Engine;

namespace Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });
    /// <summary>
    /// Static because AddComponent creates the Probe, which holds no reference to the test
    /// instance. xUnit runs the tests of one class one after another, so they can share the list
    /// without a lock.
    /// </summary>
    private static readonly List<string> Calls = new();

    /// <summary>
    /// xUnit makes a new instance for each test but the static list stays, so without this clear a
    /// test would also compare entries left by the one before.
    /// </summary>
    public LifecycleTests() => Calls.Clear();
    public void Dispose() => _host.Dispose();

    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// AddComponent on an active object runs Awake and OnEnable before it returns, so a prefix
        /// set on its result is missing from those two entries.
        /// </summary>
        public string Tag2 = "";
        protected override void Awake() => Calls.Add($"{Tag2}Awake");
        protected override void OnEnable() => Calls.Add($"{Tag2}OnEnable");
        protected override void Start() => Calls.Add($"{Tag2}Start");
        protected override void Update() => Calls.Add($"{Tag2}Update");
        protected override void LateUpdate() => Calls.Add($"{Tag2}LateUpdate");
        protected override void OnDisable() => Calls.Add($"{Tag2}OnDisable");
        /// <summary>
        /// The object's name is added so that a parent's destruction can be told from its child's;
        /// it must still be readable during the callback.
        /// </summary>
        protected override void OnDestroy() => Calls.Add($"{Tag2}OnDestroy:{SceneObject.Name}");
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Raised before the throw, so a count of 3 after three frames shows that the component is
        /// still updated after it has failed.
        /// </summary>
        public int Updates;
        protected override void Update() { Updates++; throw new InvalidOperationException("boom"); }
    }

    private sealed class AsyncStarter : Behaviour
    {
        protected override async Task? StartAsync()
        {
            // Puts the failure in a later frame, when StartAsync has already returned an
            // unfinished task; the host must notice the fault when that task ends.
            await Frames.Next();
            throw new InvalidOperationException("async start failed");
        }
    }

    [Fact]
    public void Awake_runs_inside_AddComponent_and_Start_before_first_Update()
    {
        var go = new SceneObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, Calls);
        _host.RunFrames(2);
        // Start appears once and the other two once per frame: 2 entries from AddComponent, 1
        // Start and 2 x 2 frame callbacks make 7.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate" }, Calls);
    }

    [Fact]
    public void Inactive_object_defers_Awake_until_activated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // Must come after the child is attached to the inactive parent; on an active object Awake
        // would run right here and the list would not be empty.
        child.AddComponent<Probe>();
        Assert.Empty(Calls);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, Calls);
        parent.SetActive(false);
        Assert.Equal("OnDisable", Calls[^1]);
    }

    [Fact]
    public void Destroyed_objects_compare_equal_to_null_and_deferred_destroy_waits_for_frame_end()
    {
        var go = new SceneObject("x");
        var p = go.AddComponent<Probe>();
        EngineObject.Destroy(go);
        // Destroy only marks the object until the frame ends, so it still compares as alive here.
        Assert.True(go != null);
        _host.RunFrames(1);
        // The variable still holds a reference; the overloaded == reports a destroyed object as
        // null. Assert.Null would test the reference itself and fail.
        Assert.True(go == null);
        Assert.False(go);
        Assert.True(p == null);
        Assert.Contains("OnDestroy:x", Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_each_with_its_callback()
    {
        var root = new SceneObject("root");
        root.AddComponent<Probe>();
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Probe>();
        // No frame is run in this test, so both callbacks must come from within this call. Their
        // order relative to each other is not checked.
        EngineObject.DestroyImmediate(root);
        Assert.Contains("OnDestroy:root", Calls);
        Assert.Contains("OnDestroy:child", Calls);
        Assert.True(child == null);
        Assert.DoesNotContain(root, World.Roots);
    }

    [Fact]
    public void Exception_in_one_callback_is_logged_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Type == LogType.Error) errors.Add(e.Message); }
        // The event outlives the test, so the finally block has to remove the handler or it would
        // go on collecting entries from later tests.
        EngineLog.LogMessage += OnLog;
        try
        {
            var t = new SceneObject("t").AddComponent<Thrower>();
            new SceneObject("p").AddComponent<Probe>();
            _host.RunFrames(3);
            Assert.Equal(3, t.Updates);
            // The comparison is exact, so LateUpdate entries are not counted. A frame cut short by
            // the exception could leave this below 3.
            Assert.Equal(3, Calls.Count(c => c == "Update"));
            Assert.Equal(3, errors.Count(e => e.Contains("boom")));
        }
        finally { EngineLog.LogMessage -= OnLog; }
    }

    [Fact]
    public void Failure_of_async_start_is_logged()
    {
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Type == LogType.Error) errors.Add(e.Message); }
        EngineLog.LogMessage += OnLog;
        try
        {
            new SceneObject("s").AddComponent<AsyncStarter>();
            _host.RunFrames(3);
            Assert.Contains(errors, e => e.Contains("async start failed"));
        }
        finally { EngineLog.LogMessage -= OnLog; }
    }

    [Fact]
    public void Find_by_name_and_path_and_components_in_children()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.SetParent(a.Transform);
        var c = new SceneObject("c");
        c.Transform.SetParent(b.Transform);
        c.AddComponent<Probe>();
        Assert.Same(c, SceneObject.Find("a/b/c"));
        // A path may begin at any level of the hierarchy, but a leading slash ties it to a root,
        // so "/b/c" finds nothing because b has a parent.
        Assert.Same(c, SceneObject.Find("b/c"));
        Assert.Null(SceneObject.Find("/b/c"));
        Assert.Same(b, SceneObject.Find("b"));
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        // This makes c inactive in the hierarchy too. The global searches then skip it, while the
        // lookup relative to a transform still reaches it.
        b.SetActive(false);
        Assert.Null(SceneObject.Find("a/b/c"));
        Assert.Same(c.Transform, a.Transform.Find("b/c"));
        Assert.Empty(a.GetComponentsInChildren<Probe>());
        Assert.Single(a.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_those_marked_to_survive()
    {
        SceneManager.Register("Next", () => new SceneObject("fromScene"));
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var gone = new SceneObject("gone");
        SceneManager.LoadScene("Next");
        Assert.True(kept);
        Assert.False(gone);
        Assert.NotNull(SceneObject.Find("fromScene"));
        Assert.Equal("Next", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Adding_a_rect_transform_keeps_hierarchy()
    {
        var parent = new SceneObject("p");
        var go = new SceneObject("ui");
        go.Transform.SetParent(parent.Transform);
        // The new component takes the place of the object's Transform, so parent link and child
        // index must carry over to it.
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.Transform);
        Assert.Same(parent.Transform, rt.Parent);
        Assert.Same(rt, parent.Transform.GetChild(0));
    }
}

public sealed class QuitTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });
    public void Dispose() => _host.Dispose();

    private sealed class LastWords : Behaviour
    {
        public int FramesAfterQuit;
        public bool Done;
        protected override void OnApplicationQuit() => Application.DelayQuit(() => Done, TimeSpan.FromSeconds(1));
        /// <summary>
        /// Frames before the quit stop at the first operand and are not counted. The third frame
        /// after it sets Done, which meets the condition given to DelayQuit.
        /// </summary>
        protected override void Update() { if (Application.IsQuitting && ++FramesAfterQuit == 3) Done = true; }
    }

    [Fact]
    public void Quit_keeps_running_frames_until_the_last_work_is_done()
    {
        var w = new SceneObject("w").AddComponent<LastWords>();
        _host.RunFrames(2);
        _host.RunQuit();
        Assert.True(w.Done);
        // Exactly 3: the two earlier frames do not count, and no further Update may run once Done
        // is true.
        Assert.Equal(3, w.FramesAfterQuit);
    }
}
