/*
 * Covers the two kinds of movement that do not run straight from start to end: random shakes and
 * paths through waypoints. The shake test samples every frame and checks bounds and fading; the
 * path tests check positions, facing and the z lock at chosen times.
 */
using Engine;

namespace Engine.Tests.Tweening;

public sealed class ShakeAndPathTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { MirrorLog = false });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_shake_stays_within_its_strength_fades_and_ends_where_it_started()
    {
        var t = new SceneObject("s").Transform;
        t.Position = new Vector3(5, 5, 5);
        var v = new Vector3(5, 5, 5);
        float early = 0, late = 0;
        int done = 0;
        // Zero strength on z means that axis must stay exactly at 5; the fixed seed makes the run
        // repeatable.
        Tween.Shake(() => v, x => v = x, 2, new Vector3(3, 3, 0), vibrato: 12, seed: 7).OnComplete(() => done++);
        t.TweenShakePosition(1, 2f);
        for (int i = 0; i < 120; i++)
        {
            _host.RunFrames(1);
            var off = v - new Vector3(5, 5, 5);
            Assert.True(MathF.Abs(off.x) <= 3.0001f && MathF.Abs(off.y) <= 3.0001f, $"offset {off}");
            Assert.Equal(5f, v.z);
            // Peaks over the first and last 30 frames are compared, because a single frame's
            // offset can be small at any stage.
            if (i < 30) early = MathF.Max(early, off.magnitude); else if (i >= 90) late = MathF.Max(late, off.magnitude);
        }
        Assert.True(early > late, $"early {early}, late {late}");
        Assert.Equal(1, done);
        Assert.Equal(new Vector3(5, 5, 5), v);
        Assert.Equal(new Vector3(5, 5, 5), t.Position);
    }

    [Fact]
    public void A_linear_path_moves_at_even_speed_and_can_face_its_way()
    {
        var t = new SceneObject("p").Transform;
        // The path is 20 units long from the origin, so it covers 10 per second. At 0.5 s that is
        // 5 along x; at 1.5 s it is 15, which is 5 up the second leg, facing 90 degrees.
        t.TweenPath(new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0) }, 2, PathType.Linear, PathMode.Sidescroller2D).SetEase(Ease.Linear);
        _host.Step(0.5);
        Assert.Equal(5f, t.Position.x, 3);
        Assert.Equal(0f, t.EulerAngles.z, 1);
        _host.Step(1);
        Assert.Equal(10f, t.Position.x, 3);
        Assert.Equal(5f, t.Position.y, 3);
        Assert.Equal(90f, t.EulerAngles.z, 1);
        _host.Step(1);
        Assert.Equal(new Vector3(10, 10, 0), t.Position);
    }

    [Fact]
    public void A_curved_local_path_passes_its_waypoints_and_can_keep_z()
    {
        var t = new SceneObject("c").Transform;
        t.LocalPosition = new Vector3(0, 0, 3);
        // The z of 9 must be ignored in favour of the object's own 3.
        var pts = new[] { new Vector3(5, 5, 9), new Vector3(10, 0, 9) };
        var seen = new List<Vector3>();
        t.TweenLocalPath(pts, 1, PathType.CatmullRom, resolution: 20, lockZ: true).SetEase(Ease.Linear).OnUpdate(() => seen.Add(t.LocalPosition));
        _host.Step(1);
        Assert.Equal(new Vector3(10, 0, 3), t.LocalPosition);
        Assert.All(seen, p => Assert.Equal(3f, p.z));
        // Positions are recorded once per update, which need not land on the waypoint, hence the
        // tolerance.
        Assert.Contains(seen, p => Vector3.Distance(p, new Vector3(5, 5, 3)) < 0.3f);
    }
}
