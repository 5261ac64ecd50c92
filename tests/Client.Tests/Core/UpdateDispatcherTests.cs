/*
 * Checks UpdateDispatcher, which runs registered actions in rounds and spreads a round over
 * several frames when a time budget runs out. The constructor hooks its step onto the update
 * stream of UniqueBehavior, as the program needs before any action can run. Actions made by Named
 * append their name to _calls, and Frames turns that list into one string per frame, so an
 * expected array reads as a schedule. Slow actions are simulated by advancing the host's manual
 * clock. Later tests cover delayed calls through Invoke, periodic collection requests and the
 * replacement of the per-frame object.
 */
using Assets.Scripts.RxFramework;
using Client.Library;
using Client.Tests.Support;
using Engine;
using R3;

namespace Client.Tests.Core;

public class UpdateDispatcherTests : IDisposable
{
    private readonly ClientHost _host = new();
    private readonly List<string> _calls = new();

    public UpdateDispatcherTests() => Hook();

    public void Dispose() => _host.Dispose();

    private HeadlessHost Host => _host.Host;

    // As start-up does: the dispatcher's step on the per-frame object's update stream.
    private static IDisposable Hook(Action? onCompleted = null) =>
        UniqueBehavior.instance.UpdateObserver.Subscribe(UpdateDispatcher.UpdateObserver, _ =>
        {
            // Runs when the stream completes, not per frame: the second lambda given to Subscribe
            // is R3's completion handler, reached here when the per-frame object is destroyed.
            UpdateDispatcher.OnFrameCompelete();
            onCompleted?.Invoke();
        });

    private Action Named(string name, Action? then = null) => () => { _calls.Add(name); then?.Invoke(); };

    /// <summary>Runs frames and returns what ran in each, joined.</summary>
    private List<string> Frames(int n)
    {
        var perFrame = new List<string>();
        for (int i = 0; i < n; i++)
        {
            // Clearing before the frame keeps each string to that frame's calls; a frame without
            // any yields an empty string.
            _calls.Clear();
            Host.RunFrames(1);
            perFrame.Add(string.Concat(_calls));
        }
        return perFrame;
    }

