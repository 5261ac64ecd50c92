using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Core;

public class MsgCenterTests : IDisposable
{
    private const int Id = 1000;
    private readonly ClientHost _host = new();
    private readonly List<string> _calls = new();

    public void Dispose() => _host.Dispose();

    private MsgAction Named(string name, Action? then = null) => _ => { _calls.Add(name); then?.Invoke(); };

    [Fact]
    public void ListenersRunLastSubscribedFirstWithThePayload()
    {
        object? seen = null;
        MsgCenter.Subscribe(Id, Named("A"));
        MsgCenter.Subscribe(Id, Named("B"));
        MsgCenter.Subscribe(Id, o => { seen = o; _calls.Add("C"); });

        MsgCenter.Broadcast(Id, "payload");

        Assert.Equal(new[] { "C", "B", "A" }, _calls);
        Assert.Equal("payload", seen);
    }

    [Fact]
    public void SubscribingTheSameListenerTwiceKeepsOneEntry()
    {
        var a = Named("A");
        MsgCenter.Subscribe(Id, a);
        MsgCenter.Subscribe(Id, a);
        MsgCenter.Broadcast(Id, null);
        Assert.Equal(new[] { "A" }, _calls);

        MsgCenter.Unsubscribe(Id, a);
        MsgCenter.Broadcast(Id, null);
        Assert.Single(_calls);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndTheNextStillRuns()
    {
        MsgCenter.Subscribe(Id, Named("A"));
        MsgCenter.Subscribe(Id, _ => throw new InvalidOperationException("boom"));

        MsgCenter.Broadcast(Id, null);

        Assert.Equal(new[] { "A" }, _calls);
        Assert.Equal("MsgCenter Broadcast Exception! boom", Assert.Single(_host.Errors));
    }

    [Fact]
    public void AfterClearNobodyIsCalledAndNewSubscriptionsWork()
    {
        MsgCenter.Subscribe(Id, Named("A"));
        MsgCenter.instance.Clear();
        MsgCenter.Broadcast(Id, null);
        Assert.Empty(_calls);

        MsgCenter.Subscribe(Id, Named("B"));
        MsgCenter.Broadcast(Id, null);
        Assert.Equal(new[] { "B" }, _calls);
    }

    [Fact]
    public void BroadcastWithoutListenersIsHarmless()
    {
        MsgCenter.Broadcast(SysMsgDef.Notify_Showloading, false);
        MsgCenter.Unsubscribe(SysMsgDef.Notify_Showloading, Named("A"));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void AfterTheBusIsDestroyedNothingHappensAndNoNewObjectIsMade()
    {
        MsgCenter.Subscribe(Id, Named("A"));
        EngineObject.DestroyImmediate(MsgCenter.instance.SceneObject);

        MsgCenter.Subscribe(Id, Named("B"));
        MsgCenter.Broadcast(Id, null);

        Assert.Empty(_calls);
        Assert.False(MsgCenter.Instanced);
        Assert.Null(SceneObject.Find("__MsgCenter"));
    }

    [Fact]
    public void DestroyingAStrayBusComponentLeavesTheLiveBusWorking()
    {
        MsgCenter.Subscribe(Id, Named("A"));
        var stray = new SceneObject("stray").AddComponent<MsgCenter>();
        EngineObject.DestroyImmediate(stray.SceneObject);

        MsgCenter.Broadcast(Id, null);

        Assert.Equal(new[] { "A" }, _calls);
    }

    public static TheoryData<string, string[]> Reentrancy => new()
    {
        // B removes A, which has not run yet: A is skipped, nobody runs twice.
        { "B unsubscribes A", new[] { "C", "B" } },
        // B removes C, which already ran.
        { "B unsubscribes C", new[] { "C", "B", "A" } },
        { "C unsubscribes itself", new[] { "C", "B", "A" } },
        { "C clears the bus", new[] { "C" } },
        { "C subscribes D", new[] { "C", "B", "A" } },
    };

    [Theory]
    [MemberData(nameof(Reentrancy))]
    public void ListenersChangingTheBusDuringABroadcastRunEachAtMostOnce(string scenario, string[] expected)
    {
        MsgAction a = null!, b = null!, c = null!;
        var d = Named("D");
        Action? bThen = scenario switch
        {
            "B unsubscribes A" => () => MsgCenter.Unsubscribe(Id, a),
            "B unsubscribes C" => () => MsgCenter.Unsubscribe(Id, c),
            _ => null,
        };
        Action? cThen = scenario switch
        {
            "C unsubscribes itself" => () => MsgCenter.Unsubscribe(Id, c),
            "C clears the bus" => () => MsgCenter.instance.Clear(),
            "C subscribes D" => () => MsgCenter.Subscribe(Id, d),
            _ => null,
        };
        a = Named("A");
        b = Named("B", bThen);
        c = Named("C", cThen);
        MsgCenter.Subscribe(Id, a);
        MsgCenter.Subscribe(Id, b);
        MsgCenter.Subscribe(Id, c);

        MsgCenter.Broadcast(Id, null);

        Assert.Equal(expected, _calls);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void ListenerSubscribedDuringABroadcastHearsTheNextOne()
    {
        var d = Named("D");
        MsgCenter.Subscribe(Id, Named("A", () => MsgCenter.Subscribe(Id, d)));
        MsgCenter.Broadcast(Id, null);
        MsgCenter.Broadcast(Id, null);
        Assert.Equal(new[] { "A", "D", "A" }, _calls);
    }

    [Fact]
    public void NestedBroadcastOfAnotherIdRunsInsideTheOuterOne()
    {
        MsgCenter.Subscribe(Id + 1, Named("inner"));
        MsgCenter.Subscribe(Id, Named("A"));
        MsgCenter.Subscribe(Id, Named("B", () => MsgCenter.Broadcast(Id + 1, null)));
        MsgCenter.Broadcast(Id, null);
        Assert.Equal(new[] { "B", "inner", "A" }, _calls);
    }
}
