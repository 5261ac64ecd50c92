/*
 * Starts the whole client with the battle demo and follows its timeline from the outside, through
 * the scene, the log and the director's clock. The first test is a chain of waits in the order the
 * timeline reaches its clips; it stops at the scenario clip, checks that time stands still, clicks
 * Continue and runs to the end. The second test looks at the drawn picture instead, counting
 * pixels near the colours of the missile, the numbers and the ray. It needs a display.
 */
using Engine;
using Engine.Skeletal;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's battle screen: one timeline drives animations, effects, numbers, shake, sound and a scenario pause.</summary>
public sealed class BattleDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "battle-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up again on each use, so it must not be read before the demo has opened; until then
    /// Find has no panel to return.
    /// </summary>
    private static Transform Panel => SceneObject.Find("BattlePanel")!.Transform.Find("Frame")!;

    private static string Status => Panel.Find("Status")!.SceneObject.GetComponent<Text>()!.text;

    /// <summary>
    /// Clicks the centre of the widget's rectangle, then runs two frames so that the input is
    /// handled before the caller checks the result.
    /// </summary>
    private static void Click(StartupHarness h, string path)
    {
        // An overlay canvas: world positions are screen pixels.
        var rt = (RectTransform)Panel.Find(path)!;
        var p = rt.TransformPoint(rt.Rect.center);
        h.Host.Input.Click(new Vector2(p.x, p.y));
        h.Host.RunFrames(2);
    }

    [Fact]
    public void The_battle_timeline_plays_its_effects_waits_at_the_scenario_and_goes_on_after_continue()
    {
        using var h = new StartupHarness(args: ["--demo", "Battle"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        // The first screen alone is not enough: this log line tells that the demo is open and its
        // panel can be looked up.
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Battle", StringComparison.Ordinal))), h.Describe());
        var director = SceneObject.Find("BattlePanel")!.GetComponent<Director>()!;
        var hero = Panel.Find("Arena/Left")!.SceneObject.GetComponentInChildren<SkeletonGraphic>()!;

        // The script message clip's payload reaches the script, which prints it and shows it.
        var payload = Panel.Find("Payload")!.SceneObject.GetComponent<Text>()!;
        Assert.True(h.RunUntil(() => payload.text == "JsonParam: {\"skill\": \"火球 Fireball\", \"damage\": 128}"), payload.text + "\n" + h.Describe());
        // The waits only run frames forward, so they must keep the order of the clips; a
        // short-lived state that has passed before its wait begins would time out.
        Assert.True(h.RunUntil(() => hero.AnimationState?.GetCurrent(0)?.Animation.Name == "attack"), h.Describe());
        Assert.True(h.RunUntil(() => Panel.Find("Arena/Muzzle")!.ChildCount > 0), $"no ray segments: status {Status} time {director.Time} muzzle {Panel.Find("Arena/Muzzle")!.Position} target {Panel.Find("Arena/Target")!.Position} " + string.Join(" | ", h.Log.Where(l => l.Type != LogType.Info).Select(l => l.Message)));
        Assert.True(h.RunUntil(() => Panel.Find("Arena/Missile")!.SceneObject.ActiveSelf), h.Describe());
        // Pool entries can be destroyed or inactive, so both are ruled out before the text is
        // read; only a number now showing counts.
        Assert.True(h.RunUntil(() => HudHitPlayable.Pool.Any(o => o != null && o.ActiveSelf && o.GetComponent<SdfText>()!.text.StartsWith("暴击", StringComparison.Ordinal))), h.Describe());
        Assert.True(h.RunUntil(() => Status == "命中 hit!"), h.Describe());

        // The scenario clip holds the timeline and tells the script; Continue sends the resume message.
        Assert.True(h.RunUntil(() => Status.Contains("scenario 1", StringComparison.Ordinal)), h.Describe());
        Assert.Equal(0, director.Graph!.Root.Speed);
        // With the root speed at 0, stepping half a second must leave the director's time exactly
        // the same, hence the comparison without a tolerance.
        var held = director.Time;
        h.Host.Step(0.5);
        Assert.Equal(held, director.Time);
        Click(h, "btnContinue");
        Assert.True(director.Graph!.Root.Speed == 1, Status);
        Assert.True(h.RunUntil(() => director.Time >= director.Duration), h.Describe());
        // The attack animation must have given way to idle by the end of the timeline.
        Assert.Equal("idle", hero.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task Screenshot_shows_numbers_the_ray_and_the_missile_mid_timeline()
    {
        // Without a display the test returns here and passes with nothing checked.
        if (!DemoScreenshot.HasDisplay) return;
        var shot = await DemoScreenshot.TakeAsync(_dir, "Battle/hold", 420);
        File.Copy(Path.Combine(_dir, "Battle-hold.png"), Path.Combine(Path.GetTempPath(), "battle-hold-latest.png"), true);
        // Goes over every pixel of the picture and counts those near the colour that also pass the
        // extra condition, if one is given.
        int Count(Color32 c, int tolerance, Func<Color32, bool>? extra = null)
        {
            int n = 0;
            for (int y = 0; y < shot.Height; y++)
                for (int x = 0; x < shot.Width; x++)
                {
                    var p = shot.GetPixel32(x, y);
                    if (DemoScreenshot.Near(p, c, tolerance) && (extra is null || extra(p))) n++;
                }
            return n;
        }
        // The missile's orange, the numbers' gold face, the ray's warm additive glow.
        Assert.True(Count(new Color32(255, 140, 38, 255), 30) > 200, "no missile");
        Assert.True(Count(new Color32(255, 217, 77, 255), 40) > 100, "no numbers");
        Assert.True(Count(new Color32(255, 240, 180, 255), 45, p => p.b > 100) > 50, "no ray");
    }
}
