/*
 * Tests the long list and the grid on the showcase's Lists screen. The first test starts the game
 * with `--demo Lists`, waits until rows are filled in, then scrolls by wheel, by drag and by the
 * jump button before switching to the grid; the order matters, as each step starts from the
 * position the last one left. Positions are read from ScrollRectZedodi's itemTypeStart and
 * itemTypeEnd, names from the row objects themselves. The second test samples pixels of a real
 * window.
 */
using Client.Library;
using Engine;
using Engine.UI;

namespace EndToEnd.Tests.Startup;

/// <summary>The showcase's 10,000-record list and grid, driven by the wheel, a drag and its buttons.</summary>
public sealed class ListsDemoTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lists-demo-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Transform View => SceneObject.Find("ShowcaseRoot")!.Transform.GetChild(SceneObject.Find("ShowcaseRoot")!.Transform.ChildCount - 1)
        .Find("Content/ListsView")!;

    private static ScrollRectZedodi List(string name) => View.Find(name)!.SceneObject.GetComponent<ScrollRectZedodi>()!;

    /// <summary>
    /// Reads the name in the content's first child, so it relies on the row objects standing in
    /// record order, with the topmost record first.
    /// </summary>
    private static string FirstName(string name)
    {
        var content = View.Find(name + "/Viewport/Content")!;
        return content.GetChild(0).Find("Name")!.SceneObject.GetComponent<Text>()!.text;
    }

    private static Vector2 Centre(Transform t)
    {
        var rt = (RectTransform)t;
        return RectTransformUtility.WorldToScreenPoint(Camera.Main, rt.TransformPoint(rt.Rect.center));
    }

    /// <summary>
    /// After the two frames that handle the click, 0.4 s more pass so that the next click is not
    /// swallowed as a repeat.
    /// </summary>
    private static void Click(StartupHarness h, string path)
    {
        h.Host.Input.Click(Centre(View.Find(path)!));
        h.Host.RunFrames(2);
        h.Host.Step(0.4);
    }

    [Fact]
    public void The_list_scrolls_by_wheel_and_drag_jumps_on_its_button_and_switches_to_the_grid()
    {
        using var h = new StartupHarness(args: ["--demo", "Lists"]);
        Assert.True(h.StartAndWaitForFirstScreen(), h.Describe());
        Assert.True(h.RunUntil(() => h.Log.Any(l => l.Message.EndsWith("展示项已打开：Lists", StringComparison.Ordinal))), h.Describe());
        var list = List("List");
        // Rows appear some time after the screen opens; reading a name earlier could find no child
        // to read.
        Assert.True(h.RunUntil(() => list.itemTypeEnd >= 9, 10), h.Describe());
        Assert.Equal("勇士 1", FirstName("List"));

        // The wheel scrolls down (40 units a notch here).
        var centre = Centre(View.Find("List")!);
        // The pointer has to be over the list for the wheel to reach it. Thirty notches of 40
        // units then make 1200 units of scrolling, one notch per frame.
        h.Host.Input.MoveMouse(centre);
        for (int i = 0; i < 30; i++) { h.Host.Input.Scroll(new Vector2(0, -1)); h.Host.RunFrames(1); }
        h.Host.Step(0.5);
        Assert.True(list.itemTypeStart >= 10, $"after the wheel the first record is {list.itemTypeStart}");

        // A drag upward moves further down the list.
        int before = list.itemTypeStart;
        // The drag starts where the wheel left the pointer and climbs 20 pixels a frame for 20
        // frames, 400 in all. Moving in small steps over several frames makes it a drag and not a
        // click.
        h.Host.Input.PointerDown(centre);
        h.Host.RunFrames(1);
        for (int i = 1; i <= 20; i++) { h.Host.Input.MoveMouse(centre + new Vector2(0, 20 * i)); h.Host.RunFrames(1); }
        h.Host.Input.ReleaseMouse();
        // Gives any movement left after the release time to die down before the position is read.
        h.Host.Step(1);
        Assert.True(list.itemTypeStart > before, $"drag: {before} -> {list.itemTypeStart}");

        Click(h, "_btnJump");
        // Records count from 0 and their names from 1, so index 4999 is the one called 5000.
        Assert.Equal(4999, list.itemTypeStart);
        Assert.Equal("法师 5000", FirstName("List"));

        Click(h, "_btnGrid");
        var grid = List("Grid");
        Assert.True(h.RunUntil(() => grid.itemTypeEnd >= 8, 10), h.Describe());
        Assert.False(View.Find("List")!.SceneObject.ActiveSelf);
        // Four cells a row: the first row is records 1 to 4.
        var cells = View.Find("Grid/Viewport/Content")!;
        // Counts the cells at the same height as the first, which is itself counted, with a
        // tolerance of 1 unit for rounding.
        Assert.Equal(4, Enumerable.Range(0, cells.ChildCount).Count(i => Math.Abs(cells.GetChild(i).LocalPosition.y - cells.GetChild(0).LocalPosition.y) < 1));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public async Task The_list_draws_its_rows_mid_scroll()
    {
        if (!DemoScreenshot.HasDisplay) return;
        var image = await DemoScreenshot.TakeAsync(_dir, "Lists/scroll", 480);
        // Rows (slate) fill the list area and at least one icon colour shows inside it.
        int rowPixels = 0, iconPixels = 0;
        // Samples every fourth pixel both ways: 150 rows of 118 points, 17700 in all, of which
        // more than 2000 must have the row colour. y runs from the top here and is turned round
        // for GetPixel32, which counts from the bottom.
        for (int y = 300; y < 900; y += 4)
            for (int x = 30; x < 500; x += 4)
            {
                var p = image.GetPixel32(x, 960 - y);
                if (DemoScreenshot.Near(p, new Color32(51, 61, 84, 255), 12)) rowPixels++;
                if (p.r > 200 && p.g < 130) iconPixels++;
            }
        Assert.True(rowPixels > 2000, $"row pixels {rowPixels}");
        Assert.True(iconPixels > 20, $"icon pixels {iconPixels}");
    }
}
