/*
 * Checks EngineHelper's number, text, random, time and preference helpers, followed by its
 * movement, fade and hierarchy helpers. The value tests call a helper and compare the result
 * directly. The animation tests start a tween and then push time forward with Host.Step, so what
 * they expect depends on the sum of the steps taken so far. Preferences and LocalZone are reached
 * through static members, so the tests that use them first put them into a known state.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Utility;

public sealed class EngineHelperValueTests : IDisposable
{
    private readonly ClientHost _host = new();

    public void Dispose() => _host.Dispose();

    private HeadlessHost Host => _host.Host;

    /// <summary>
    /// Division drops the remainder, so 12999 gives 12k. A unit starts only at 10000 for k,
    /// 10000000 for m and 1000000000 for b, which is why 9999999 is still 9999k. The largest long
    /// has a symbol of its own, while one less is divided as usual, and a negative number gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "10k")]
    [InlineData(12999L, "12k")]
    [InlineData(9999999L, "9999k")]
    [InlineData(10000000L, "10m")]
    [InlineData(999999999L, "999m")]
    [InlineData(1000000000L, "1b")]
    [InlineData(long.MaxValue, "∞")]
    [InlineData(long.MaxValue - 1, "9223372036b")]
    [InlineData(0L, "0")]
    [InlineData(-1L, null)]
    public void Numbers_abbreviate_by_whole_thousands_millions_and_billions(long value, string? expected)
    {
        Assert.Equal(expected, EngineHelper.GetValueAbbreviation(value));
        // The int version must agree with the long one. Rows outside the int range are skipped
        // because the cast would wrap to another number.
        if (value is >= int.MinValue and <= int.MaxValue) Assert.Equal(expected, EngineHelper.ChangeFightNum((int)value));
    }

    [Fact]
    public void Text_helpers()
    {
        // Each Chinese character counts as two and each Latin letter as one: 3 * 2 + 2 = 8.
        Assert.Equal(8, EngineHelper.GetStringLen("中文字ab"));
        // Empty pieces are dropped, both between separators and at the end. A separator of two
        // characters is matched as a whole.
        Assert.Equal(new[] { "a", "b" }, EngineHelper.SplitString("a,,b", ","));
        Assert.Equal(new[] { "x", "y" }, EngineHelper.SplitString("x||y||", "||"));
        const string noSpaces = "abc";
        // Text without spaces comes back as the same instance, so no new string is made for it.
        Assert.Same(noSpaces, EngineHelper.SpaceChange(noSpaces));
        Assert.Equal("a\u00A0b", EngineHelper.SpaceChange("a b"));
        // The input holds a backslash and the letter n as two characters, and they become one real
        // line break.
        Assert.Equal("a\nb", EngineHelper.ReplaceString("a\\nb"));
        Assert.Equal("cd", EngineHelper.SubString("abcde", 2, 2));
        // Flooring goes towards the smaller number, so -1.5 gives -2, where a plain cast would
        // give -1.
        Assert.Equal(-2, EngineHelper.FloorToInt(-1.5f));
    }

    [Fact]
    public void Random_integers_include_both_ends_even_at_the_largest_integer()
    {
        var seen = new HashSet<int>();
        // With 2000 draws from three values, missing one of them by chance is practically
        // impossible.
        for (int i = 0; i < 2000; i++) seen.Add(EngineHelper.GetRandomInt(1, 3));
        Assert.Equal(new[] { 1, 2, 3 }, seen.Order());
        // Adding one to the upper bound to make it inclusive would overflow an int here, so this
        // range checks that the helper copes without it. The next line makes sure the top value
        // really is drawn.
        for (int i = 0; i < 200; i++) Assert.InRange(EngineHelper.GetRandomInt(int.MaxValue - 1, int.MaxValue), int.MaxValue - 1, int.MaxValue);
        Assert.Contains(Enumerable.Range(0, 200).Select(_ => EngineHelper.GetRandomInt(int.MaxValue - 1, int.MaxValue)), v => v == int.MaxValue);
        Assert.Equal(5, EngineHelper.GetRandomInt(5, 5));
    }

    // A zone one hour ahead of UTC until 1972 and on UTC since, so its 1970 offset differs from today's.
    private static TimeZoneInfo ZoneWithAnOldOffset()
    {
        // The rule adds one hour from the first to the last moment of every year from 1960 to
        // 1971, on top of a base offset of zero. In this zone 08:00 on 1 June 1970 is therefore
        // 07:00 UTC, while 12:00 in 2026 is 12:00 UTC.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(1960, 1, 1), new DateTime(1971, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 1, 1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 23, 59, 59, 999), 12, 31));
        return TimeZoneInfo.CreateCustomTimeZone("Test/OldOffset", TimeSpan.Zero, "old offset", "standard", "old", new[] { rule });
    }

    [Fact]
    public void Timestamps_round_trip_in_a_zone_whose_offset_changed_since_1970()
    {
        // The conversions use this zone instead of the machine's own, so the expected numbers hold
        // wherever the test runs.
        EngineHelper.LocalZone = ZoneWithAnOldOffset();
        var now = new DateTime(2026, 12, 29, 12, 0, 0, DateTimeKind.Local);
        var ts = EngineHelper.GetTimestamp(now);
        // The offset must be the one valid on the date being converted. Taking the 1970 offset for
        // this date would shift the result by an hour, and the older date below catches the
        // opposite mistake.
        Assert.Equal((new DateTime(2026, 12, 29, 12, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds, ts);
        Assert.Equal(now, EngineHelper.ConvertTimestamp(ts));

        var old = new DateTime(1970, 6, 1, 8, 0, 0, DateTimeKind.Local);
        var oldTs = EngineHelper.GetTimestamp(old);
        Assert.Equal((new DateTime(1970, 6, 1, 7, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds, oldTs);
        Assert.Equal(old, EngineHelper.ConvertTimestamp(oldTs));
        Assert.Equal("1970-06-01 08:00", EngineHelper.FormatTime((long)oldTs, "yyyy-MM-dd HH:mm"));
        // The epoch constant is marked as UTC, so it is not shifted by the zone. Read as local
        // time it would give -3600000.
        Assert.Equal(0, EngineHelper.GetTimestamp(DateTime.UnixEpoch));
    }

    [Fact]
    public void String_preferences()
    {
        // Clears whatever an earlier run may have stored under this key, so that the default is
        // what the first read returns.
        EngineHelper.RemoveString("helper.pref");
        Assert.False(EngineHelper.HasKey("helper.pref"));
        Assert.Equal("dflt", EngineHelper.GetString("helper.pref", "dflt"));
        EngineHelper.SetString("helper.pref", "v");
        Assert.True(EngineHelper.HasKey("helper.pref"));
        Assert.Equal("v", EngineHelper.GetString("helper.pref"));
        EngineHelper.RemoveString("helper.pref");
        Assert.Equal("", EngineHelper.GetString("helper.pref"));
    }

    [Fact]
    public void FlyCurve_flies_each_target_longer_and_reports_every_landing_but_the_last_as_one()
    {
        var targets = Enumerable.Range(0, 3).Select(i => new SceneObject("coin" + i).Transform).ToArray();
        foreach (var t in targets) t.SceneObject.SetActive(false);
        var events = new List<string>();
        var dest = new Vector3(100, 200, 0);
        EngineHelper.FlyCurve(targets, new Vector3(-50, 0, 0), dest, 1f, () => events.Add("one"), () => events.Add("all"));
        // Activation and the jump to the start point happen within the call itself, before any
        // time has passed.
        Assert.All(targets, t => Assert.True(t.SceneObject.ActiveSelf));
        Assert.All(targets, t => Assert.Equal(new Vector3(-50, 0, 0), t.Position));

        // Elapsed time is 1.01, then 1.06, then 1.11 seconds. The first target lands within the
        // first step, and each later one needs slightly longer, so one landing falls into each
        // step. The last landing reports "all" in place of "one".
        Host.Step(1.01);
        Assert.Equal(new[] { "one" }, events);
        Assert.False(targets[0].SceneObject.ActiveSelf);
        Assert.True(targets[2].SceneObject.ActiveSelf);
        Host.Step(0.05);
        Assert.Equal(new[] { "one", "one" }, events);
        Host.Step(0.05);
        Assert.Equal(new[] { "one", "one", "all" }, events);
        Assert.All(targets, t => Assert.Equal(dest, t.Position));
        Assert.All(targets, t => Assert.False(t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void MoveItemTo_shows_the_item_while_it_moves_and_hides_it_when_it_lands()
    {
        var item = new SceneObject("item");
        item.SetActive(false);
        int done = 0;
        EngineHelper.MoveItemTo(item.Transform, Vector3ForLua.CreateVector3ForLua(0, 0, 5), Vector3ForLua.CreateVector3ForLua(10, 20, 9), 0.5f, () => done++);
        Host.Step(0.25);
        Assert.True(item.ActiveSelf);
        // The start has z 5 and the destination z 9, yet z stays 5 throughout: only x and y are
        // animated.
        Assert.Equal(5, item.Transform.Position.z);
        // The total is now 0.75 seconds, past the 0.5 second flight, and the callback has still
        // run just once.
        Host.Step(0.5);
        Assert.False(item.ActiveSelf);
        Assert.Equal(new Vector3(10, 20, 5), item.Transform.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_far_away_round_trip_restores_the_position()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.MoveToFarAwayPos();
        // The object is shifted by -90000 along z. The numbers are whole and small enough for a
        // float to hold exactly, so the way back gives the same position without rounding error.
        Assert.Equal(3 - 90000, o.Transform.Position.z);
        o.MoveBackFromFarAwayPos();
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
    }

    [Fact]
    public void A_pop_plays_once_there_and_back_and_not_over_a_running_tween()
    {
        var o = new SceneObject("o");
        o.PlayPopAnimation(0.2f);
        // The duration covers one direction: after 0.2 seconds the scale is at its peak of 1.5,
        // and the next 0.25 seconds cover the way back to 1.
        Host.Step(0.2);
        Assert.Equal(1.5f, o.Transform.LocalScale.x, 3);
        Host.Step(0.25);
        Assert.Equal(Vector3.one, o.Transform.LocalScale);

        TweenUtils.MoveTo(o.Transform, 50, 0, 1);
        // A move is already running on this object, so the pop is skipped. The scale is read at
        // the moment the peak would have been reached.
        o.PlayPopAnimation(0.2f);
        Host.Step(0.2);
        Assert.Equal(Vector3.one, o.Transform.LocalScale);
    }

    [Fact]
    public void FadeAlpha_adds_a_canvas_group_and_replaces_a_running_fade()
    {
        var o = new SceneObject("o", typeof(RectTransform));
        int first = 0, second = 0;
        o.FadeAlpha(0, 1, 1, () => first++);
        Host.Step(0.5);
        // The end value comes first and the start value second. Alpha jumps to 0.2 within the call
        // and then rises to 1 over half a second. The fade that was half done is dropped together
        // with its callback, so first stays 0.
        o.FadeAlpha(1, 0.2f, 0.5f, () => second++);
        Assert.Equal(0.2f, o.GetComponent<CanvasGroup>()!.Alpha);
        Host.Step(1);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(1f, o.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void SetAnimMoveUp_keeps_one_callback_slot_for_the_latest_call()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var other = new SceneObject("other");
        var calls = new List<string>();
        // This unrelated tween is run halfway so that a restart can be seen: its x falls back to
        // 0.
        TweenUtils.MoveTo(other.Transform, 50, 0, 1);
        Host.Step(0.5);
        EngineHelper.SetAnimMoveUp(a, 10, 0, 0.2f, () => calls.Add("a"));
        // Every tween of the library starts again, not only the object's own.
        Assert.Equal(0, other.Transform.LocalPosition.x);
        // The second call comes before a has finished, so a's callback is lost while its movement
        // still reaches 10. Callers that need a callback for each object cannot overlap their
        // calls.
        EngineHelper.SetAnimMoveUp(b, 10, 0.5f, 0.2f, () => calls.Add("b"));
        Host.Step(1);
        Assert.Equal(new[] { "b" }, calls);
        Assert.Equal(10, a.Transform.LocalPosition.y, 3);
        Assert.Equal(10, b.Transform.LocalPosition.y, 3);
    }

    [Fact]
    public void ShakeUIItem_finishes_running_tweens_silently_and_ends_where_it_began()
    {
        var o = new SceneObject("o");
        int done = 0;
        TweenUtils.MoveTo(o.Transform, 30, 0, 5, () => done++);
        Host.Step(0.1);
        // The running five-second move is first completed at once, which puts x at 30 without
        // calling its callback. The shake then swings around that point.
        EngineHelper.ShakeUIItem(o.Transform, 10, 10, 0.3f, 10);
        Assert.Equal(30, o.Transform.LocalPosition.x);
        // Two steps of 0.2 seconds outlast the 0.3 second shake, after which the position must be
        // exactly the resting point again.
        Host.Step(0.2);
        Host.Step(0.2);
        Assert.Equal(0, done);
        Assert.Equal(new Vector3(30, 0, 0), o.Transform.LocalPosition);
    }

    [Fact]
    public void DestroyAllChildren_and_subtree_layers()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var off = new SceneObject("off"); off.Transform.SetParent(root.Transform); off.SetActive(false);
        root.ChangeAllChildrenLayer("UI");
        Assert.Equal(LayerMask.NameToLayer("UI"), a.Layer);
        // The inactive child keeps layer 0, so the layer change reaches active children only.
        // Destruction, by contrast, removes both.
        Assert.Equal(0, off.Layer);
        root.DestroyAllChildren();
        // The children are counted after a frame has run, so the test does not require them to
        // disappear within the call.
        Host.RunFrames(1);
        Assert.Equal(0, root.Transform.ChildCount);
    }
}
