/*
 * Tests the TweenUtils helpers and related extension methods on a headless client: curve
 * mathematics, ready-made animations, the registry of named sequences and the calls that stop or
 * kill tweens. Nothing moves until the host is advanced, so a test starts a tween, steps past its
 * duration and compares the final state. Counters in the finish callbacks show that a callback ran
 * the expected number of times, including for inputs that finish at once. The instance xUnit
 * builds per test brings its own ClientHost.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Utility;

public sealed class TweenUtilsTests : IDisposable
{
    private readonly ClientHost _host = new();

    public void Dispose() => _host.Dispose();

    private HeadlessHost Host => _host.Host;

    private static Transform Obj(string name = "o", Transform? parent = null)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        o.Transform.SetParent(parent, false);
        return o.Transform;
    }

    /// <summary>
    /// The default tolerance of 0.001 absorbs float rounding; tests of sampled motion pass a wider
    /// one.
    /// </summary>
    private static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Bezier_points_and_tangents()
    {
        Vector2 a = new(0, 0), b = new(0, 1), c = new(1, 1), d = new(1, 0);
        var mid = TweenUtils.CalculateCubicBezierPoint(a, b, c, d, 0.5f);
        Near(0.5f, mid.x);
        // At t = 0.5 the inner points weigh 0.375 each and both have y = 1, which gives 0.75.
        Near(0.75f, mid.y);
        Assert.Equal(a, TweenUtils.BezierCurve(a, b, d, 0));
        Assert.Equal(d, TweenUtils.BezierCurve(a, b, d, 1));
        // With three points the curve is quadratic: the middle point weighs 2 * 0.5 * 0.5 = 0.5.
        Near(0.5f, TweenUtils.BezierCurve(a, b, d, 0.5f).y);
        // Four equal points have no direction; the result is zero instead of a division by zero
        // length.
        Assert.Equal(Vector2.zero, TweenUtils.BezierTangent(c, c, c, c, 0.3f));
        var tan = TweenUtils.BezierTangent(a, b, c, d, 0.5f);
        // The raw derivative here is (1.5, 0), so an x of 1 shows that the tangent has unit
        // length.
        Near(1f, tan.x);
        Near(0f, tan.y);
    }

    [Fact]
    public void A_lottery_spin_stops_with_the_end_marker_under_the_pointer_and_kicks_the_arrow_on_each_pass()
    {
        var wheel = Obj("wheel");
        var marker = Obj("marker", wheel);
        marker.LocalEulerAngles = new Vector3(0, 0, 90);
        var arrow = Obj("arrow");
        // Five full turns plus the 270 degrees that bring the marker from 90 to 0: 1800 + 270 =
        // 2070.
        Assert.Equal(2070f, TweenUtils.LotteryTargetAngle(marker, 5));

        int finished = 0, kicks = 0;
        float lastArrow = 0;
        // A slow spin, so that the passes lie further apart than one kick of the arrow lasts.
        TweenUtils.DoTurnTableLotteryRotate(wheel, arrow, marker, 40f, 5, () => finished++);
        for (int i = 0; i < 41 * 60; i++)
        {
            Host.Step(1.0 / 60);
            var z = arrow.LocalEulerAngles.z;
            // A kick turns the arrow below 0, which reads as an angle above 180. lastArrow is 0
            // while the arrow rests, so a kick lasting several frames is counted once.
            if (z > 180 && lastArrow < 1) kicks++;
            lastArrow = z > 180 ? z : 0;
        }
        Assert.Equal(1, finished);
        // 2070 less five turns leaves 270.
        Near(270f, wheel.EulerAngles.z, 0.05f);
        // The wheel passes 0 degrees five times on its way to 2070.
        Assert.Equal(5, kicks);
    }

    [Fact]
    public void DoEaseScale_keeps_a_mirrored_axis_mirrored_and_DoEasePath_follows_the_curve()
    {
        var t = Obj();
        t.LocalScale = new Vector3(-1, 1, 1);
        int done = 0;
        t.SceneObject.DoEaseScale(5, 4, 1f, 2f, false, () => done++);
        Host.Step(2);
        // The target size 2 keeps the sign of each axis, so x ends at -2; z is not scaled.
        Assert.Equal(new Vector3(-2, 2, 1), t.LocalScale);
        Assert.Equal(1, done);

        var p = Obj("p");
        p.LocalPosition = new Vector3(10, 20, 3);
        // With 0 as the second argument the callback runs inside the call, so done is 2 before any
        // step.
        t.SceneObject.DoEaseScale(1, 0, 1f, 2f, false, () => done++);
        Assert.Equal(2, done);
        var path = p.SceneObject.DoEasePath(1, 10, 1f, () => done++, false, 100, 50);
        Assert.NotNull(path);
        Host.Step(1.5);
        Assert.Equal(3, done);
        // The curve's points are offsets from the starting position: 10 + 100 and 20 + 50, with z
        // kept at 3.
        Near(110, p.LocalPosition.x);
        Near(70, p.LocalPosition.y);
        Assert.Equal(3, p.LocalPosition.z);
    }

    [Fact]
    public void No_points_and_no_targets_finish_at_once()
    {
        int done = 0;
        Assert.Null(Obj().SceneObject.DoEasePath(1, 0, 1f, () => done++));
        EngineHelper.FlyCurve(Array.Empty<Transform>(), Vector3.zero, Vector3.one, 1, () => done += 10, () => done++);
        // One finish from each call; had the callback that adds 10 run, the sum would be 12.
        Assert.Equal(2, done);
    }

    [Fact]
    public void ScaleInAndOut_takes_three_halves_of_its_duration()
    {
        var t = Obj();
        t.LocalScale = new Vector3(2, 2, 1);
        var seq = TweenUtils.ScaleInAndOut(t);
        Near(0.3f, seq.Duration, 1e-5f);
        Host.Step(0.1);
        // The peak is 1.1 times the starting scale of 2, so the effect is relative to the object's
        // own scale.
        Near(2.2f, t.LocalScale.x, 0.01f);
        Host.Step(0.21);
        Assert.False(seq.IsActive);
        Assert.Equal(new Vector3(2, 2, 1), t.LocalScale);
    }

    [Fact]
    public void The_sequence_registry_reuses_names_plays_the_latest_finish_and_empties_at_a_relaunch()
    {
        var s = TweenUtils.CreateSequence("intro");
        Assert.Same(s, TweenUtils.CreateSequence("intro"));
        Assert.Same(s, TweenUtils.GetSequence("intro"));
        var t = Obj();
        TweenUtils.AddTweener("intro", TweenUtils.MoveTo(t, 100, 0, 0.5f));
        // Adding to an unknown name is ignored and does not create a sequence.
        TweenUtils.AddTweener("missing", TweenUtils.MoveTo(Obj("x"), 1, 0, 0.5f));
        s.Pause();

        var calls = new List<string>();
        TweenUtils.Play("missing", false, () => calls.Add("missing"));
        TweenUtils.Play("intro", false, () => calls.Add("first"));
        Host.Step(0.1);
        // Replaces the finish callback while the sequence is running, so "first" is never called;
        // the unknown name above does not call its callback either.
        TweenUtils.Play("intro", false, () => calls.Add("second"));
        Host.Step(1);
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal(100, t.LocalPosition.x);

        // Registered sequences outlive their end, so they play again, either way.
        TweenUtils.Play("intro", true);
        Host.Step(1);
        Assert.Equal(0, t.LocalPosition.x);
        // Playing without a callback keeps the stored one, which is why "second" appears twice
        // below.
        TweenUtils.Play("intro");
        Host.Step(1);
        Assert.Equal(100, t.LocalPosition.x);
        // Played backward the sequence ends at its start, where no finish callback sits.
        Assert.Equal(new[] { "second", "second" }, calls);

        TweenUtils.Remove("intro");
        Assert.Null(TweenUtils.GetSequence("intro"));
        // Remove only forgets the name and leaves the sequence alive, whereas Clear also kills
        // what it drops.
        Assert.True(s.IsActive);

        var again = TweenUtils.CreateSequence("again");
        TweenUtils.Clear();
        Assert.Empty(TweenUtils.Sequences);
        Assert.False(again.IsActive);
    }

    [Fact]
    public void Shakes_of_an_absent_target_finish_at_once_and_a_normal_shake_puts_the_object_back()
    {
        int done = 0;
        Assert.Null(TweenUtils.CameraShake(null, 1, 5, () => done++));
        Assert.Null(TweenUtils.NormalShake(null, 1, 5, () => done++));
        Assert.Equal(2, done);

        var t = Obj();
        t.Position = new Vector3(5, 6, 7);
        TweenUtils.NormalShake(t.SceneObject, 0.5f, 20, () => done++);
        Host.Step(0.25);
        Assert.NotEqual(new Vector3(5, 6, 7), t.Position);
        // The shake moves the object in x and y only.
        Assert.Equal(7, t.Position.z);
        Host.Step(0.5);
        Assert.Equal(new Vector3(5, 6, 7), t.Position);
        Assert.Equal(3, done);
        Assert.NotNull(TweenUtils.CameraShake(t.SceneObject, 0.2f, 3));
    }

    [Fact]
    public void IntValueChange_reports_rising_integers_ending_at_the_end_then_finishes_once()
    {
        var seen = new List<int>();
        int done = 0;
        TweenUtils.IntValueChange(0, 10, 1, v => seen.Add(v), () => done++);
        Host.Step(1.5);
        Assert.Equal(10, seen[^1]);
        // Pairs each value with its successor; equal neighbours are allowed, so the sequence must
        // merely not fall.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), string.Join(",", seen));
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_jump_peaks_half_the_rise_above_its_end_and_lands_on_it()
    {
        var t = Obj();
        float peak = float.MinValue;
        int done = 0;
        TweenUtils.DoLocalJump(t, Vector3.zero, new Vector3(40, 100, 0), 1f, () => done++);
        // Sampled frame by frame to catch the peak, which is 100 + 100 / 2 = 150; 80 frames cover
        // the duration of 1 second.
        for (int i = 0; i < 80; i++) { Host.Step(1.0 / 60); peak = MathF.Max(peak, t.LocalPosition.y); }
        Near(150, peak, 0.5f);
        Assert.Equal(new Vector3(40, 100, 0), t.LocalPosition);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Control_helpers_kill_play_and_rewind_every_tween()
    {
        var t = Obj();
        var other = Obj("other");
        var tw = TweenUtils.MoveTo(t, 50, 0, 1);
        TweenUtils.MoveTo(other, 50, 0, 1).DoDelay(0.5f);
        Host.Step(0.6);
        // Both tweens are under way by now, the delayed one for 0.1 seconds. Stopping rewinds them
        // to 0 but keeps them alive, so DoPlay can start the first again.
        TweenUtils.StopAllTweener();
        Assert.Equal(0, t.LocalPosition.x);
        Assert.Equal(0, other.LocalPosition.x);
        Host.Step(0.5);
        Assert.Equal(0, t.LocalPosition.x);
        tw.DoPlay();
        Host.Step(2);
        Assert.Equal(50, t.LocalPosition.x);

        int completed = 0;
        var k = TweenUtils.MoveTo(t, 0, 0, 5).OnCompleteAction(() => completed++);
        // Kill completes the tween first: the callback runs and the object jumps to its end
        // without a step.
        TweenUtils.Kill(k);
        Assert.Equal(1, completed);
        Assert.Equal(0, t.LocalPosition.x);

        TweenUtils.MoveTo(t, 80, 0, 5);
        t.DoKill();
        Assert.False(Tween.IsTweening(t));
    }

    [Fact]
    public void A_fade_on_an_object_without_a_canvas_group_is_an_error()
    {
        var t = Obj();
        var e = Assert.Throws<InvalidOperationException>(() => TweenUtils.FadeTo(t, 0, 1));
        Assert.Contains("CanvasGroup", e.Message);
        // Unlike the shakes, which accept a null target, MoveTo throws.
        Assert.Throws<ArgumentNullException>(() => TweenUtils.MoveTo(null!, 0, 0, 1));
    }
}
