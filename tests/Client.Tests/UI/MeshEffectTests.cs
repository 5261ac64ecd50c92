/*
 * Checks the geometry, colours, hit areas and text settings that a range of UI components produce.
 * Tests that need a scene start a ClientHost, build a canvas and dispose the host on leaving, so
 * no fields are shared between them. Geometry is read back from the canvas renderer: `Stream`
 * forces a rebuild and copies the vertices, and `Triangles` then reads the count that rebuild
 * left. Effects such as the gradient and the holes are therefore judged by the mesh of the graphic
 * they sit on, while the mesh renderer fills its canvas renderer directly when `SetMesh` is
 * called.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;
using FrameWork;

namespace Client.Tests.UI;

public class MeshEffectTests
{
    /// <summary>
    /// Forcing the rebuild brings the geometry up to date without running a frame. The list is a
    /// copy, so it stays as it was if the graphic is rebuilt later.
    /// </summary>
    private static List<UIVertex> Stream(Graphic g)
    {
        g.ForceRebuild();
        var verts = g.CanvasRenderer.GetVertices().ToArray();
        return verts.ToList();
    }

    /// <summary>
    /// The renderer's count is in indices, three to a triangle. It describes the last rebuild, so
    /// call `Stream` first.
    /// </summary>
    private static int Triangles(Graphic g) => g.CanvasRenderer.TriangleCount / 3;

    /// <summary>
    /// Two lines of text give the mesh vertices between its extremes, which the last assertion
    /// needs in order to see blended colours. The gradient spans the whole mesh, not each line or
    /// glyph.
    /// </summary>
    [Fact]
    public void GradientColoursTopVerticesWithTheTopColourAndLowestWithTheBottom()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var text = UITestKit.Rect(canvas, "t", new Vector2(300, 500), new Vector2(400, 200)).SceneObject.AddComponent<Text>();
        text.text = "第一行\n第二行";
        text.FontSize = 30;
        var g = text.SceneObject.AddComponent<Gradient>();
        g.SetColor(Color.red, Color.blue);
        var verts = Stream(text);
        Assert.NotEmpty(verts);
        // Max and Min return values taken from the vertices themselves, so the exact float
        // comparisons below match at least one vertex each.
        float top = verts.Max(v => v.position.y), bottom = verts.Min(v => v.position.y);
        Assert.All(verts.Where(v => v.position.y == top), v => Assert.Equal(new Color32(255, 0, 0, 255), v.color));
        Assert.All(verts.Where(v => v.position.y == bottom), v => Assert.Equal(new Color32(0, 0, 255, 255), v.color));
        Assert.Contains(verts, v => v.color != new Color32(255, 0, 0, 255) && v.color != new Color32(0, 0, 255, 255));
    }

    [Fact]
    public void GradientOnAFlatMeshTakesTheTopColourWithoutDividingByZero()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        // A height of zero puts all vertices at the same y, so the top-to-bottom span that the
        // blend divides by is zero.
        var img = UITestKit.Rect(canvas, "flat", new Vector2(100, 100), new Vector2(100, 0)).SceneObject.AddComponent<Image>();
        var g = img.SceneObject.AddComponent<Gradient>();
        g.TopColor = new Color32(10, 20, 30, 255);
        var verts = Stream(img);
        Assert.NotEmpty(verts);
        Assert.All(verts, v => Assert.Equal(new Color32(10, 20, 30, 255), v.color));
    }

    /// <summary>
    /// Builds a circle centred at (300, 500). `fill` chooses a disc or a ring, and `percent` is the
    /// share of the full turn that is drawn.
    /// </summary>
    private static CircleImage Circle(Canvas canvas, bool fill, float percent, Vector2 size)
    {
        var c = UITestKit.Rect(canvas, "circle", new Vector2(300, 500), size).SceneObject.AddComponent<CircleImage>();
        c.fill = fill;
        c.fillPercent = percent;
        return c;
    }

    /// <summary>
    /// A full turn has 20 segments of 18 degrees. A partial shape is left open between its last and
    /// first rim points, while a full one gets the closing segment, so triangle counts differ from
    /// point counts in one case and equal them in the other.
    /// </summary>
    [Fact]
    public void DiscHasRimPointsForItsShareAndClosesOnlyWhenFull()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var half = Circle(canvas, true, 0.5f, new Vector2(200, 200));
        // Half of 20 segments gives 10 rim points plus the centre, 11 vertices. The 10 points have
        // 9 gaps, hence 9 triangles.
        Assert.Equal(11, Stream(half).Count);
        Assert.Equal(9, Triangles(half));
        Assert.Equal(10, half.outterVertices.Count);
        // The points run from 0 to 162 degrees, so Atan2 returns no negative angles here; rounding
        // removes float error.
        var angles = half.outterVertices.Select(p => MathF.Round(MathF.Atan2(p.y, p.x) * 180 / MathF.PI)).ToArray();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (float)(i * 18)), angles);

        var full = Circle(canvas, true, 1, new Vector2(200, 200));
        Stream(full);
        Assert.Equal(20, full.outterVertices.Count);
        Assert.Equal(20, Triangles(full));

        var ring = Circle(canvas, false, 1, new Vector2(200, 200));
        // A ring has 20 outer and 20 inner points, and each of its 20 segments takes two
        // triangles.
        Assert.Equal(40, Stream(ring).Count);
        Assert.Equal(40, Triangles(ring));
        var partRing = Circle(canvas, false, 0.5f, new Vector2(200, 200));
        Stream(partRing);
        // Ten point pairs leave 9 gaps of two triangles each.
        Assert.Equal(18, Triangles(partRing));
    }

    /// <summary>
    /// The radius is 100 and the thickness 20, so hits lie between about 80 and 100 from the
    /// centre. 70 falls in the opening and 110 outside, while (63, 63) is about 89 away and lands
    /// on the ring.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(70, 0, false)]
    [InlineData(90, 0, true)]
    [InlineData(0, -90, true)]
    [InlineData(63, 63, true)]
    [InlineData(110, 0, false)]
    public void RingHitTestFollowsTheRing(float dx, float dy, bool hit)
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var ring = Circle(canvas, false, 1, new Vector2(200, 200));
        ring.thickness = 20;
        // The sprite is needed for this check: without one the circle accepts points regardless of
        // its shape.
        ring.sprite = Sprite.FromTexture(Texture2D.Solid(8, 8, new Color32(255, 255, 255, 255)));
        host.Host.RunFrames(1);
        // The hit test relies on the rim points made by the rebuild, so the mesh has to exist
        // before the query.
        Stream(ring);
        Assert.Equal(hit, ring.IsRaycastLocationValid(new Vector2(300 + dx, 500 + dy), null));
    }

    /// <summary>
    /// Half of the 100-wide rect is 50, so a thickness of 500 is cut to 50. The clamp is read after
    /// a frame has run, not straight after the assignment.
    /// </summary>
    [Fact]
    public void CircleWithoutSpriteTakesEveryPointAndClampsItsThickness()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var ring = Circle(canvas, false, 1, new Vector2(100, 100));
        ring.thickness = 500;
        host.Host.RunFrames(1);
        Assert.Equal(50, ring.thickness);
        Assert.True(ring.IsRaycastLocationValid(new Vector2(300, 500), null));
        Assert.Same(Texture2D.WhiteTexture, ring.MainTexture);
    }

    /// <summary>
    /// Before a sprite is set the preferred width is 0. The sprite's 200 pixels per unit yield a
    /// ratio of 2 here, so the 64 by 32 texture prefers 32 by 16.
    /// </summary>
    [Fact]
    public void BaseImagePrefersItsSpriteSizeOverPixelsPerUnit()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var img = UITestKit.Rect(canvas, "b", new Vector2(100, 100), new Vector2(10, 10)).SceneObject.AddComponent<BaseImage>();
        Assert.Equal(0, img.PreferredWidth);
        var tex = Texture2D.Solid(64, 32, new Color32(255, 255, 255, 255));
        img.sprite = Sprite.FromTexture(tex, pixelsPerUnit: 200);
        Assert.Equal(2, img.pixelsPerUnit);
        Assert.Equal(32, img.PreferredWidth);
        Assert.Equal(16, img.PreferredHeight);
        Assert.Same(tex, img.MainTexture);
        var other = Sprite.FromTexture(Texture2D.Solid(8, 8, new Color32(0, 0, 0, 255)));
        img.overrideSprite = other;
        Assert.Same(other, img.overrideSprite);
        Assert.Equal(-1, img.FlexibleWidth);
    }

    /// <summary>
    /// The hole's edges cut the 300 by 300 image into a 3 by 3 grid. Leaving out the middle cell
    /// gives 8 cells of two triangles, 16 in all, and with no shared vertices that makes 48.
    /// </summary>
    [Fact]
    public void OneHoleInASimpleImageLeavesEightCells()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var img = UITestKit.Rect(canvas, "dim", new Vector2(300, 500), new Vector2(300, 300)).SceneObject.AddComponent<Image>();
        var holes = img.SceneObject.AddComponent<RectHoleImage>();
        var hole = UITestKit.Rect(img, "hole", Vector2.zero, new Vector2(100, 100));
        // Centred anchors make the anchored position zero mean the middle of the image, so the
        // hole covers -50 to 50 on both axes.
        hole.AnchorMin = hole.AnchorMax = new Vector2(0.5f, 0.5f);
        hole.AnchoredPosition = Vector2.zero;
        holes.holeList.Add(hole);
        var verts = Stream(img);
        Assert.Equal(16, Triangles(img));
        Assert.Equal(48, verts.Count);
        // Nothing is drawn inside the hole, and UVs follow the image.
        Assert.DoesNotContain(Enumerable.Range(0, verts.Count / 3), t =>
        {
            // Vertices come in runs of three per triangle, so the centroid of run t tells whether
            // that triangle lies inside the hole.
            var c = (verts[3 * t].position + verts[3 * t + 1].position + verts[3 * t + 2].position) * (1f / 3);
            return Math.Abs(c.x) < 50 && Math.Abs(c.y) < 50;
        });
        // The image is centred on its own origin, so its lower left corner is at half its size,
        // -150.
        var corner = verts.First(v => v.position.x == -150 && v.position.y == -150);
        Assert.Equal(Vector2.zero, corner.uv0);
    }

    /// <summary>
    /// The mesh spans x 10 to 12 and y 10 to 14, so its centre is (11, 12). Subtracting that and
    /// scaling by 2 takes (10, 10) to (-2, -4) and (12, 10) to (2, -4).
    /// </summary>
    [Fact]
    public void UIMeshRendererMakesOneQuadPerTriangleCentredAndScaled()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var go = UITestKit.Rect(canvas, "mesh", new Vector2(100, 100), new Vector2(10, 10)).SceneObject;
        go.AddComponent<CanvasRenderer>();
        var r = go.AddComponent<UIMeshRenderer>();
        var mesh = new Mesh();
        mesh.Vertices.AddRange(new[] { new Vector3(10, 10, 0), new Vector3(12, 10, 0), new Vector3(10, 14, 0) });
        mesh.Normals.AddRange(new[] { Vector3.forward, Vector3.forward, Vector3.forward });
        mesh.UV.AddRange(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1) });
        mesh.Triangles.AddRange(new[] { 0, 1, 2 });
        r.mesh = mesh;
        r.scale = 2;
        r.SetMesh();
        // Without a material SetMesh uploads nothing, so the call has to be repeated once one is
        // assigned.
        Assert.Equal(0, r.canvasRenderer!.VertexCount);
        r.material = new Material(Shader.UIDefault);
        r.SetMesh();
        var v = r.canvasRenderer.GetVertices().ToArray();
        Assert.Equal(4, v.Length);
        // A quad needs four vertices, so the triangle's first corner is doubled. That shifts the
        // rest by one: `v[2]` is the mesh's second vertex, with UV (1, 0).
        Assert.Equal(v[0].position, v[1].position);
        Assert.Equal(new Vector3(-2, -4, 0), v[0].position);
        Assert.Equal(new Vector3(2, -4, 0), v[2].position);
        Assert.Equal(Vector3.forward, v[0].normal);
        Assert.Equal(new Vector2(1, 0), v[2].uv0);
        // The mesh was given no colours, and the vertices then carry zero in all four channels.
        Assert.Equal(new Color32(0, 0, 0, 0), v[0].color);
        Assert.Same(r.material, r.canvasRenderer.Material);
        r.Enabled = false;
        Assert.Equal(0, r.canvasRenderer.VertexCount);
    }

    /// <summary>
    /// With the same outline of 2, doubling the font size from 25 to 50 raises the width from 0.08
    /// to 0.13, so it grows without being proportional. A font size of zero must give zero.
    /// </summary>
    [Theory]
    [InlineData(25, 2, 0.08f)]
    [InlineData(50, 2, 0.13f)]
    [InlineData(0, 2, 0f)]
    public void OutlineWidthFollowsTheFontSize(float fontSize, float outline, float expected)
    {
        Assert.Equal(expected, SdfFontSetter.OutlineWidthFor(fontSize, outline), 4);
    }

    [Fact]
    public void SdfFontSetterAppliesAPresetByIndex()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var go = UITestKit.Rect(canvas, "title", new Vector2(300, 500), new Vector2(400, 100)).SceneObject;
        var text = go.AddComponent<SdfText>();
        text.FontSize = 50;
        var setter = go.AddComponent<SdfFontSetter>();
        var gold = DataObject.Create<SdfColorGradient>();
        var plain = DataObject.Create<SdfColorGradient>();
        var outlined = DataObject.Create<SdfStylePreset>();
        outlined.ColorGradient = gold;
        outlined.OutLineColor = Color.red;
        outlined.OutLineSize = 2;
        var flat = DataObject.Create<SdfStylePreset>();
        flat.ColorGradient = plain;
        setter.Presets = new[] { outlined, flat };
        // Kept from before a preset is applied, so the test can tell whether the text still uses
        // the shared material or has been given its own.
        var shared = text.FontSharedMaterial;

        setter.CurrentIndex = 1;
        Assert.Equal(1, setter.CurrentIndex);
        Assert.True(text.EnableVertexGradient);
        Assert.Same(plain, text.ColorGradientPreset);
        Assert.Same(shared, text.FontSharedMaterial);

        // Two presets make 1 the last valid index. An index past the end is ignored and the
        // current one stays.
        setter.CurrentIndex = 2;
        Assert.Equal(1, setter.CurrentIndex);

        setter.CurrentIndex = 0;
        Assert.Same(gold, text.ColorGradientPreset);
        Assert.Equal(0.13f, text.OutlineWidth, 4);
        Assert.Equal(Color.red, text.OutlineColor);
        Assert.NotSame(shared, text.FontSharedMaterial);
        // The outline went to the text's own material. Written to the shared one, it would show on
        // other texts using that material.
        Assert.Equal(0, shared.GetFloat("_OutlineWidth"));
        setter.Text = "标题";
        Assert.Equal("标题", text.text);
    }

    [Fact]
    public void NonBreakingSpaceTextReplacesSpacesWhenOn()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var go = UITestKit.Rect(canvas, "t", new Vector2(300, 500), new Vector2(400, 100)).SceneObject;
        // The object stays inactive until `isOn` is set, so the component first becomes active
        // with the option already on.
        go.SetActive(false);
        var text = go.AddComponent<Text>();
        var nb = go.AddComponent<NonBreakingSpaceText>();
        nb.isOn = true;
        go.SetActive(true);
        text.text = "a b  c";
        Assert.Equal("a\u00A0b\u00A0\u00A0c", text.text);
    }

    /// <summary>
    /// Red marks a count below the need, 3 of 5. Reaching it exactly, 5 of 5, already counts as
    /// enough and turns black.
    /// </summary>
    [Fact]
    public void SetItemCountShowsTheCountRedWhileShort()
    {
        using var host = new ClientHost();
        var canvas = UITestKit.Canvas();
        var text = UITestKit.Rect(canvas, "t", new Vector2(300, 500), new Vector2(400, 100)).SceneObject.AddComponent<Text>();
        CanvasUiExtension.SetItemCount(text, 3, 5);
        Assert.Equal("3/5", text.text);
        Assert.Equal(Color.red, text.Color);
        CanvasUiExtension.SetItemCount(text, 5, 5);
        Assert.Equal(Color.black, text.Color);
    }

    /// <summary>
    /// The setters return true when they stored a new value and false when it was equal. Strings
    /// are compared by content: `new string('a', 1)` is another object with the same text, so it is
    /// no change. Null to null is none either.
    /// </summary>
    [Fact]
    public void ChangeOnlySettersReportAChange()
    {
        Color32 c = new(1, 2, 3, 4);
        Assert.False(SetPropertyUtilityExt.SetColor(ref c, new Color32(1, 2, 3, 4)));
        Assert.True(SetPropertyUtilityExt.SetColor(ref c, new Color32(9, 2, 3, 4)));
        Assert.Equal(9, c.r);
        string? s = null;
        Assert.False(SetPropertyUtilityExt.SetClass(ref s, null));
        Assert.True(SetPropertyUtilityExt.SetClass(ref s, "a"));
        Assert.False(SetPropertyUtilityExt.SetClass(ref s, new string('a', 1)));
        Assert.True(SetPropertyUtilityExt.SetClass(ref s, null));
        Assert.Null(s);
    }
}
