/*
 * Checks that skeletons arrive at the renderer as the right geometry, colours and textures, on a
 * canvas and in a scene. The arm document is loaded at scale 0.01 with a one-page atlas, attached
 * to a component and run by a headless host, whose recorded draws supply the bounds and vertices
 * to compare. Since a canvas shows 100 pixels per unit, document units come out as canvas pixels
 * again. Two tests go below the components and check region mapping and weighted vertices
 * directly.
 */
using System.Text;
using Engine.Skeletal;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Skeletal;

/// <summary>
/// xUnit creates a new instance for each test, so host and page are not shared, and Dispose closes
/// the host after the test.
/// </summary>
public sealed class SkeletonGraphicTests : IDisposable
{
    /// <summary>
    /// Region coordinates count from the top left of the page, while texture v runs upwards; the
    /// expected values therefore use 1 - y / 16.
    /// </summary>
    private const string AtlasJson = """
    { "pages": [ { "texture": "page" } ],
      "regions": [ { "name": "upper", "x": 0, "y": 0, "width": 10, "height": 4 },
                   { "name": "open", "x": 10, "y": 0, "width": 2, "height": 2 },
                   { "name": "fist", "x": 12, "y": 0, "width": 1, "height": 1, "rotate": true } ] }
    """;

    private readonly HeadlessHost _host = UIKit.NewHost();
    private readonly Texture2D _page = new(16, 16, new byte[16 * 16 * 4]) { Name = "page" };

    public void Dispose() => _host.Dispose();

    private SkeletonDataAsset Asset()
    {
        // The reader asks for page textures by name and gets null for any name other than "page".
        var atlas = AtlasAsset.Create("atlas", Atlas.Read(Encoding.UTF8.GetBytes(AtlasJson), "atlas", n => n == "page" ? _page : null));
        return SkeletonDataAsset.Create("arm", SkeletonFixtures.Arm, 0.01f, atlas);
    }

    /// <summary>
    /// The starting animation, loop flag and asset are in place before Initialize, so the skeleton
    /// is built with them. The arm's origin lands at canvas point (300, 500).
    /// </summary>
    private SkeletonGraphic NewGraphic(string? starting = null, bool loop = false)
    {
        var canvas = UIKit.NewCanvas();
        var rt = UIKit.Child(canvas, "arm", new Vector2(300, 500), new Vector2(100, 100));
        var g = rt.SceneObject.AddComponent<SkeletonGraphic>();
        g.StartingAnimation = starting ?? "";
        g.StartingLoop = loop;
        g.SkeletonDataAsset = Asset();
        g.Initialize(false);
        return g;
    }

    /// <summary>
    /// Scaling by 0.01 and rotating leave small float errors, and rectangles are compared exactly,
    /// so edges are rounded to two decimals first.
    /// </summary>
    private static Rect Round(Rect r) => Rect.MinMaxRect(MathF.Round(r.xMin, 2), MathF.Round(r.yMin, 2), MathF.Round(r.xMax, 2), MathF.Round(r.yMax, 2));

    [Fact]
    public void The_setup_pose_draws_its_regions_in_canvas_pixels_with_slot_colours_and_the_atlas_texture()
    {
        var g = NewGraphic();
        _host.RunFrames(1);
        var draw = Assert.Single(_host.Renderer.DrawsOf(g.SceneObject));
        Assert.Same(_page, draw.Texture);
        // Two slots with one quad each, batched into one draw because they share the page texture.
        Assert.Equal(8, draw.VertexCount);
        // The upper region covers x 0 to 10 and y -2 to 2, and the open hand is 2 wide around x =
        // 18. Together they span 0 to 19, moved by (300, 500).
        Assert.Equal(Rect.MinMaxRect(300, 498, 319, 502), Round(draw.Bounds));
        // The first four vertices belong to the upper slot, so index 4 is the first corner of the
        // grip quad.
        var grip = _host.Renderer.LastFrame.Vertices[draw.VertexStart + 4];
        Assert.Equal(new Color32(255, 0, 0, 128), grip.Color);
        Assert.Equal(10 / 16f, grip.U, 4);   // left edge of "open"
        Assert.Equal(1 - 2 / 16f, grip.V, 4); // its bottom, v up
    }

