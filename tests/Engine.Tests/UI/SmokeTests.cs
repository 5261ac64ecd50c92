/*
 * Runs one image through a single headless frame and checks that it is drawn once, at the place
 * its rect gives.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class SmokeTests
{
    [Fact]
    public void ImageDrawsWhereItsRectIs()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var img = UIKit.Add<Image>(canvas, "img", new Vector2(100, 200), new Vector2(50, 40));
        img.Color = Color.red;
        host.RunFrames(1);
        var draws = host.Renderer.DrawsOf(img.SceneObject).ToList();
        Assert.Single(draws);
        var b = draws[0].Bounds;
        // The bounds are the centre plus and minus half the size: 100 ± 25 and 200 ± 20.
        Assert.Equal(75, b.xMin, 3); Assert.Equal(125, b.xMax, 3);
        Assert.Equal(180, b.yMin, 3); Assert.Equal(220, b.yMax, 3);
    }
}
