/*
 * Checks text with inline links and sprites, from the markup through the laid-out glyphs to clicks
 * and animated quads. Inline builds an InlineText with a SpriteGraphic child and runs frames until
 * the mesh is filled; tests then compare links and sprites with the text generator's vertices, or
 * step time to move the animation on. One test covers the other arrangement, where a manager draws
 * the sprites of several texts together. The last checks the rule that decides which sheet entries
 * are frames of a tag.
 */
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public sealed class InlineTextTests : IDisposable
{
    private readonly ClientHost _host = new();
    /// <summary>
    /// Initialisers run in the order they are written, so the host above exists before this canvas
    /// is created. Keep the two in this order.
    /// </summary>
    private readonly Canvas _canvas = UITestKit.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>A 64 x 32 sheet: "smile_0" and "smile_1" side by side, "smiley" beside them (not a frame of "smile"), "star".</summary>
    private static SpriteAsset Sheet() => new()
    {
        TextureSource = Texture2D.Solid(64, 32, new Color32(255, 200, 0, 255)),
        SpriteInfoList =
        [
            new SpriteInfo { ID = 0, Name = "smile_0", Rect = new Rect(0, 0, 16, 16) },
            new SpriteInfo { ID = 1, Name = "smile_1", Rect = new Rect(16, 0, 16, 16) },
            new SpriteInfo { ID = 2, Name = "smiley", Rect = new Rect(32, 0, 16, 16) },
            new SpriteInfo { ID = 3, Name = "star", Rect = new Rect(48, 16, 16, 16) },
        ],
    };

    private InlineText Inline(string text, Vector2 size, SpriteAsset? sheet = null)
    {
        var rt = UITestKit.Rect(_canvas, "Chat", new Vector2(320, 568), size);
        var go = rt.SceneObject;
        // The object stays inactive while it is put together, so that the text is first enabled
        // when its sprite child and the child's sheet are already in place.
        go.SetActive(false);
        var t = go.AddComponent<InlineText>();
        t.FontSize = 30;
        var sg = new SceneObject("Sprites", typeof(RectTransform));
        sg.Transform.SetParent(rt, false);
        var srt = (RectTransform)sg.Transform;
        srt.AnchorMin = Vector2.zero; srt.AnchorMax = Vector2.one; srt.SizeDelta = Vector2.zero;
        sg.AddComponent<SpriteGraphic>().m_spriteAsset = sheet ?? Sheet();
        go.SetActive(true);
        // The text is set on the active object, and the two frames let layout and mesh filling
        // finish; links and sprites are read from that result.
        t.text = text;
        _host.Host.RunFrames(2);
        return t;
    }

    /// <summary>
    /// Turns a point in the text's local space into the screen point a click needs; the conversion
    /// to Vector2 drops z.
    /// </summary>
    private Vector2 Screen(InlineText t, Vector3 local) => t.Transform.TransformPoint(local);

    [Fact]
    public void A_link_becomes_blue_text_with_its_vertex_range_and_a_click_on_it_raises_its_name()
    {
        var t = Inline("ab<a href=x>cd</a>", new Vector2(600, 100));
        Assert.Equal("ab<color=blue>cd</color>", t.OutputText);
        var link = Assert.Single(t.HrefInfos);
        // Vertices are counted four per character of OutputText, tags included. "ab" and
        // "<color=blue>" take 14 characters, so "c" starts at 14 * 4 = 56 and "d", character 15,
        // ends at 15 * 4 + 3 = 63.
        Assert.Equal((56, 63, "x"), (link.startIndex, link.endIndex, link.name));
        var clicked = new List<string>();
        t.onHrefClick.AddListener(clicked.Add);
        var box = Assert.Single(link.boxes);
        // The box spans the glyph corners of "cd": click its middle.
        UITestKit.Click(_host.Host, Screen(t, new Vector3(box.center.x, box.center.y)));
        Assert.Equal(new[] { "x" }, clicked);
        // Off the link (over "ab") nothing is raised.
        var a = t.CachedTextGenerator.Verts[0].position;
        // The glyph's first vertex is its top-left corner, so 2 to the right and 4 down lands
        // inside "a".
        UITestKit.Click(_host.Host, Screen(t, a + new Vector3(2, -4)));
        Assert.Single(clicked);
    }

    [Fact]
    public void Two_links_get_boxes_of_their_own_a_click_between_raises_nothing_and_a_wrapped_link_gets_two()
    {
        var t = Inline("<a href=one>aaaa</a>          <a href=two>bbbb</a>", new Vector2(600, 100));
        Assert.Equal(2, t.HrefInfos.Count);
        Assert.All(t.HrefInfos, h => Assert.Single(h.boxes));
        var clicked = new List<string>();
        t.onHrefClick.AddListener(clicked.Add);
        // Halfway between the first link's right edge and the second's left edge, at the height of
        // the line. A single box around both links would wrongly catch this click.
        float gapX = (t.HrefInfos[0].boxes[0].xMax + t.HrefInfos[1].boxes[0].xMin) / 2;
        UITestKit.Click(_host.Host, Screen(t, new Vector3(gapX, t.HrefInfos[0].boxes[0].center.y)));
        Assert.Empty(clicked);
        UITestKit.Click(_host.Host, Screen(t, new Vector3(t.HrefInfos[1].boxes[0].center.x, t.HrefInfos[1].boxes[0].center.y)));
        Assert.Equal(new[] { "two" }, clicked);

        // At a width of 260 the link breaks over two lines and needs a box on each; one box around
        // both parts would also take in "xxxx".
        var wrapped = Inline("xxxx <a href=w>wrapped over two</a>", new Vector2(260, 300));
        Assert.Equal(2, wrapped.CachedTextGenerator.LineCount);
        Assert.Equal(2, wrapped.HrefInfos[0].boxes.Count);
    }

    [Fact]
    public void A_sprite_tag_draws_its_frames_eighteen_below_the_placeholder_and_alternates_every_half_second()
    {
        var t = Inline("hi<quad name=smile size=30 width=1 />!", new Vector2(600, 100));
        var sprite = Assert.Single(t.Sprites);
        // The placeholder is character 2: its bottom-left corner, moved 18 down.
        var placeholderBottomLeft = t.CachedTextGenerator.Verts[4 * 2 + 3].position;
        Assert.Equal(placeholderBottomLeft + new Vector3(0, -18), sprite.vertices[0]);
        // Vertex 1 is the corner diagonally opposite vertex 0, at size 30 times width 1 both ways.
        // The triangles 0, 1, 2 and 1, 0, 3 therefore share that diagonal and together fill the
        // quad.
        Assert.Equal(sprite.vertices[0] + new Vector3(30, 30), sprite.vertices[1]);
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 3 }, sprite.triangles);
        // smile_0 and smile_1 are its frames ("smiley" is not): its uv is smile_0's.
        Assert.Equal(new Vector2(0, 0), sprite.uv[0]);
        // Pixel positions become shares of the 64 x 32 sheet: the 16 x 16 frame ends at 0.25
        // across and 0.5 up.
        Assert.Equal(new Vector2(16 / 64f, 16 / 32f), sprite.uv[1]);
        var renderer = t.SceneObject.Transform.Find("Sprites")!.SceneObject.GetComponent<CanvasRenderer>()!;
        Assert.Equal(4, renderer.VertexCount);

        var frames = new List<float>();
        // The reading after the first half second is still smile_0; from then on each step
        // switches the frame, between u = 0 and u = 0.25.
        for (int i = 0; i < 4; i++)
        {
            _host.Host.Step(0.5);
            frames.Add(t.Sprites[0].uv[0].x);
        }
        Assert.Equal(new[] { 0f, 16 / 64f, 0f, 16 / 64f }, frames);
    }

    /// <summary>
    /// The font size is 30, so 50% gives a height of 15. In the second case the percentage is on
    /// the width, and the height must stay 30.
    /// </summary>
    [Theory]
    [InlineData("<quad name=smile size=50% width=1 />", 15f)]
    [InlineData("<quad name=star size=30 width=100% />", 30f)]
    public void Percent_sizes_are_shares_of_the_font_size(string tag, float side)
    {
        var t = Inline("a" + tag, new Vector2(600, 100));
        var s = Assert.Single(t.Sprites);
        Assert.Equal(side, s.vertices[1].y - s.vertices[0].y, 2);
    }

    [Fact]
    public void A_tag_changed_between_the_dirty_pass_and_the_fill_animates_without_an_index_error()
    {
        var t = Inline("<quad name=smile size=30 width=1 />", new Vector2(600, 100));
        // Two tags recognised, but no fill yet: the animation uses only the one laid-out sprite.
        t.text = "<quad name=smile size=30 width=1 /><quad name=star size=30 width=1 />";
        // Update is private and is called by reflection, because running a host frame would fill
        // the mesh first and close the gap under test. An error inside it would arrive wrapped by
        // Invoke and be recorded here.
        var ex = Record.Exception(() => t.GetType().GetMethod("Update", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(t, null));
        Assert.Null(ex);
        // Once a real frame has filled the mesh, the second tag has its sprite too.
        _host.Host.Step(1);
        Assert.Equal(2, t.Sprites.Count);
    }

    [Fact]
    public void The_scene_manager_draws_every_sprite_text_and_steps_eight_frames_a_tenth_of_a_second_each()
    {
        var holder = UITestKit.Rect(_canvas, "SpriteLayer", new Vector2(320, 568), new Vector2(640, 1136)).SceneObject;
        holder.AddComponent<SpriteGraphic>().m_spriteAsset = Sheet();
        var manager = holder.AddComponent<SpriteGraphicManager>();
        InlineSpriteText Text(string s, float y)
        {
            var rt = UITestKit.Rect(_canvas, "T" + y, new Vector2(320, y), new Vector2(600, 60));
            var t = rt.SceneObject.AddComponent<InlineSpriteText>();
            t.FontSize = 30;
            t.text = s;
            return t;
        }
        // These texts have no SpriteGraphic of their own; the manager collects one sprite from the
        // first and two from the second, which makes the three expected below.
        Text("a<quad name=smile size=30 width=1 />", 700);
        Text("b<quad name=star size=30 width=1 /> <quad name=smile size=30 width=1 />", 400);
        _host.Host.RunFrames(2);
        Assert.Equal(3, manager.Sprites.Count);
        var steps = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            _host.Host.Step(0.1);
            steps.Add(manager.Sprites[0].uv[0].x);
        }
        // smile has two frames: steps 0, 1, then its first frame for the rest of the eight.
        Assert.Contains(16 / 64f, steps);
        // The reading after 0.4 s must be back on smile_0, since a tag with fewer than eight
        // frames shows its first for the steps left over.
        Assert.Equal(0f, steps[^1]);
    }

    /// <summary>
    /// A name matches when it equals the tag, or is the tag followed by an underscore and digits
    /// only. The "1" and "10" rows rule out plain prefix matching in either direction, and
    /// "smile_x" fails because its suffix is not a number.
    /// </summary>
    [Theory]
    [InlineData("smile", "smile", true)]
    [InlineData("smile_0", "smile", true)]
    [InlineData("smile_12", "smile", true)]
    [InlineData("smiley", "smile", false)]
    [InlineData("1", "10", false)]
    [InlineData("10", "1", false)]
    [InlineData("smile_x", "smile", false)]
    public void Sprites_are_frames_of_a_tag_by_name_or_name_and_frame_number(string sprite, string tag, bool frame) =>
        Assert.Equal(frame, InlineMarkup.IsFrameOf(sprite, tag));
}