    [Fact]
    public void An_animation_moves_the_mesh_each_frame_until_frozen_and_the_graphic_colour_tints_it()
    {
        var g = NewGraphic("linear");
        _host.Step(1.0);
        _host.RunFrames(1);
        var draw = Assert.Single(_host.Renderer.DrawsOf(g.SceneObject));
        // After one second the arm points straight up, so its length of 19 now runs along y and
        // its thickness of 4 along x.
        Assert.Equal(Rect.MinMaxRect(298, 500, 302, 519), Round(draw.Bounds));
        g.Freeze = true;
        // Playing while frozen must not touch the mesh: the bounds stay those of the raised arm
        // until Freeze is cleared.
        g.PlayAnimation("stepped", false);
        _host.Step(0.5);
        Assert.Equal(Rect.MinMaxRect(298, 500, 302, 519), Round(Assert.Single(_host.Renderer.DrawsOf(g.SceneObject)).Bounds));
        g.Freeze = false;
        g.Color = new Color(1, 1, 1, 0.5f);
        _host.Step(0.1);
        draw = Assert.Single(_host.Renderer.DrawsOf(g.SceneObject));
        // At 0.1 seconds the stepped track still holds its first key, and it has no rotation keys,
        // so the arm returns to the setup pose.
        Assert.Equal(Rect.MinMaxRect(300, 498, 319, 502), Round(draw.Bounds));
        // The upper slot is opaque, so the graphic's alpha of 0.5 alone decides the result: 127.5
        // rounds to 128.
        Assert.Equal(128, _host.Renderer.LastFrame.Vertices[draw.VertexStart].Color.a);
    }

    [Fact]
    public void A_play_with_a_callback_calls_it_once_at_completion_and_never_for_a_loop()
    {
        var g = NewGraphic("idle", true);
        int a = 0, b = 0, looping = 0;
        g.PlayAnimation("attack", false, () => a++);
        _host.Step(0.5);
        // Replays the same animation halfway through the first play. Both callbacks must have run
        // exactly once by the time the second play is over.
        g.PlayAnimation("attack", false, () => b++);
        Assert.Equal("attack", g.completeAnimName);
        _host.Step(1.2);
        Assert.Equal((1, 1), (a, b));
        // With no callback given, finishing again must not run the earlier ones a second time.
        g.PlayAnimation("attack", false, null);
        _host.Step(1.2);
        Assert.Equal((1, 1), (a, b));
        g.PlayAnimation("idle", true, () => looping++);
        // Three seconds pass several ends of the one-second loop, and the callback still stays
        // silent.
        _host.Step(3);
        Assert.Equal(0, looping);
        Assert.False(g.StartingLoop is false);
    }

    [Fact]
    public void A_ui_bone_follower_sits_on_its_bone_in_canvas_pixels()
    {
        var g = NewGraphic("linear");
        var follower = UIKit.Child(g, "follower", Vector2.zero, new Vector2(4, 4)).SceneObject.AddComponent<UIBoneFollower>();
        follower.SkeletonGraphic = g;
        follower.BoneName = "hand";
        _host.Step(1.0);
        var p = follower.Transform.Position;
        Assert.Equal(300, p.x, 2);
        // The hand is 10 + 8 units from the shoulder, which puts it 18 pixels above the graphic's
        // origin at y = 500.
        Assert.Equal(518, p.y, 2);
    }

    [Fact]
    public void A_rotated_region_maps_its_corners_a_quarter_turn_round_the_page()
    {
        var atlas = Atlas.Read(Encoding.UTF8.GetBytes(AtlasJson), "atlas", _ => _page);
        var fist = atlas.FindRegion("fist")!;
        Assert.Equal((12 / 16f, 1f), fist.MapUV(0, 0));      // the image's bottom-left is the page's top-left
        Assert.Equal((13 / 16f, 1f), fist.MapUV(0, 1));      // its top-left is the page's top-right
        Assert.Equal((12 / 16f, 15 / 16f), fist.MapUV(1, 0)); // its bottom-right is the page's bottom-left
    }

