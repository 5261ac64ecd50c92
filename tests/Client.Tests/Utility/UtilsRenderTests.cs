/*
 * Checks the Utils helpers that depend on cameras and drawing, using a ClientHost whose frames are
 * run by hand. Each test builds its scene after creating the host, then runs a frame so that the
 * renderer's recorded draw commands or the screenshot file can be inspected. The combine test
 * compares the commands of one frame before the call with those of one frame after it.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Utility;

public class UtilsRenderTests
{
    [Fact]
    public void FindCameraForLayerTakesTheFirstEnabledCameraSeeingTheLayer()
    {
        using var host = new ClientHost();
        var off = new SceneObject("off").AddComponent<Camera>();
        off.CullingMask = 1 << 3;
        off.Enabled = false;
        var ui = new SceneObject("ui").AddComponent<Camera>();
        ui.CullingMask = 1 << 5;
        var world = new SceneObject("world").AddComponent<Camera>();
        world.CullingMask = 1 << 3;
        // The camera named "off" was created first and also sees layer 3, but it is disabled and
        // must be passed over.
        Assert.Same(world, Utils.FindCameraForLayer(3));
        // A C# int shift uses only the low five bits of its count, so 1 << 37 equals 1 << 5 and
        // layer 37 finds the camera of layer 5.
        Assert.Same(ui, Utils.FindCameraForLayer(5 + 32));
        Assert.Null(Utils.FindCameraForLayer(7));
    }

    /// <summary>
    /// Builds a square with 0.8 sides from two triangles, so each quad draws 6 indices. Squares
    /// placed one unit apart do not touch.
    /// </summary>
    private static MeshRenderer Quad(SceneObject parent, string name, Material mat, float x)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(x, 0, 0);
        var mesh = new Mesh();
        mesh.Vertices.AddRange(new[] { new Vector3(-0.4f, -0.4f, 0), new Vector3(-0.4f, 0.4f, 0), new Vector3(0.4f, 0.4f, 0), new Vector3(0.4f, -0.4f, 0) });
        mesh.Triangles.AddRange(new[] { 0, 1, 2, 2, 3, 0 });
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = mat;
        return r;
    }

    [Fact]
    public void CombineMakesOneMeshPerMaterial()
    {
        using var host = new ClientHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var root = new SceneObject("level");
        var red = new Material(Shader.Find("Sprites/Default")!) { Name = "red" };
        var blue = new Material(Shader.Find("Sprites/Default")!) { Name = "blue" };
        var parts = new[] { Quad(root, "a", red, -2), Quad(root, "b", blue, -1), Quad(root, "c", red, 0), Quad(root, "d", red, 1), Quad(root, "e", blue, 2) };
        host.Host.RunFrames(1);
        Assert.Equal(5, host.Host.Renderer.LastFrame.Commands.Count(c => c.IndexCount > 0));
        // The bounds are taken now because the source quads are no longer drawn once they are
        // combined.
        var before = host.Host.Renderer.LastFrame.Commands.Where(c => c.IndexCount > 0).Select(c => c.Bounds).OrderBy(b => b.x).ToList();

        Utils.Combine(root);
        host.Host.RunFrames(1);
        var draws = host.Host.Renderer.LastFrame.Commands.Where(c => c.IndexCount > 0).ToList();
        Assert.Equal(2, draws.Count);
        // Three red quads give 3 * 6 = 18 indices and two blue ones give 2 * 6 = 12.
        Assert.Equal(new[] { 18, 12 }, draws.Select(d => d.IndexCount).OrderByDescending(n => n));
        // Source renderers left enabled would be drawn on top of the combined meshes.
        Assert.All(parts, p => Assert.False(p.Enabled));
        // The outer edges must match to two decimals, which shows that each quad's offset went
        // into the combined vertices.
        Assert.Equal(before.Min(b => b.xMin), draws.Min(d => d.Bounds.xMin), 2);
        Assert.Equal(before.Max(b => b.xMax), draws.Max(d => d.Bounds.xMax), 2);
        Assert.Throws<ArgumentNullException>(() => Utils.Combine(null!));
    }

    /// <summary>
    /// Power 1 halves each side and 5 gives a quarter, not 1/32; zero and negative values keep the
    /// full size.
    /// </summary>
    [Theory]
    [InlineData(5, 320, 180)]
    [InlineData(1, 640, 360)]
    [InlineData(0, 1280, 720)]
    [InlineData(-3, 1280, 720)]
    public void ScreenShotToPNGWritesTheReducedScreenOnceTheFrameIsDrawn(int power, int w, int h)
    {
        using var host = new ClientHost();
        host.Host.Resize(1280, 720);
        // The GUID folder does not exist yet, so the helper has to create it before writing.
        var path = Path.Combine(Path.GetTempPath(), "client-tests", Guid.NewGuid().ToString("N"), "shot.png");
        Utils.ScreenShotToPNG(power, path);
        host.Host.RunFrames(1);
        Assert.True(File.Exists(path));
        var png = Texture2D.FromPng(File.ReadAllBytes(path));
        Assert.Equal((w, h), (png.Width, png.Height));
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }
}
