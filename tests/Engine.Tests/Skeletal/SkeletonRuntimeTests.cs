/*
 * Checks the skeletal runtime by its numbers, without a host or renderer. A typical test starts an
 * animation with Play, subscribes to events, advances with Step and compares bones, slots or
 * notifications with values worked out by hand. Time is passed in explicitly, so results do not
 * depend on a clock, and several cases use step sizes that land exactly on a key or loop end. The
 * last tests cover refused input and a very large time step.
 */
using System.Text;
using Engine.Skeletal;
using static Engine.Tests.Skeletal.SkeletonFixtures;

namespace Engine.Tests.Skeletal;

public sealed class SkeletonRuntimeTests
{
    /// <summary>
    /// Allows for float error in sines and cosines while staying far below the differences that the
    /// tests look for.
    /// </summary>
    private const float Eps = 1e-3f;

    private static float Deg(float d) => d * MathF.PI / 180f;

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - Eps, expected + Eps);

    public static TheoryData<string, float, float, float, float, float> Poses()
    {
        // animation, time, forearm x, y, hand x, y (worked out by hand from the bone lengths 10 and 8)
        float c45 = MathF.Sqrt(0.5f);
        // Handles at one third and two thirds make time run evenly along the curve, so the eased
        // value is 3t² - 2t³. At t = 0.25 that is 0.1875 - 0.03125 = 0.15625, and 90 times this is
        // 14.0625.
        float bez = 90f * (3 * 0.25f * 0.25f - 2 * 0.25f * 0.25f * 0.25f); // smoothstep at 0.25: 14.0625 degrees
        return new()
        {
            { "linear", 0.5f, 10 * c45, 10 * c45, 18 * c45, 18 * c45 },
            { "linear", 1f, 0, 10, 0, 18 },
            { "stepped", 0.5f, 10, 0, 18, 0 },
            { "stepped", 1f, 15, 0, 23, 0 },
            { "bezier", 0.25f, 10, 0, 10 + 8 * MathF.Cos(Deg(bez)), 8 * MathF.Sin(Deg(bez)) },
            { "bezier", 0.5f, 10, 0, 10 + 8 * MathF.Cos(Deg(45)), 8 * MathF.Sin(Deg(45)) },
        };
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_two_bone_arm_reaches_its_hand_computed_world_positions(string animation, float time, float fx, float fy, float hx, float hy)
    {
        var (s, a) = Play(animation);
        // Reaches the wanted time in a single step, so the pose must depend on the time alone and
        // not on frames in between.
        Step(s, a, time);
        var forearm = s.FindBone("forearm")!;
        var hand = s.FindBone("hand")!;
        Near(fx, forearm.WorldX); Near(fy, forearm.WorldY);
        Near(hx, hand.WorldX); Near(hy, hand.WorldY);
    }

    [Fact]
    public void Flips_position_and_the_root_offset_mirror_the_world_and_the_setup_pose_comes_back()
    {
        var (s, a) = Play("linear");
        Step(s, a, 1f);
        s.FlipX = true; s.FlipY = true; s.X = 2;
        // World positions are only recomputed here, so the new flips and offset would not show
        // without this call. The hand goes from (0, 18) to (0, -18), and X then adds 2.
        s.UpdateWorldTransform();
        Near(2, s.FindBone("hand")!.WorldX); Near(-18, s.FindBone("hand")!.WorldY);
        // The flips and the offset are put back by hand, so the check below depends on
        // SetToSetupPose for the bones alone.
        s.FlipX = false; s.FlipY = false; s.X = 0;
        s.SetToSetupPose();
        s.UpdateWorldTransform();
        Near(18, s.FindBone("hand")!.WorldX); Near(0, s.FindBone("hand")!.WorldY);
    }

    [Fact]
    public void A_bone_converts_points_between_its_space_and_the_skeleton_and_through_a_transform()
    {
        var (s, a) = Play("linear");
        Step(s, a, 1f);
        var forearm = s.FindBone("forearm")!;
        // The forearm sits at (0, 10), turned by 90 degrees, so its local y axis points along
        // negative x: (0, 2) becomes (-2, 10).
        Assert.Equal(new Vector2(-2, 10), Round(forearm.LocalToWorld(0, 2)));
        Assert.Equal(new Vector2(0, 2), Round(forearm.WorldToLocal(-2, 10)));
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(100, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        var p = forearm.GetWorldPosition(holder.Transform);
        // The bone's (0, 10) is scaled by 2 and moved by 100, giving (100, 20).
        Near(100, p.x); Near(20, p.y);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.x, 3), MathF.Round(v.y, 3));

    [Fact]
    public void Attachments_and_draw_order_switch_at_their_keys()
    {
        var (s, a) = Play("grab");
        Step(s, a, 0.25f);
        Assert.Equal("open", s.FindSlot("grip")!.Attachment!.Name);
        Assert.Equal(new[] { "upper", "grip" }, s.DrawOrder.Select(x => x.Data.Name));
        // Time is now 0.75, beyond the key at 0.5, so the switch must happen even though no frame
        // falls on the key itself.
        Step(s, a, 0.5f);
        Assert.Equal("fist", s.FindSlot("grip")!.Attachment!.Name);
        Assert.Equal(new[] { "grip", "upper" }, s.DrawOrder.Select(x => x.Data.Name));
        // Null is a valid request that empties the slot and returns true; an unknown name returns
        // false.
        Assert.True(s.SetAttachment("grip", null));
        Assert.Null(s.FindSlot("grip")!.Attachment);
        Assert.False(s.SetAttachment("grip", "claw"));
        s.SetToSetupPose();
        Assert.Equal("open", s.FindSlot("grip")!.Attachment!.Name);
        // The slot colour ff000080 has alpha 128, a little more than one half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.FindSlot("grip")!.Color);
    }

    [Fact]
    public void Events_passed_within_one_frame_fire_once_each_in_order_with_their_values()
    {
        var (s, a) = Play("attack");
        var seen = new List<string>();
        var onState = 0;
        a.GetCurrent(0)!.Event += (_, e) => seen.Add($"{e.Data.Name}:{e.Int}:{e.String}");
        a.Event += (_, _) => onState++;
        // One step passes both keys, at 0.2 and 0.4. The hit event has no override and keeps its
        // 3; swish takes 7 from its key and "air" from its definition.
        Step(s, a, 0.5f);
        Assert.Equal(new[] { "hit:3:", "swish:7:air" }, seen);
        Assert.Equal(2, onState);
        // Runs on past the end at 1 second, where a non-looping entry must not raise its events
        // again.
        for (int i = 0; i < 10; i++) Step(s, a, 0.1f);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void A_loop_completes_at_each_loop_end_and_refires_its_events_each_cycle()
    {
        var (s, a) = Play("idle", loop: true);
        var entry = a.GetCurrent(0)!;
        int completes = 0, stateCompletes = 0, events = 0;
        entry.Complete += _ => completes++;
        a.Complete += _ => stateCompletes++;
        entry.Event += (_, _) => events++;
        var at = new List<int>();
        for (int frame = 1; frame <= 10; frame++)
        {
            // A quarter second is exact in binary, so the fourth and eighth frames land exactly on
            // loop ends 1 and 2 with no rounding drift.
            Step(s, a, 0.25f);
            at.Add(completes);
        }
        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 1, 2, 2, 2 }, at);
        Assert.Equal(2, stateCompletes);
        Assert.Equal(3, events); // at 0, 1 and 2 seconds
    }

    [Fact]
    public void A_non_looping_entry_completes_once_and_holds_its_last_pose()
    {
        var (s, a) = Play("linear");
        int completes = 0;
        a.Complete += _ => completes++;
        // Steps to 2 seconds, twice the animation's length: completion must not repeat, and the
        // arm must stay upright.
        for (int i = 0; i < 8; i++) Step(s, a, 0.25f);
        Assert.Equal(1, completes);
        Near(18, s.FindBone("hand")!.WorldY);
        Assert.True(a.GetCurrent(0)!.IsComplete);
    }

    [Fact]
    public void A_mix_blends_half_way_at_its_midpoint_and_ends_with_the_new_pose()
    {
        var (s, a) = Play("up");
        Step(s, a, 0.1f);
        Near(90, s.FindBone("shoulder")!.Rotation);
        var ended = new List<string>();
        a.End += e => ended.Add(e.Animation.Name);
        var down = a.SetAnimation(0, "down", false);
        // The duration comes from the document's entry for up to down; pairs without an entry use
        // the default of 0.
        Assert.Equal(0.4f, down.MixDuration);
        Step(s, a, 0.2f);
        // Halfway through the 0.4 second mix the weight is 0.5, and the shoulder is midway between
        // 90 and 0 degrees.
        Assert.Equal(0.5f, down.MixWeight, 3);
        Near(45, s.FindBone("shoulder")!.Rotation);
        Near(10 * MathF.Sqrt(0.5f), s.FindBone("forearm")!.WorldX);
        Step(s, a, 0.2f);
        // Once the mix is over, the old entry is released and its End has been raised once.
        Assert.Null(down.MixingFrom);
        Assert.Equal(new[] { "up" }, ended);
        Near(0, s.FindBone("shoulder")!.Rotation);
    }

    [Fact]
    public void Queued_entries_start_after_their_delay_and_clearing_ends_every_entry()
    {
        var (s, a) = Play("attack");
        var started = new List<string>();
        var ended = new List<string>();
        // Subscribed after Play has set the attack, so only the start of idle is recorded.
        a.Start += e => started.Add(e.Animation.Name);
        a.End += e => ended.Add(e.Animation.Name);
        var next = a.AddAnimation(0, "idle", true, 0);
        // A delay of 0 for a queued entry becomes the length of the one before it, here 1 second.
        Assert.Equal(1f, next.Delay);
        Step(s, a, 0.9f);
        Assert.Equal("attack", a.GetCurrent(0)!.Animation.Name);
        Step(s, a, 0.2f);
        Assert.Same(next, a.GetCurrent(0));
        // The switch falls due at 1.0 and the time is 1.1, so the surplus 0.1 is carried into the
        // new entry and not lost.
        Assert.Equal(0.1f, next.TrackTime, 3);
        Assert.Equal(new[] { "idle" }, started);
        a.AddAnimation(1, "linear", false, 0.5f);
        // On an empty track the entry becomes current at once, and its delay shows as negative
        // track time that counts up to 0.
        Assert.Equal(-0.5f, a.GetCurrent(1)!.TrackTime);
        a.ClearTracks();
        // The attack ended when idle replaced it; clearing then ends the two remaining entries in
        // track order.
        Assert.Equal(new[] { "attack", "idle", "linear" }, ended);
        Assert.Null(a.GetCurrent(0));
        Step(s, a, 0.1f);
        // No applied animation had any bone keys, so the arm is still stretched along x.
        Near(18, s.FindBone("hand")!.WorldX);
    }

    [Fact]
    public void Time_scales_multiply_and_a_throwing_handler_does_not_stop_the_others()
    {
        var (s, a) = Play("linear");
        a.TimeScale = 2;
        a.GetCurrent(0)!.TimeScale = 0.5f;
        var reached = 0;
        // The exception must neither escape from Step nor keep the entry's own handler from
        // running.
        a.Complete += _ => throw new InvalidOperationException("boom");
        a.GetCurrent(0)!.Complete += _ => reached++;
        Step(s, a, 0.5f);
        // The state's 2 times the entry's 0.5 gives normal speed, so half a second turns the
        // shoulder by 45 degrees.
        Near(45, s.FindBone("shoulder")!.Rotation);
        Step(s, a, 0.5f);
        Assert.Equal(1, reached);
    }

    [Fact]
    public void A_handler_may_set_the_next_animation_while_notifications_are_raised()
    {
        var (s, a) = Play("attack");
        // The name check matters because idle loops and completes too; without it, every loop end
        // would set idle again.
        a.Complete += e => { if (e.Animation.Name == "attack") a.SetAnimation(0, "idle", true); };
        Step(s, a, 1.1f);
        Assert.Equal("idle", a.GetCurrent(0)!.Animation.Name);
    }

    [Fact]
    public void An_unknown_animation_name_is_refused_with_its_name()
    {
        var (_, a) = Play("idle");
        // The name is checked when the animation is set, not when it is first applied.
        var e = Assert.Throws<ArgumentException>(() => a.SetAnimation(0, "fly", false));
        Assert.Contains("fly", e.Message);
    }

    [Theory]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" } ] }""", "parent b")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "bone x")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "run": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""", "ascending")]
    [InlineData("""{ "bones": [ { "name": "a", "x": "far" } ] }""", "\"x\" must be a number")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "run": { "events": [ { "time": 0, "name": "boom" } ] } } }""", "event boom")]
    [InlineData("""{ "bones": [ """, "skeleton arm")]
    public void Malformed_documents_fail_with_a_message_that_names_the_fault(string json, string expected)
    {
        // Throws matches the exact exception type, so the truncated last document must also
        // surface as InvalidDataException and not as a raw JSON parser error. The prefix comes
        // from the name passed to Read.
        var e = Assert.Throws<InvalidDataException>(() => SkeletonJson.Read(Encoding.UTF8.GetBytes(json), "arm", null));
        Assert.StartsWith("skeleton arm", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_huge_step_on_a_loop_raises_a_bounded_number_of_notifications()
    {
        var (s, a) = Play("idle", loop: true);
        int completes = 0, events = 0;
        a.Complete += _ => completes++;
        a.Event += (_, _) => events++;
        // Ten million one-second loops pass in a single step. Raising a notification for each
        // would stall the frame, so the count must stay capped while at least one still arrives.
        Step(s, a, 1e7f);
        Assert.InRange(completes, 1, 100);
        // The limit is one higher than for completions because the event at time 0 also fires when
        // the first cycle begins.
        Assert.InRange(events, 1, 101);
    }
}
