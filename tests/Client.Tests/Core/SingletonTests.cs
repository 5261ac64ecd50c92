/*
 * Checks the lifetime rules of the two singleton bases, SingletonBehaviour for scene components
 * and SingletonScriptable for data objects. The small subclasses count their creation hooks in
 * static fields, which lets a test tell a reused instance from a new one. SingletonTests opens a
 * ClientHost per test and disposes it afterwards, but the static counters outlive it, so a test
 * that expects an exact count needs a reset or sole use of the type.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Core;

public sealed class CountingManager : SingletonBehaviour<CountingManager>
{
    public static int Awakes;
    protected override void AfterAwake() => Awakes++;
}

public sealed class SelfReadingManager : SingletonBehaviour<SelfReadingManager>
{
    public static SelfReadingManager? SeenInAwake;
    public static int Awakes;
    protected override void AfterAwake()
    {
        Awakes++;
        // Reads the property while the first access is still creating this object, so the getter
        // is re-entered; it must answer null and log rather than create again.
        SeenInAwake = instance;
    }
}

public sealed class CountingData : SingletonScriptable<CountingData>
{
    public static int Creates;
    protected override void AfterCreate() => Creates++;
    protected override void OnDestroy() { }
}

public class SingletonTests : IDisposable
{
    private readonly ClientHost _host = new();

    /// <summary>
    /// Awakes is static and would otherwise carry counts over from earlier tests.
    /// </summary>
    public SingletonTests() => CountingManager.Awakes = 0;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void FirstAccessCreatesNamedObjectThatSurvivesSceneLoads()
    {
        SceneManager.Register("other", () => new SceneObject("scenery"));
        var a = CountingManager.instance;
        Assert.Equal("__CountingManager", a.SceneObject.Name);
        Assert.True(CountingManager.Instanced);

        SceneManager.LoadScene("other");

        Assert.True(a);
        Assert.Same(a, CountingManager.instance);
        Assert.Equal(1, CountingManager.Awakes);
    }

    [Fact]
    public void AfterDestructionNextAccessCreatesFreshInstance()
    {
        var a = CountingManager.instance;
        EngineObject.Destroy(a.SceneObject);
        // Destroy takes effect when a frame runs, so Instanced is checked after one.
        _host.Host.RunFrames(1);

        Assert.False(CountingManager.Instanced);
        var b = CountingManager.instance;
        Assert.NotSame(a, b);
        Assert.True(b);
        Assert.Equal(2, CountingManager.Awakes);
    }

    [Fact]
    public void DestroyingStrayDuplicateKeepsLiveInstance()
    {
        var live = CountingManager.instance;
        // Adding the component directly bypasses the instance property; the hook still runs for
        // it, which is why Awakes ends at 2.
        var stray = new SceneObject("stray").AddComponent<CountingManager>();

        Assert.Contains("Multi objects of singleton behaviour type Client.Tests.Core.CountingManager has been created.Count:2", _host.Errors);
        Assert.NotSame(live, stray);
        Assert.Same(live, CountingManager.instance);

        EngineObject.DestroyImmediate(stray.SceneObject);

        Assert.True(CountingManager.Instanced);
        Assert.Same(live, CountingManager.instance);
        Assert.Equal(2, CountingManager.Awakes);
    }

    [Fact]
    public void AfterAwakeReadingOwnInstanceLogsErrorInsteadOfRecursing()
    {
        // The constructor resets the counter of CountingManager, not this one.
        SelfReadingManager.Awakes = 0;
        var m = SelfReadingManager.instance;

        Assert.True(m);
        Assert.Null(SelfReadingManager.SeenInAwake);
        Assert.Equal(1, SelfReadingManager.Awakes);
        Assert.Contains(_host.Errors, e => e.Contains("SelfReadingManager.instance read while it is being created"));
        Assert.Same(m, SelfReadingManager.instance);
    }

    [Fact]
    public void ScriptableInitTwiceCreatesOneInstance()
    {
        CountingData.Init();
        var first = CountingData.instance;
        CountingData.Init();

        Assert.Same(first, CountingData.instance);
        // Creates is not reset anywhere, so the 1 holds while no other test creates CountingData.
        Assert.Equal(1, CountingData.Creates);
    }
}
