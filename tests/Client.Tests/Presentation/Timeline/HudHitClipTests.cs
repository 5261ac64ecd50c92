/*
 * Plays short timelines of HudHitPlayableAsset clips on a real Director and checks the number
 * objects they put in HudHitPlayable.Pool. Clip and Tracks write the timeline JSON, the director
 * plays it, and Shown runs the host until the pool holds enough objects to read. Pool and the
 * Variation delegate are static and so shared between tests: a test that expects an exact number
 * must set Variation before Play, and Dispose puts a random one back. The pool lives as long as
 * one graph, so stopping or replaying the director empties it.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Presentation.Timeline;

/// <summary>The floating-number clip with the demo's number template and its shared pool.</summary>
public sealed class HudHitClipTests : IDisposable
{
    private readonly BattleFixture _fx = new();
    private readonly Director _director;
    private readonly RectTransform _parent;

    public HudHitClipTests()
    {
        _director = new SceneObject("Battle").AddComponent<Director>();
        _director.PlayOnAwake = false;
        _parent = _fx.Rect("Enemy", new Vector3(300, 500, 0));
        // The key must equal the HitParentRef that Clip writes, since the clips find the parent of
        // their number objects through it.
        _director.SetReferenceValue("enemy", _parent.SceneObject);
    }

    public void Dispose()
    {
        // NextDouble lies in [0, 1), so the variation runs from -0.05 to just under 0.20, and 100
        // becomes 95 to 120. Without this, a fixed delegate set by one test would stay in force
        // for the next.
        HudHitPlayable.Variation = () => -0.05f + (float)Random.Shared.NextDouble() * 0.25f;
        _fx.Dispose();
    }

    private static string Clip(double start, double duration, string type = "Common", int number = 100, string size = "Small") =>
        $$"""{ "start": {{start}}, "duration": {{duration}}, "asset": "HudHitPlayableAsset", "fields": { "HitParentRef": "enemy", "Type": "{{type}}", "Number": {{number}}, "Size": "{{size}}" } }""";

    /// <summary>
    /// Each clip gets a track of its own, so clips may overlap in time, as the ten-clip test needs.
    /// </summary>
    private static TimelineAsset Tracks(params string[] clips) => ClipTimelines.Read(
        "{ \"duration\": 5, \"tracks\": [" + string.Join(",", clips.Select((c, i) => $"{{ \"type\": \"playable\", \"name\": \"T{i}\", \"clips\": [{c}] }}")) + "] }");

    private static SdfText TextOf(SceneObject number) => number.GetComponent<SdfText>()!;

    /// <summary>
    /// The count is one-based: Shown(10) waits for ten objects and returns the one at index 9.
    /// </summary>
    private SceneObject Shown(int count = 1)
    {
        _fx.Until(() => HudHitPlayable.Pool.Count >= count, "no number object was made");
        return HudHitPlayable.Pool[count - 1];
    }

    /// <summary>
    /// With a variation of 0.1 the number grows by a tenth: 100 gives 110, 20 gives 22 and 10 gives
    /// 11. Miss shows its word alone.
    /// </summary>
    [Theory]
    [InlineData("Miss", 100, "闪避")]
    [InlineData("Common", 100, "110")]
    [InlineData("Crit", 100, "暴击110")]
    [InlineData("Heal", 20, "恢复22")]
    [InlineData("CritBlock", 10, "格挡暴击11")]
    public void The_text_follows_the_hit_type_with_the_varied_number(string type, int number, string text)
    {
        HudHitPlayable.Variation = () => 0.1f;
        _director.Play(Tracks(Clip(0, 2, type, number)));
        var shown = Shown();
        Assert.Equal(text, TextOf(shown).text);
        Assert.Same(_parent, shown.Transform.Parent);
        Assert.True(shown.ActiveSelf);
    }

    [Fact]
    public void Common_100_shows_95_to_120_in_the_small_size_and_big_is_40_points()
    {
        for (int i = 0; i < 20; i++)
        {
            _director.Play(Tracks(Clip(0, 2)));
            var text = TextOf(Shown()).text;
            Assert.InRange(int.Parse(text), 95, 120);
            Assert.Equal(25, TextOf(Shown()).FontSize);
            // Stopping empties the pool, so the next round cannot read the object of this one.
            _director.Stop();
        }
        _director.Play(Tracks(Clip(0, 2, size: "Big")));
        Assert.Equal(40, TextOf(Shown()).FontSize);
    }

    [Fact]
    public void A_replay_varies_the_varied_number_again()
    {
        HudHitPlayable.Variation = () => 0.1f;
        _director.Play(Tracks(Clip(0, 0.2), Clip(0.5, 0.2)));
        var shown = Shown();
        Assert.Equal("110", TextOf(shown).text);
        var behaviour = _director.Graph!.ClipPlayables.Select(p => p.GetBehaviour<HudHitPlayable>()!).First();
        Assert.Equal(110, behaviour.Number);
        // The graph's first clip again, from its start: the number it varies is the one it showed.
        _director.Time = 0.3;
        _fx.Host.RunFrames(1);
        _director.Time = 0;
        _fx.Host.RunFrames(1);
        // Number is overwritten with its varied value, so re-entering the clip compounds it: 100
        // to 110, then 110 to 121.
        Assert.Equal(121, behaviour.Number);
    }

    [Fact]
    public void The_text_is_cleared_after_one_and_a_half_seconds_unless_a_later_clip_took_the_object()
    {
        HudHitPlayable.Variation = () => 0;
        _director.Play(Tracks(Clip(0, 3)));
        var shown = Shown();
        var at = _director.Time;
        // Shown has already used up some timeline time, so only the rest up to 1.4 s is stepped.
        // The next step reaches 1.6 s, past the clear at 1.5 s but inside the 3 s clip, which is
        // why the object stays active.
        _fx.Host.Step(1.4 - at);
        Assert.Equal("100", TextOf(shown).text);
        _fx.Host.Step(0.2);
        Assert.Equal("", TextOf(shown).text);
        Assert.True(shown.ActiveSelf);

        // A clip that ends frees its object; a later clip within 1.5 s keeps its own number past the first clip's clear.
        _director.Play(Tracks(Clip(0, 0.5, number: 10), Clip(1, 2, number: 20)));
        Assert.True(shown == null, "a new graph starts with an empty pool");
        shown = Shown();
        _fx.Host.Step(1.2);
        Assert.Single(HudHitPlayable.Pool);
        Assert.Equal("20", TextOf(shown).text);
        // This takes the time to about 1.7 s, past the moment when the first clip's clear would
        // have wiped the reused object.
        _fx.Host.Step(0.5);
        Assert.Equal("20", TextOf(shown).text);
    }

    [Fact]
    public void Ten_clips_make_ten_objects_ending_one_frees_only_its_own_and_the_next_clip_reuses_it()
    {
        // Clip 3 ends at 0.5 s while the other nine run to 3 s, so when the eleventh clip starts
        // at 1 s there is just one free object to take.
        var clips = Enumerable.Range(0, 10).Select(i => Clip(0, i == 3 ? 0.5 : 3)).Append(Clip(1, 1)).ToArray();
        _director.Play(Tracks(clips));
        Shown(10);
        Assert.Equal(10, HudHitPlayable.Pool.Count);
        var freed = HudHitPlayable.Pool[3];
        // 0.7 s lies between the end of clip 3 and the start of the eleventh clip, the only span
        // in which the object is idle.
        _fx.Host.Step(0.7 - _director.Time);
        Assert.False(freed.ActiveSelf);
        Assert.Equal(9, HudHitPlayable.Pool.Count(o => o.ActiveSelf));
        _fx.Host.Step(0.5);
        Assert.Equal(10, HudHitPlayable.Pool.Count);
        Assert.True(freed.ActiveSelf);

        // Stopping the graph destroys the pool.
        _director.Stop();
        Assert.Empty(HudHitPlayable.Pool);
        Assert.True(freed == null);
    }
}