    [Fact]
    public void A_weighted_mesh_vertex_lies_between_its_bones_by_weight()
    {
        const string json = """
        { "bones": [ { "name": "a" }, { "name": "b", "parent": "a", "x": 10 } ],
          "slots": [ { "name": "s", "bone": "a", "attachment": "m" } ],
          "attachments": { "s": { "m": { "type": "mesh", "region": "upper", "uvs": [0, 0, 1, 0, 1, 1], "triangles": [0, 1, 2],
            "weights": [ [ { "bone": "a", "x": 0, "y": 0 } ],
                         [ { "bone": "a", "x": 10, "y": 0, "weight": 0.5 }, { "bone": "b", "x": 0, "y": 4, "weight": 0.5 } ],
                         [ { "bone": "b", "x": 0, "y": 2 } ] ] } } },
          "animations": { "bend": { "bones": { "b": { "rotate": [ { "time": 0, "angle": 90 } ] } } } } }
        """;
        // The mesh names the region "upper", so this document is read with an atlas.
        var atlas = Atlas.Read(Encoding.UTF8.GetBytes(AtlasJson), "atlas", _ => _page);
        var data = SkeletonJson.Read(Encoding.UTF8.GetBytes(json), "bend", atlas);
        var s = new Skeleton(data);
        var st = new AnimationState(data);
        st.SetAnimation(0, "bend", false);
        // Applied without an Update: the only key is at time 0, so the bend is already complete.
        st.Apply(s);
        s.UpdateWorldTransform();
        var mesh = new SkeletonMesh();
        mesh.Build(s);
        // Positions is a flat list of x and y pairs, so vertex 1 is at indices 2 and 3. Influences
        // without a weight count fully.
        Assert.Equal(3, mesh.VertexCount);
        // b turned a quarter: its (0, 4) is (6, 0) in the skeleton, halfway with a's (10, 0) gives (8, 0); its (0, 2) is (8, 0)
        Assert.Equal(8, mesh.Positions[2], 3); Assert.Equal(0, mesh.Positions[3], 3);
        Assert.Equal(8, mesh.Positions[4], 3); Assert.Equal(0, mesh.Positions[5], 3);
    }

    [Fact]
    public void A_scene_skeleton_draws_through_the_camera_with_its_page_and_own_materials()
    {
        var cam = Engine.Tests.Rendering.RenderKit.NewCamera("cam", new Vector3(0, 0, -10), size: 5.68f);
        cam.SceneObject.Tag = "MainCamera";
        var go = new SceneObject("world arm");
        var anim = go.AddComponent<SkeletonAnimation>();
        anim.AnimationName = "linear";
        anim.SkeletonDataAsset = Asset();
        anim.Initialize(false);
        _host.Step(1.0);
        var draw = Assert.Single(_host.Renderer.DrawsOf(go));
        Assert.Same(_page, draw.Texture);
        Assert.Equal(AtlasAsset.DefaultShaderName, draw.Material!.Shader.Name);
        // 100 screen pixels per unit at this size; the arm points up after a second: hand at (0, 0.18) units
        Assert.Equal(Rect.MinMaxRect(318, 568, 322, 587), Round(draw.Bounds));
        // Tinting goes to the component's own material; the atlas material must stay white, or
        // other skeletons using the atlas would change colour too.
        anim.Materials[0]!.SetColor("_Color", Color.red);
        _host.RunFrames(1);
        draw = Assert.Single(_host.Renderer.DrawsOf(go));
        Assert.Equal(Color.red, draw.Material!.GetColor("_Color"));
        Assert.Equal(Color.white, anim.SkeletonDataAsset!.AtlasAssets[0].Materials[0].GetColor("_Color"));
    }
}
