/*
 * Exercises single tweens through their whole life: start, delay, loops, pausing, rewinding,
 * completion and killing, by handle, by target and for all at once. The tests advance the headless
 * host by exact seconds and read the tweened field back, mostly with linear easing so the expected
 * numbers follow from elapsed time. The list of active tweens and the time settings are static, so
 * each test gets its own host and disposes it.
 */
using Engine;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The getter is passed instead of a value because the start is read later, when the tween
    /// begins.
    /// </summary>
    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tween.To(() => box.V, v => box.V = v, end, duration).SetEase(Ease.Linear);

    private sealed class Box { public float V; }

    [Fact]
    public void A_float_tween_reaches_its_end_completes_once_and_is_killed()
    {
        var box = new Box();
        int completes = 0, kills = 0;
        var t = Linear(box, 10, 1).OnComplete(() => completes++).OnKill(() => kills++);
        _host.Step(0.5);
        Assert.Equal(5f, box.V, 3);
        Assert.True(t.IsPlaying);
        _host.Step(0.5);
        Assert.Equal(10f, box.V);
        // An extra second after the end shows that neither callback fires again and the tween has
        // left the active list.
        _host.Step(1);
        Assert.Equal(1, completes);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
        Assert.DoesNotContain(t, Tween.ActiveTweens);
    }

    [Fact]
    public void Ints_longs_vectors_and_colours_tween_between_start_and_end()
    {
        int i = 0; long l = 100; var v2 = Vector2.zero; var v3 = Vector3.zero; var c = Color.black;
        Tween.To(() => i, x => i = x, 10, 1).SetEase(Ease.Linear);
        // The long literal picks the long overload; halfway from 100 to 300 is 200.
        Tween.To(() => l, x => l = x, 300L, 1).SetEase(Ease.Linear);
        Tween.To(() => v2, x => v2 = x, new Vector2(2, 4), 1).SetEase(Ease.Linear);
        Tween.To(() => v3, x => v3 = x, new Vector3(2, 4, 6), 1).SetEase(Ease.Linear);
        Tween.To(() => c, x => c = x, Color.white, 1).SetEase(Ease.Linear);
        _host.Step(0.5);
        Assert.Equal(5, i);
        Assert.Equal(200L, l);
        Assert.Equal(1f, v2.x, 3); Assert.Equal(2f, v2.y, 3);
        Assert.Equal(3f, v3.z, 3);
        // Black and white both have alpha 1, so alpha stays put while the other channels move.
        Assert.Equal(0.5f, c.g, 3); Assert.Equal(1f, c.a);
        _host.Step(0.5);
        Assert.Equal((10, 300L), (i, l));
        Assert.Equal(new Vector3(2, 4, 6), v3);
        Assert.Equal(Color.white, c);
    }

    [Fact]
    public void Start_value_is_read_after_the_delay_and_start_fires_then()
    {
        var box = new Box();
        int starts = 0;
        Linear(box, 10, 1).SetDelay(0.5f).OnStart(() => starts++);
        _host.Step(0.25);
        box.V = 4; // changed during the delay: the tween starts from here
        // Brings the total to 0.45, just short of the 0.5 delay, so nothing may have started.
        _host.Step(0.2);
        Assert.Equal(0, starts);
        _host.Step(0.55);
        Assert.Equal(1, starts);
        // At 1.0 in total the tween is halfway through its own second: from 4 to 10 that is 7.
        // Reading the start at creation would have given 5.
        Assert.Equal(7f, box.V, 3);
        _host.Step(0.5);
        Assert.Equal(10f, box.V);
    }

    [Fact]
    public void Restart_loops_jump_back_and_yoyo_loops_turn_around()
    {
        Box r = new(), y = new();
        int rSteps = 0, ySteps = 0;
        Linear(r, 10, 1).SetLoops(2).OnStepComplete(() => rSteps++);
        Linear(y, 10, 1).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => ySteps++);
        // Both boxes show 5 here, one climbing again and the other returning. Only the next
        // quarter second tells them apart, 7.5 against 2.5.
        _host.Step(1.5);
        Assert.Equal(5f, r.V, 3);
        Assert.Equal(5f, y.V, 3);
        _host.Step(0.25);
        Assert.Equal(7.5f, r.V, 3);
        Assert.Equal(2.5f, y.V, 3);
        _host.Step(0.25);
        Assert.Equal(10f, r.V);
        Assert.Equal(0f, y.V);
        // The step callback counts the last loop too, so two loops give two calls.
        Assert.Equal((2, 2), (rSteps, ySteps));
        Assert.Empty(Tween.ActiveTweens);
    }

    [Fact]
    public void Incremental_loops_continue_from_the_last_end()
    {
        var box = new Box();
        Linear(box, 10, 1).SetLoops(3, LoopType.Incremental);
        _host.Step(2.5);
        // Each loop adds 10 to where the last one ended: two full loops make 20, and half of the
        // third adds 5.
        Assert.Equal(25f, box.V, 3);
        _host.Step(1);
        Assert.Equal(30f, box.V, 3);
    }

    [Fact]
    public void Endless_loops_never_complete_and_complete_cannot_end_them()
    {
        var box = new Box();
        int completes = 0;
        var t = Linear(box, 1, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completes++);
        // 10.25 seconds are 20.5 loops of 0.5. After twenty loops the yoyo is climbing again, so
        // it stands at 0.5.
        _host.Step(10.25);
        Assert.True(t.IsActive);
        Assert.Equal(0.5f, box.V, 2);
        // With endless loops there is no end to jump to, so the call leaves the tween running.
        t.Complete();
        Assert.True(t.IsActive);
        // The kill still removes it, but the request to complete does not fire the completion
        // callback.
        t.Kill(complete: true);
        Assert.False(t.IsActive);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Kill_without_completion_stops_where_it_is_and_with_completion_jumps_to_the_end()
    {
        Box a = new(), b = new();
        int aDone = 0, bDone = 0;
        var ta = Linear(a, 10, 1).OnComplete(() => aDone++);
        var tb = Linear(b, 10, 1).OnComplete(() => bDone++);
        _host.Step(0.5);
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(5f, a.V, 3);
        Assert.Equal(10f, b.V);
        Assert.Equal((0, 1), (aDone, bDone));
        // Another second shows that neither killed tween moves or reports again.
        _host.Step(1);
        Assert.Equal(5f, a.V, 3);
        Assert.Equal(1, bDone);
    }

    [Fact]
    public void Control_by_target_and_for_all()
    {
        var go = new SceneObject("a");
        var other = new SceneObject("b");
        // The shortcut makes the transform the tween's target, which is why the calls below pass
        // the transform to reach both tweens.
        var t1 = go.Transform.TweenLocalMove(new Vector3(10, 0, 0), 1).SetEase(Ease.Linear);
        var t2 = go.Transform.TweenScale(2f, 1).SetEase(Ease.Linear);
        var t3 = other.Transform.TweenLocalMove(new Vector3(0, 10, 0), 2).SetEase(Ease.Linear);
        // The control calls return how many tweens they affected; t3 belongs to another transform
        // and is not counted.
        Assert.Equal(2, Tween.Pause(go.Transform));
        _host.Step(0.5);
        Assert.Equal(Vector3.zero, go.Transform.LocalPosition);
        // t3 lasts 2 seconds, so half a second covers a quarter of its 10 units.
        Assert.Equal(2.5f, other.Transform.LocalPosition.y, 3);
        Assert.Equal(2, Tween.Play(go.Transform));
        _host.Step(0.5);
        // Time spent paused is not made up: only the half second since Play counts.
        Assert.Equal(5f, go.Transform.LocalPosition.x, 3);
        Assert.Equal(2, Tween.Rewind(go.Transform));
        // Rewinding writes the start values back at once, without a host step.
        Assert.Equal(Vector3.zero, go.Transform.LocalPosition);
        Assert.Equal(Vector3.one, go.Transform.LocalScale);
        Assert.Equal(2, Tween.Kill(go.Transform, complete: true));
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.LocalPosition);
        Assert.False(t1.IsActive || t2.IsActive);
        Assert.True(t3.IsActive);
        // Only t3 is left to kill.
        Assert.Equal(1, Tween.KillAll());
        Assert.Empty(Tween.ActiveTweens);
    }

    [Fact]
    public void Restart_plays_again_from_the_start()
    {
        var box = new Box();
        int completes = 0;
        // Without this the tween would be killed on completion and could not be restarted.
        var t = Linear(box, 10, 1).SetAutoKill(false).OnComplete(() => completes++);
        _host.Step(1);
        Assert.True(t.IsComplete);
        t.Restart();
        // Restart puts the start value back immediately, before any time passes.
        Assert.Equal(0f, box.V);
        _host.Step(0.5);
        Assert.Equal(5f, box.V, 3);
        _host.Step(0.5);
        Assert.Equal(2, completes);
    }

    [Fact]
    public void Backward_play_returns_to_the_start_and_pauses()
    {
        var box = new Box();
        var t = Linear(box, 10, 1).SetAutoKill(false);
        _host.Step(0.75);
        t.PlayBackwards();
        // From 0.75 back by 0.5 leaves 0.25, hence 2.5. The next step asks for more than remains
        // and stops at 0.
        _host.Step(0.5);
        Assert.Equal(2.5f, box.V, 3);
        _host.Step(0.5);
        Assert.Equal(0f, box.V);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void Unscaled_tweens_ignore_the_time_scale()
    {
        Box s = new(), u = new();
        Linear(s, 10, 1);
        Linear(u, 10, 1).SetUnscaled();
        // Scale 0 freezes s, while u still gets the full half second.
        Time.TimeScale = 0;
        _host.Step(0.5);
        Assert.Equal(0f, s.V);
        Assert.Equal(5f, u.V, 3);
        Time.TimeScale = 2;
        // At scale 2 a quarter second counts as half a second for s, which had not moved until
        // now.
        _host.Step(0.25);
        Assert.Equal(5f, s.V, 3);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_and_a_failing_setter_ends_only_its_own()
    {
        var go = new SceneObject("gone");
        var t = go.Transform.TweenLocalMove(Vector3.one, 1);
        var box = new Box();
        // The setter throws at its first write. The exception must stay inside this tween, so that
        // the host step returns and the good tween still advances.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1);
        var good = Linear(box, 1, 1);
        // Destroyed before the first step, so the tween has to notice the missing target by
        // itself.
        EngineObject.DestroyImmediate(go);
        _host.Step(0.5);
        Assert.False(t.IsActive);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.Equal(0.5f, box.V, 3);
    }

    [Fact]
    public void Rotation_goes_the_shortest_way_unless_asked_to_turn_beyond_360()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        // From 350 to 10 the short way is 20 degrees forward, through 360. The long way would be
        // at 180 by half time.
        a.EulerAngles = new Vector3(0, 0, 350);
        a.TweenRotate(new Vector3(0, 0, 10), 1).SetEase(Ease.Linear);
        b.TweenRotate(new Vector3(0, 0, 720), 1, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        _host.Step(0.5);
        var z = a.EulerAngles.z;
        // Halfway is exactly the wrap point, so rounding may leave the angle on either side of it.
        Assert.True(z < 0.01f || z > 359.99f, $"z = {z}");
        Assert.Equal(0f, b.EulerAngles.z % 360f, 1); // 360 degrees turned at half time
        _host.Step(0.25);
        // Three quarters of 720 is 540, which reads as 180.
        Assert.Equal(180f, b.EulerAngles.z, 1);
    }

    [Fact]
    public void Value_tween_and_delayed_call()
    {
        var seen = new List<float>();
        int called = 0;
        Tween.Value(0, 100, 1, seen.Add).SetEase(Ease.Linear);
        Tween.DelayedCall(0.5f, () => called++);
        _host.Step(0.4);
        Assert.Equal(0, called);
        // Reaches 1.1 seconds in total, past both the call at 0.5 and the end of the value tween
        // at 1.
        _host.Step(0.7);
        Assert.Equal(1, called);
        Assert.Equal(100f, seen[^1]);
        // Pairs each value with its successor to check that the series never falls.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First));
    }

    [Fact]
    public void Autoplay_off_waits_for_play()
    {
        // Set before the tween is created, because it is the default that new tweens take up.
        Tween.DefaultAutoPlay = false;
        var box = new Box();
        var t = Linear(box, 10, 1);
        _host.Step(0.5);
        Assert.Equal(0f, box.V);
        t.Play();
        _host.Step(0.5);
        // The half second spent waiting for Play does not count, or the box would already be at
        // 10.
        Assert.Equal(5f, box.V, 3);
    }
}
