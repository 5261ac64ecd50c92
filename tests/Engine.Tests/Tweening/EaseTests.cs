/*
 * Pins the easing curves to known numbers, both through direct evaluation and through the tween
 * helper that maps progress onto a value range. The enum's numeric values are part of what is
 * checked, because the theory casts plain integers to eases.
 */
using Engine;

namespace Engine.Tests.Tweening;

public class EaseTests
{
    // Values at the midpoint from the classic closed forms (flash: two flashes for the default overshoot).
    [Theory]
    [InlineData(0, 0.75)] // unset: the default out-quad
    [InlineData(1, 0.5)]
    [InlineData(2, 0.2928932)] [InlineData(3, 0.7071068)] [InlineData(4, 0.5)]
    [InlineData(5, 0.25)] [InlineData(6, 0.75)] [InlineData(7, 0.5)]
    [InlineData(8, 0.125)] [InlineData(9, 0.875)] [InlineData(10, 0.5)]
    [InlineData(11, 0.0625)] [InlineData(12, 0.9375)] [InlineData(13, 0.5)]
    [InlineData(14, 0.03125)] [InlineData(15, 0.96875)] [InlineData(16, 0.5)]
    [InlineData(17, 0.03125)] [InlineData(18, 0.96875)] [InlineData(19, 0.5)]
    [InlineData(20, 0.1339746)] [InlineData(21, 0.8660254)] [InlineData(22, 0.5)]
    [InlineData(23, 0.0216337)] [InlineData(24, 0.9783663)] [InlineData(25, 0.5)]
    [InlineData(26, -0.0876975)] [InlineData(27, 1.0876975)] [InlineData(28, 0.5)]
    [InlineData(29, 0.234375)] [InlineData(30, 0.765625)] [InlineData(31, 0.5)]
    [InlineData(32, 0.5)] [InlineData(33, 0.75)] [InlineData(34, 0.25)] [InlineData(35, 0.5)]
    public void Each_ease_starts_at_0_ends_at_1_and_has_its_midpoint(int number, double mid)
    {
        // Only the two ends are common to all rows. Between them a curve may leave the range, as
        // number 26 does with -0.0876975 at the midpoint.
        var ease = (Ease)number;
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f), 5);
        Assert.Equal(mid, EaseCurves.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void Ease_names_follow_their_numbers()
    {
        // Matches the theory's rows 0 to 35, so adding an ease fails here until both are extended.
        Assert.Equal(36, Enum.GetValues<Ease>().Length);
        Assert.Equal(Ease.InOutElastic, (Ease)25);
        Assert.Equal(Ease.OutBounce, (Ease)30);
        Assert.Equal(Ease.InOutFlash, (Ease)35);
    }

    [Fact]
    public void Eased_value_and_progress_outside_0_to_1_clamp()
    {
        Assert.Equal(15f, Tween.EasedValue(10, 20, 0.5f, Ease.Linear), 5);
        // Progress -1 is treated as 0, giving 10, and progress 2 below as 1, giving 20.
        Assert.Equal(10f, Tween.EasedValue(10, 20, -1f, Ease.OutBack), 5);
        Assert.Equal(20f, Tween.EasedValue(10, 20, 2f, Ease.InElastic), 5);
    }

    [Fact]
    public void Flash_count_follows_the_overshoot()
    {
        // Three flashes: five legs up, down, up, down, up.
        Assert.Equal(1f, EaseCurves.Evaluate(Ease.Flash, 0.2f, 3f), 4);
        Assert.Equal(0f, EaseCurves.Evaluate(Ease.Flash, 0.4f, 3f), 4);
        // Each leg spans 0.2, so 0.2 is the first peak, 0.4 the first return to zero, and 0.9 lies
        // halfway up the last leg.
        Assert.Equal(0.5f, EaseCurves.Evaluate(Ease.Flash, 0.9f, 3f), 4);
    }
}
