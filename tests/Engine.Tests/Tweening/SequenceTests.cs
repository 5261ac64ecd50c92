/*
 * Checks how a sequence places tweens, intervals and callbacks on one timeline and plays them as a
 * unit. Each test builds a sequence, advances the headless host by a chosen number of seconds, and
 * compares box values and logged callbacks with hand-computed ones. xUnit creates a new instance
 * per test, so the host is created before and disposed after each one.
 */
using Engine;

namespace Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A class, so the getter and setter lambdas and the test all see the same field.
    /// </summary>
    private sealed class Box { public float V; }

    /// <summary>
    /// Linear easing makes the expected value plain arithmetic: start + (end - start) * elapsed /
    /// duration.
    /// </summary>
    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tween.To(() => box.V, v => box.V = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Appends_inserts_intervals_and_callbacks_run_in_time_order()
    {
        Box a = new(), b = new();
        var log = new List<string>();
        var s = Sequence.Create();
        s.Append(Linear(a, 10, 1).OnStart(() => log.Add("a start")).OnComplete(() => log.Add("a done")));
        s.AppendInterval(0.5f);
        s.AppendCallback(() => log.Add("after interval"));
        // Insert uses an absolute time: b runs from 0.5 to 0.75, beside a, and does not lengthen
        // the sequence.
        s.Insert(0.5f, Linear(b, 4, 0.25f).OnStart(() => log.Add("b start")).OnComplete(() => log.Add("b done")));
        s.InsertCallback(0.25f, () => log.Add("at 0.25"));
        s.PrependCallback(() => log.Add("first"));
        s.OnComplete(() => log.Add("sequence done"));
        // One second for a plus the 0.5 interval; callbacks take no time, so the prepended one
        // shifts nothing.
        Assert.Equal(1.5f, s.Duration);

        _host.Step(0.6);
        Assert.Equal(6f, a.V, 2);
        // b is 0.1 into its 0.25 seconds: 4 * 0.4 = 1.6.
        Assert.Equal(1.6f, b.V, 1);
        // Runs past the end at 1.5, so all remaining events fall in this one call and must still
        // come out by time: 0.75, 1, 1.5.
        _host.Step(1);
        Assert.Equal(new[] { "first", "a start", "at 0.25", "b start", "b done", "a done", "after interval", "sequence done" }, log);
        Assert.Equal(10f, a.V);
        Assert.Equal(4f, b.V);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void Nested_tweens_take_their_start_value_when_reached()
    {
        var box = new Box();
        var s = Sequence.Create();
        s.Append(Linear(box, 10, 1));
        s.Append(Linear(box, 0, 1));
        _host.Step(1.5);
        // The second tween is half done and runs from 10 to 0. Had it read its start when
        // appended, it would go from 0 to 0 and give 0.
        Assert.Equal(5f, box.V, 3);
        _host.Step(0.5);
        Assert.Equal(0f, box.V);
    }

    [Fact]
    public void Join_and_prepend_place_tweens_and_nested_tweens_obey_only_their_sequence()
    {
        Box a = new(), b = new(), c = new();
        var s = Sequence.Create();
        var ta = Linear(a, 1, 1);
        // Join starts b together with a; Prepend then pushes both back by 0.5, so c fills 0 to 0.5
        // and the others 0.5 to 1.5.
        s.Append(ta).Join(Linear(b, 1, 1)).Prepend(Linear(c, 1, 0.5f));
        Assert.Equal(1.5f, s.Duration);
        ta.Kill(); // nested: ignored
        _host.Step(0.5);
        Assert.Equal((1f, 0f, 0f), (c.V, a.V, b.V));
        _host.Step(0.5);
        Assert.Equal(0.5f, a.V, 3);
        Assert.Equal(0.5f, b.V, 3);
        // Nested tweens are absent from the active list; only the sequence that drives them is in
        // it.
        Assert.Equal(new Tween[] { s }, Tween.ActiveTweens);
    }

    [Fact]
    public void Restart_loops_rewind_the_children_and_run_callbacks_each_loop()
    {
        var box = new Box();
        int calls = 0, steps = 0;
        var s = Sequence.Create();
        s.Append(Linear(box, 10, 1)).AppendCallback(() => calls++).SetLoops(3).OnStepComplete(() => steps++);
        _host.Step(1.5);
        // Half a second into the second loop, the box has been rewound to 0 and climbed to 5
        // again.
        Assert.Equal(5f, box.V, 3);
        Assert.Equal(1, calls);
        _host.Step(1.5);
        Assert.Equal((3, 10f), (calls, box.V));
        Assert.Equal(3, steps);
    }

    [Fact]
    public void Yoyo_sequences_play_back_through_callbacks()
    {
        var box = new Box();
        var log = new List<string>();
        var s = Sequence.Create();
        s.InsertCallback(0, () => log.Add("0")).Append(Linear(box, 10, 1)).InsertCallback(0.5f, () => log.Add("0.5")).SetLoops(2, LoopType.Yoyo);
        // The second loop is 0.25 in and running backwards, so the box is at 10 * 0.75 = 7.5. The
        // log ends up mirrored, since both callbacks are crossed again on the way back.
        _host.Step(1.25);
        Assert.Equal(7.5f, box.V, 3);
        _host.Step(0.75);
        Assert.Equal(0f, box.V);
        Assert.Equal(new[] { "0", "0.5", "0.5", "0" }, log);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_runs_the_rest_in_order()
    {
        var box = new Box();
        var log = new List<string>();
        var s = Sequence.Create();
        s.Append(Linear(box, 10, 1)).AppendCallback(() => log.Add("cb")).OnComplete(() => log.Add("done"));
        _host.Step(0.25);
        s.Kill(complete: true);
        // Completion plays out the remaining 0.75 seconds, so the trailing callback comes before
        // the sequence's own completion.
        Assert.Equal(new[] { "cb", "done" }, log);
        Assert.Equal(10f, box.V);

        var box2 = new Box();
        var s2 = Sequence.Create();
        int cb2 = 0;
        s2.Append(Linear(box2, 10, 1)).AppendCallback(() => cb2++);
        _host.Step(0.25);
        s2.Kill();
        _host.Step(1);
        Assert.Equal(0, cb2);
        // A plain kill freezes the box at a quarter of the way and drops the callback that lay
        // ahead.
        Assert.Equal(2.5f, box2.V, 3);
    }

    [Fact]
    public void Adding_a_tween_twice_or_a_sequence_to_itself_fails()
    {
        var s = Sequence.Create();
        var t = Tween.To(() => 0f, _ => { }, 1f, 1);
        s.Append(t);
        // The first Append gave t to s, so a second sequence must refuse it.
        Assert.Throws<InvalidOperationException>(() => Sequence.Create().Append(t));
        Assert.Throws<InvalidOperationException>(() => s.Append(s));
    }
}