    [Theory]
    [InlineData(3)]
    public void FrequencyDividesRounds(int frequency)
    {
        UpdateDispatcher.AddListener(Named("A"), 1);
        UpdateDispatcher.AddListener(Named("B"), frequency);
        // Frequency 3 means rounds 1, 4, 7 and so on, and each round fits in one frame here.
        Assert.Equal(new[] { "AB", "A", "A", "AB", "A" }, Frames(5));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    public void FrequencyBelowOneCountsAsOne(int frequency)
    {
        UpdateDispatcher.AddListener(Named("A"), frequency);
        Assert.Equal(new[] { "A", "A", "A" }, Frames(3));
    }

    [Fact]
    public void RoundsWalkRegistrationOrderAlsoAfterRemovals()
    {
        Action a = Named("A"), b = Named("B"), c = Named("C"), d = Named("D");
        foreach (var x in new[] { a, b, c, d }) UpdateDispatcher.AddListener(x, 1);
        UpdateDispatcher.RemoveListener(b);
        UpdateDispatcher.AddListener(b, 1);
        UpdateDispatcher.RemoveListener(a);
        // Re-adding a registered action only changes its frequency, not its place.
        UpdateDispatcher.AddListener(c, 2);

        // Removing b and adding it again puts it last, and a is gone, which leaves C, D, B. C now
        // has frequency 2 and sits out the second round.
        Assert.Equal(new[] { "CDB", "DB", "CDB" }, Frames(3));
    }

    [Fact]
    public void BudgetStopsAFrameAfterThirtyMillisecondsAndTheRoundSpansFrames()
    {
        // Each action costs exactly 20 ms of manual time. The third frame has budget left after
        // the fifth action, yet a new round waits for the next frame.
        foreach (var name in new[] { "1", "2", "3", "4", "5" })
            UpdateDispatcher.AddListener(Named(name, () => Host.ManualClock.Advance(0.020)), 1);

        // Two per frame (the check after the second sees 40 ms), the last alone, then a new round.
        Assert.Equal(new[] { "12", "34", "5", "12" }, Frames(4));
    }

    [Fact]
    public void ActionsTurningSlowAfterFastOnesOvershootTheBudgetByABoundedCount()
    {
        int ran = 0;
        for (int i = 0; i < 300; i++)
        {
            // The first 200 actions cost nothing, so the dispatcher may space out its clock
            // checks. When the slow ones begin, up to MaxCheckInterval - 1 actions beyond the
            // fourth slow one can run before the next check notices.
            bool slow = i >= 200;
            UpdateDispatcher.AddListener(() => { ran++; if (slow) Host.ManualClock.Advance(0.010); }, 1);
        }

        Host.RunFrames(1);

        // Checked after every action the frame would end after the fourth slow one (40 ms).
        Assert.InRange(ran, 204, 204 + UpdateDispatcher.MaxCheckInterval - 1);
        Host.RunFrames(1);
        Assert.True(ran < 300, "a frame of slow actions keeps to the budget");
    }

    [Fact]
    public void OneLongActionRunsAloneEvenBeyondTheBudget()
    {
        UpdateDispatcher.AddListener(Named("slow", () => Host.ManualClock.Advance(0.5)), 1);
        UpdateDispatcher.AddListener(Named("next"), 1);
        // The budget is tested after an action, not before, so a 500 ms action still runs and the
        // round resumes behind it.
        Assert.Equal(new[] { "slow", "next", "slow" }, Frames(3));
    }

    [Fact]
    public void QueuedActionsRunAfterRemovalAndRemoveAll()
    {
        Action b = Named("B"), c = Named("C");
        UpdateDispatcher.AddListener(Named("A", () => Host.ManualClock.Advance(0.040)), 1);
        UpdateDispatcher.AddListener(b, 1);
        UpdateDispatcher.AddListener(c, 1);

        // A uses 40 ms, over the budget of 30, which leaves B and C queued in an open round. The
        // removals below apply to later rounds, so both still run once before the dispatcher falls
        // silent.
        Assert.Equal("A", Frames(1)[0]);
        UpdateDispatcher.RemoveListener(b);
        UpdateDispatcher.RemoveAll();

        Assert.Equal(new[] { "BC", "" }, Frames(2));
        Assert.Equal(0, UpdateDispatcher.ListenerCount);
    }

    [Fact]
    public void ChangesDuringARoundSplitOverFramesCountFromTheNextRound()
    {
        Action b = Named("B"), c = Named("C"), d = Named("D");
        UpdateDispatcher.AddListener(Named("A", () => Host.ManualClock.Advance(0.040)), 1);
        UpdateDispatcher.AddListener(b, 1);
        UpdateDispatcher.AddListener(c, 1);
        Assert.Equal(new[] { "A", "BC", "A" }, Frames(3));

        // Round 1 is half run: C keeps its place in it, D joins from round 2.
        UpdateDispatcher.AddListener(c, 2);
        UpdateDispatcher.AddListener(d, 1);
        // BC closes round 1. A and BCD form round 2, where C is due and D joins; A and BD form
        // round 3, which C skips at its new frequency of 2.
        Assert.Equal(new[] { "BC", "A", "BCD", "A", "BD" }, Frames(5));
    }

    [Fact]
    public void ChangesMadeByAnActionCountFromTheNextRoundEvenWhenTheTableGrows()
    {
        Action c = Named("C");
        bool done = false;
        UpdateDispatcher.AddListener(Named("A", () =>
        {
            if (done) return;
            done = true;
            // C has not run yet in this round, and its removal must not cut it out: the first
            // frame still shows it.
            UpdateDispatcher.RemoveListener(c);
            // Enough to grow the table under the running round.
            for (int i = 0; i < 40; i++) UpdateDispatcher.AddListener(Named(i == 39 ? "N" : ""), 1);
        }), 1);
        UpdateDispatcher.AddListener(Named("B"), 1);
        UpdateDispatcher.AddListener(c, 1);
        UpdateDispatcher.AddListener(Named("D"), 1);

        // The 39 fillers have empty names and leave no trace, so the second round shows just the
        // missing C and the last new action, N, at the end.
        Assert.Equal(new[] { "ABCD", "ABDN" }, Frames(2));
    }

    [Fact]
    public void AStepCalledFromAnActionGoesOnWithTheSameRound()
    {
        bool nested = false;
        UpdateDispatcher.AddListener(Named("A"), 1);
        UpdateDispatcher.AddListener(Named("B", () =>
        {
            if (nested) return;
            nested = true;
            // The inner step runs C and D, and the outer one then finds the round finished. Had it
            // kept its own position, C and D would appear twice. The flag limits the nesting to
            // one call.
            UpdateDispatcher.UpdateObserver(Unit.Default);
        }), 1);
        UpdateDispatcher.AddListener(Named("C"), 1);
        UpdateDispatcher.AddListener(Named("D"), 1);

        Assert.Equal(new[] { "ABCD", "ABCD" }, Frames(2));
    }

    [Fact]
    public void ThrowingActionEndsTheFramesDispatchAndTheRestRunsNextFrame()
    {
        UpdateDispatcher.AddListener(Named("T", () => throw new InvalidOperationException("bad action")), 1);
        UpdateDispatcher.AddListener(Named("B"), 1);

        // The position has moved past T before the exception leaves the step, so the next frame
        // resumes at B instead of repeating T. T fails again in the new round, hence two errors.
        Assert.Equal(new[] { "T", "B", "T" }, Frames(3));
        Assert.Equal(2, _host.Errors.Count(e => e.Contains("bad action")));
    }

    [Fact]
    public void CollectionIsRequestedEveryNinetiethFrame()
    {
        Host.RunFrames(89);
        Assert.Equal(0, EngineRuntime.CollectionRequests);
        Host.RunFrames(1);
        Assert.Equal(1, EngineRuntime.CollectionRequests);
        Host.RunFrames(90);
        Assert.Equal(180, Time.FrameCount);
        Assert.Equal(2, EngineRuntime.CollectionRequests);
    }

    [Fact]
    public void ThrowingActionSkipsThatFramesCollection()
    {
        Host.RunFrames(89);
        UpdateDispatcher.AddListener(() => throw new InvalidOperationException("x"), 1);
        Host.RunFrames(1);
        // This is the ninetieth frame, but the request comes after the actions within the step, so
        // the exception prevents it.
        Assert.Equal(0, EngineRuntime.CollectionRequests);
    }

    [Theory]
    [InlineData(false, 1.9, 2.1)]
    [InlineData(true, 0.9, 1.1)]
    public void InvokeWaitsOnGameOrRealTime(bool realTime, double before, double after)
    {
        // At half speed one second of game time takes two real seconds, while the real-time
        // variant still takes one. The bounds lie 0.1 s either side of each.
        InternalTime.timeScale = 0.5f;
        int n = 0;
        UpdateDispatcher.Invoke(() => n++, 1.0f, realTime);

        Host.Step(before);
        Assert.Equal(0, n);
        Host.Step(after - before);
        Assert.Equal(1, n);
        Host.Step(2);
        Assert.Equal(1, n);
        // Invoke registers a listener for the wait, which must be gone after the call.
        Assert.Equal(0, UpdateDispatcher.ListenerCount);
    }

    [Fact]
    public void InvokeWithNoDelayCallsInTheFirstRound()
    {
        int n = 0;
        UpdateDispatcher.Invoke(() => n++, 0, false);
        Host.RunFrames(1);
        Assert.Equal(1, n);
    }

    [Fact]
    public void ThrowingInvokedCallbackRunsOnceNotEveryFrame()
    {
        int n = 0;
        UpdateDispatcher.Invoke(() => { n++; throw new InvalidOperationException("once"); }, 0, false);
        // The listener is removed even though its callback throws; otherwise ten frames would give
        // ten calls and ten errors.
        Host.RunFrames(10);

        Assert.Equal(1, n);
        Assert.Single(_host.Errors, e => e.Contains("once"));
        Assert.Equal(0, UpdateDispatcher.ListenerCount);
    }

    [Fact]
    public void CancelInvokeCancelsEveryPendingCallOfThatAction()
    {
        int f = 0, g = 0;
        // Held in variables so that CancelInvoke receives the same delegate that was scheduled.
        Action fa = () => f++, ga = () => g++;
        UpdateDispatcher.Invoke(fa, 2, true);
        UpdateDispatcher.Invoke(fa, 1, true);
        UpdateDispatcher.Invoke(ga, 1, true);
        Host.Step(0.5);

        // Both calls of fa are pending, due at 1 s and 2 s, and both go, while ga on the same
        // delay still runs.
        UpdateDispatcher.CancelInvoke(fa);
        Host.Step(3);

        Assert.Equal(0, f);
        Assert.Equal(1, g);
    }

    [Fact]
    public void TwoInvokesOfOneActionCallItTwice()
    {
        int n = 0;
        Action f = () => n++;
        UpdateDispatcher.Invoke(f, 0.5f, false);
        // AddListener merges repeated registrations of one action, but two Invoke calls stay
        // separate even for the same delegate and delay.
        UpdateDispatcher.Invoke(f, 0.5f, false);
        Host.Step(1);
        Assert.Equal(2, n);
    }

    [Fact]
    public void InvokeOfNothingLogsAndRegistersNothing()
    {
        UpdateDispatcher.Invoke(null!, 1, false);
        Assert.Equal("调用了空方法", Assert.Single(_host.Errors));
        Assert.Equal(0, UpdateDispatcher.ListenerCount);
    }

    [Fact]
    public void ReplacingThePerFrameObjectLeavesExactlyOneSubscription()
    {
        int ticks = 0, completions = 0;
        UpdateDispatcher.RemoveAll();
        UniqueBehavior.Init();
        // This frame destroys the object that the constructor hooked, so the Hook below starts on
        // the new one alone.
        Host.RunFrames(1);
        Hook(() => completions++);
        var old = UniqueBehavior.instance;
        UpdateDispatcher.AddListener(() => ticks++, 1);

        // The relaunch replaces the object within a frame, as the start-up chain does.
        IDisposable? once = null;
        once = EngineLoop.AddHandler(FramePhase.Update, () =>
        {
            // Disposing itself first keeps the handler from relaunching again in later frames.
            once!.Dispose();
            UniqueBehavior.Init();
            Hook();
        });
        Host.RunFrames(1);
        // A destroyed engine object converts to false although the reference is not null.
        Assert.False(old);
        Assert.Equal(1, completions);

        ticks = 0;
        Host.RunFrames(5);
        // The listener survives the replacement and runs once a frame; a leftover second
        // subscription would step the dispatcher twice and give 10.
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void PerFrameObjectIsNamedAndSurvivesSceneLoads()
    {
        var u = UniqueBehavior.instance;
        bool destroyed = false;
        u.OnDestroyObserver.Subscribe(_ => destroyed = true);
        SceneManager.Register("next", () => { });
        SceneManager.LoadScene("next");

        Assert.Equal("UniqueBehavior", u.SceneObject.Name);
        Assert.Same(u, UniqueBehavior.instance);

        UniqueBehavior.Init();
        Assert.NotSame(u, UniqueBehavior.instance);
        // Init swaps the instance at once, but the old object's destruction is signalled only when
        // a frame runs.
        Assert.False(destroyed);
        Host.RunFrames(1);
        Assert.True(destroyed);
    }
}
