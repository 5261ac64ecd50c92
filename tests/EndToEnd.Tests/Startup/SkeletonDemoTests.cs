/*
 * Drives the showcase's Skeleton entry, which shows one hero twice: as a SkeletonGraphic on the
 * canvas and as a SkeletonAnimation under HeroStage. The first test clicks the panel's buttons in
 * the headless harness and reads animation names, hit texts and loaded pictures as time is
 * stepped. The second takes a screenshot in mid-attack and counts pixels near the hero's colours.
 * Panel and Click find their objects by path, so renaming a node on the screen breaks these tests.
 */
using Engine;
using Engine.Skeletal;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's skeleton screen: the hero on the canvas and in the world, driven by its buttons.</summary>
public sealed class SkeletonDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skeleton-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up anew on each use. It takes the last child of the root, so it holds only while the
    /// skeleton entry is the newest screen there.
    /// </summary>
    private static Transform Panel
    {
        get
        {
            var root = SceneObject.Find("ShowcaseRoot")!.Transform;
            return root.GetChild(root.ChildCount - 1).Find("Content/SkeletonPanel")!;
        }
    }

    private static void Click(StartupHarness h, string path)
    {
        var rt = (RectTransform)Panel.Find(path)!;
        h.Host.Input.Click(RectTransformUtility.WorldToScreenPoint(Camera.Main, rt.TransformPoint(rt.Rect.center)));
        h.Host.RunFrames(2);
    }

    [Fact]
    public void The_attack_button_plays_both_forms_and_the_hit_event_shows_the_number()
    {
        using var h = new StartupHarness(args: ["--demo", "Skeleton"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Skeleton", StringComparison.Ordinal))), h.Describe());
        h.Host.RunFrames(3);
        var graphic = Panel.GetComponentInChildren<SkeletonGraphic>()!;
        // The world form hangs under HeroStage, outside the panel, so it needs a search of its
        // own.
        var world = SceneObject.Find("HeroStage")!.GetComponentInChildren<SkeletonAnimation>()!;
        Assert.Equal("idle", graphic.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.True(h.Host.Renderer.DrawsOf(graphic.SceneObject).Any());

        Click(h, "btnAttack");
        Assert.Equal("attack", graphic.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Equal("attack", world.AnimationState!.GetCurrent(0)!.Animation.Name);
        // The two steps bracket the attack. After 0.45 the hit event has fired and its number is
        // still showing; after another 0.5 both forms must have returned to idle by themselves.
        h.Host.Step(0.45);
        Assert.True(Panel.Find("Stage/HitText")!.SceneObject.ActiveSelf);
        Assert.Equal("-128", Panel.Find("WorldView/WorldHit")!.SceneObject.GetComponent<Text>()!.text);
        h.Host.Step(0.5);
        Assert.Equal("idle", graphic.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.Equal("idle", world.AnimationState.GetCurrent(0)!.Animation.Name);

        Click(h, "btnWalk");
        // Unlike the attack, walking must still be playing after a whole second.
        h.Host.Step(1);
        Assert.Equal("walk", graphic.AnimationState.GetCurrent(0)!.Animation.Name);

        var icon = Panel.Find("Icon")!.SceneObject.GetComponent<Image>()!;
        // The sprite may arrive some frames after the screen opens, so the test waits for the name
        // and allows for null until then.
        Assert.True(h.RunUntil(() => icon.Sprite != null && icon.Sprite.Name == "GemRed"), h.Describe());
        Click(h, "btnIcon");
        Assert.True(h.RunUntil(() => icon.Sprite!.Name == "GemGreen"), h.Describe());
        var picture = Panel.Find("Picture")!.SceneObject.GetComponent<RawImage>()!;
        Assert.True(h.RunUntil(() => picture.Texture!.Name == "PicMoon"), h.Describe());
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task Screenshot_shows_the_hero_mid_attack_on_the_canvas_and_in_the_world()
    {
        if (!DemoScreenshot.HasDisplay) return;
        var shot = await DemoScreenshot.TakeAsync(_dir, "SkeletonAttack", 300);
        // Dispose deletes _dir, so this copy in the temp folder is what remains to look at; each
        // run overwrites it.
        File.Copy(Path.Combine(_dir, "SkeletonAttack.png"), Path.Combine(Path.GetTempPath(), "skeleton-attack-latest.png"), true);
        Color32 tunic = new(60, 110, 200, 255), skin = new(240, 200, 160, 255), slash = new(255, 240, 160, 255);
        // Counts pixels within 30 of a colour in a box whose upper bounds are exclusive. Rows are
        // given from the top and flipped for the texture: in a 960-high shot, row 110 reads y =
        // 849.
        int Count(int x0, int x1, int top0, int top1, Color32 c)
        {
            int n = 0;
            for (int y = top0; y < top1; y++)
                for (int x = x0; x < x1; x++)
                    if (DemoScreenshot.Near(shot.GetPixel32(x, shot.Height - 1 - y), c, 30)) n++;
            return n;
        }
        // canvas stage on the left, the world camera's picture on the right (540 x 960 window)
        Assert.True(Count(20, 265, 110, 480, tunic) > 400, "no tunic on the canvas");
        Assert.True(Count(20, 265, 110, 480, skin) > 300, "no skin on the canvas");
        Assert.True(Count(275, 520, 110, 480, tunic) > 300, "no tunic in the world view");
        // The box spans both views, so a slash in either one is enough.
        Assert.True(Count(20, 520, 110, 480, slash) > 50, "no slash mid-attack");
    }
}
