/*
 * Checks how text is measured, wrapped, marked up and aligned, and how layout groups place and
 * size their children. Most tests build a canvas on a headless host, run a frame so that text
 * meshes and layouts are brought up to date, and then read the text's cached generator or the
 * children's rects. After a property changes, another frame has to run before the drawn result is
 * read, while preferred sizes can be read at once. A second class drives the text generator
 * directly, without host or canvas, in the mode that gives each character four vertices.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextAndLayoutTests
{
    /// <summary>
    /// The text is centred on the 640 x 1136 screen. Callers that look at vertex positions get them
    /// relative to the centre of this rect.
    /// </summary>
    private static Text NewText(Canvas canvas, string s, Vector2 size, int fontSize = 30)
    {
        var t = UIKit.Add<Text>(canvas, "t", new Vector2(320, 568), size);
        t.FontSize = fontSize;
        t.text = s;
        return t;
    }

    [Fact]
    public void RepeatedMeasurementsFollowChangesOfTextSizeAndWidth()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var t = NewText(canvas, "Hello", new Vector2(1000, 200));
        host.RunFrames(1);
        float w = t.PreferredWidth;
        // The second read must match the first, whether or not the measurement is kept between
        // them.
        Assert.Equal(w, t.PreferredWidth);
        t.text = "Hello Hello";
        // No frame runs between the change and the read, so a stale measurement would fail here.
        Assert.True(t.PreferredWidth > w * 1.5f);
        t.FontSize = 60;
        // About twice the text at twice the font size is roughly four times the width; 3 leaves
        // room for glyph rounding.
        Assert.True(t.PreferredWidth > w * 3f);
        // Taken at font size 60 in a rect 1000 wide, where the text still fits on one line.
        float oneLine = t.PreferredHeight;
        ((RectTransform)t.Transform).SizeDelta = new Vector2(100, 200);
        Assert.True(t.PreferredHeight > oneLine * 1.5f, "a narrower rectangle wraps into more lines");
        // Measuring leaves the drawn layout as it was.
        host.RunFrames(1);
        int quads = t.CachedTextGenerator.Verts.Count;
        // The value is dropped on purpose: the read is made for any effect it might have on the
        // cached vertices.
        _ = t.PreferredWidth;
        Assert.Equal(quads, t.CachedTextGenerator.Verts.Count);
    }

    [Fact]
    public void ChineseAndLatinLayOutAndWrapAroundChineseCharacters()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var t = NewText(canvas, "网络连接失败，请重试 Hello", new Vector2(1000, 200));
        host.RunFrames(1);
        Assert.True(t.Font.HasGlyphData, "the system's Chinese font should be installed (fonts-noto-cjk)");
        // The generator is fetched once and read again after the rect shrinks, so the text has to
        // go on filling this same object.
        var gen = t.CachedTextGenerator;
        Assert.Equal(1, gen.LineCount);
        float oneLine = t.PreferredWidth;
        // Ten full-width characters of about one em each, a space and five Latin letters.
        Assert.InRange(oneLine, 10 * 30 + 5 * 12, 10 * 30 + 5 * 22);
        ((RectTransform)t.Transform).SizeDelta = new Vector2(150, 400);
        host.RunFrames(1);
        // At 150 wide and about 30 per character a line holds five. Ten full-width characters take
        // two lines, and the Latin word needs a third.
        Assert.True(gen.LineCount >= 3);
        Assert.True(t.PreferredHeight > 2.5f * 30);
        // Every line but the last is full: wrapping breaks between Chinese characters, not only at spaces.
        var lines = gen.Lines;
        // Index 1 is the second line, which starts after the first five characters.
        Assert.Equal(5, lines[1].StartCharIdx);
        Assert.Equal((10 + 5) * 4, gen.Verts.Count); // nine ideographs, the full-width comma and five letters; the space draws nothing
        Assert.Same(t.Font.AtlasPages[0], t.CanvasRenderer.Texture);
    }

    [Fact]
    public void RichTextTagsColourAndSizeRunsAndMalformedTagsStay()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        // The drawn characters are a plain "a", a red "b", a "b" of size 60, a bold "d" and the
        // unknown tag as written. In the default mode tags take no vertices, so the red letter
        // starts at vertex 4 and the large one at 8.
        var t = NewText(canvas, "a<color=#ff0000>b</color><size=60>b</size><b>d</b><bad>", new Vector2(600, 200));
        t.Color = Color.white;
        host.RunFrames(1);
        var v = t.CachedTextGenerator.Verts;
        Assert.Equal(new Color32(255, 255, 255, 255), v[0].color);
        Assert.Equal(new Color32(255, 0, 0, 255), v[4].color);
        // Within a quad the first vertex is the top left and the fourth the bottom left, so their
        // difference is the glyph's height. Both quads show the same letter, which makes the ratio
        // that of the sizes, 60 / 30 = 2.
        float hB = v[4].position.y - v[7].position.y, hC = v[8].position.y - v[11].position.y;
        Assert.InRange(hC / hB, 1.8f, 2.2f);
        // "d" is bold (two quads); "<bad>" is shown as its five characters.
        Assert.Equal((1 + 1 + 1 + 2 + 5) * 4, v.Count);
    }

    [Fact]
    public void TextAlignmentPlacesTheBlock()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var left = NewText(canvas, "HI", new Vector2(400, 100));
        host.RunFrames(1);
        float leftX = left.CachedTextGenerator.Verts.Min(x => x.position.x);
        left.Alignment = TextAnchor.LowerRight;
        host.RunFrames(1);
        var v = left.CachedTextGenerator.Verts;
        // The two letters are less than 100 wide in a rect of 400, so moving them to the right
        // edge shifts them by more than 300.
        Assert.True(v.Min(x => x.position.x) > leftX + 300);
        // The rect is 100 high around its centre, so its lower edge is at -50.
        Assert.True(v.Min(x => x.position.y) < -30);
    }

    /// <summary>
    /// Builds a 300 x 200 group with the given layout component and equal children. The size goes
    /// into each child's LayoutElement as well as its rect, because the groups work from preferred
    /// sizes and may overwrite the rect.
    /// </summary>
    private static RectTransform Group<T>(Canvas canvas, int children, Vector2 childSize) where T : LayoutGroup
    {
        var g = UIKit.Child(canvas, "group", new Vector2(320, 568), new Vector2(300, 200));
        g.SceneObject.AddComponent<T>();
        for (int i = 0; i < children; i++)
        {
            var c = UIKit.Child(g, "c" + i, Vector2.zero, childSize);
            c.SceneObject.AddComponent<Image>();
            var le = c.SceneObject.AddComponent<LayoutElement>();
            le.PreferredWidth = childSize.x;
            le.PreferredHeight = childSize.y;
        }
        return g;
    }

    [Fact]
    public void HorizontalGroupSharesTheWidthByFlexibleSizes()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var g = Group<HorizontalLayoutGroup>(canvas, 3, new Vector2(50, 40));
        var hg = g.SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        hg.Spacing = 10;
        hg.Padding = new RectOffset(5, 5, 0, 0);
        host.RunFrames(1);
        // 300 - 10 padding - 20 spacing = 270 shared by three force-expanded children.
        var xs = g.Children.Cast<RectTransform>().Select(c => (c.Rect.width, c.AnchoredPosition.x)).ToArray();
        Assert.All(xs, x => Assert.Equal(90, x.width, 2));
        // Positions are those of centred pivots, hence the half width of 45 after the left padding
        // of 5.
        Assert.Equal(5 + 45, xs[0].x, 2);
        Assert.Equal(5 + 90 + 10 + 45, xs[1].x, 2);
        hg.ChildForceExpandWidth = false;
        host.RunFrames(1);
        // Without forced expansion each child falls back to its preferred width of 50.
        Assert.Equal(50, ((RectTransform)g.GetChild(0)).Rect.width, 2);
        g.GetChild(1).SceneObject.SetActive(false);
        host.RunFrames(1);
        // The inactive child takes up neither width nor spacing, so the third child moves into the
        // second slot: 5 + 50 + 10 + 25 = 90.
        Assert.Equal(5 + 50 + 10 + 25, ((RectTransform)g.GetChild(2)).AnchoredPosition.x, 2);
    }

    [Fact]
    public void VerticalGroupWithFitterSizesItself()
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var g = Group<VerticalLayoutGroup>(canvas, 4, new Vector2(100, 30));
        var vg = g.SceneObject.GetComponent<VerticalLayoutGroup>()!;
        vg.Spacing = 5;
        vg.ChildForceExpandHeight = false;
        // The fitter replaces the group's height of 200 with what the children ask for, four
        // heights and three gaps, or 135.
        var fitter = g.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        host.RunFrames(1);
        Assert.Equal(4 * 30 + 3 * 5, g.Rect.height, 2);
        // Measured down from the top edge: half a child, then one step of 30 + 5, which gives -50.
        Assert.Equal(-15 - 35, ((RectTransform)g.GetChild(1)).AnchoredPosition.y, 2);
    }

    /// <summary>
    /// The fifth cell, index 4, is followed. Two fixed columns put it in row 2, column 0. Flexible
    /// fits four columns into 300, as 4 * 60 + 3 * 10 = 270, so it opens row 1. From the lower
    /// right, two columns and three rows fill upwards and leftwards, which brings it to the top
    /// row's right cell.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, 4, 0, 2)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, 4, 0, 1)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.LowerRight, 4, 1, 0)]
    public void GridPlacesCellsInRowsAndColumns(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, int index, int col, int row)
    {
        using var host = UIKit.NewHost();
        var canvas = UIKit.NewCanvas();
        var g = Group<GridLayoutGroup>(canvas, 5, new Vector2(10, 10));
        var grid = g.SceneObject.GetComponent<GridLayoutGroup>()!;
        grid.CellSize = new Vector2(60, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.ConstraintMode = constraint;
        // The flexible case passes 0 and leaves the count untouched.
        if (count > 0) grid.ConstraintCount = count;
        grid.StartCorner = corner;
        host.RunFrames(1);
        var c = (RectTransform)g.GetChild(index);
        Assert.Equal(60, c.Rect.width, 2);
        // Cell centres start at 30 and step by 60 + 10; downwards they start at 25 and step by 50
        // + 10. The same formula serves the lower right corner, since that changes the filling
        // order and not where the block of cells lies.
        Assert.Equal(30 + 70 * col, c.AnchoredPosition.x, 2);
        Assert.Equal(-25 - 60 * row, c.AnchoredPosition.y, 2);
    }
}

/// <summary>
/// Covers the mode in which a character's string index times four finds its vertices, so code can
/// locate a glyph or a tag without parsing the markup itself.
/// </summary>
public class TextVerticesPerCharacterTests
{
    /// <summary>
    /// Rich text must be on for the tags to be read, and 400 units keep the short test strings on
    /// one line.
    /// </summary>
    private static TextGenerationSettings Settings(int width = 400) => new()
    {
        Font = Font.Default, FontSize = 30, Color = Color.white, LineSpacing = 1, RichText = true,
        HorizontalOverflow = HorizontalWrapMode.Wrap, VerticalOverflow = VerticalWrapMode.Overflow,
        GenerationExtents = new Vector2(width, 400), Pivot = new Vector2(0.5f, 0.5f), ScaleFactor = 1,
    };

    [Fact]
    public void Every_character_markup_included_gets_four_vertices_in_string_order()
    {
        const string text = "ab<color=blue>cd</color> e<b>f</b>";
        var gen = new TextGenerator { VerticesPerCharacter = true };
        gen.Populate(text, Settings());
        // The string has 34 characters, so 136 vertices. The bold "f" takes four here too,
        // although the default mode draws a bold letter as two quads.
        Assert.Equal(4 * text.Length, gen.Verts.Count);
        // 'c' is character 14 and 'd' 15: their glyph quads are vertices 56 to 63, left to right, blue.
        Assert.True(gen.Verts[56].position.x < gen.Verts[60].position.x);
        Assert.Equal(new Color32(0, 0, 255, 255), gen.Verts[56].color);
        // Markup and the space are empty quads (all four corners at one point, transparent).
        foreach (int i in new[] { 2, 13, 16, 24, 26 })
        {
            // Vertices 0 and 2 are opposite corners, so equal positions mean a quad without area.
            // The indices are both ends of the opening colour tag, the start of its closing tag,
            // the space and the start of the bold tag.
            Assert.Equal(gen.Verts[4 * i].position, gen.Verts[4 * i + 2].position);
            Assert.Equal(0, gen.Verts[4 * i].color.a);
        }
        // The default mode keeps drawn quads only.
        var plain = new TextGenerator();
        plain.Populate(text, Settings());
        Assert.True(plain.Verts.Count < gen.Verts.Count);
    }

    /// <summary>
    /// The height is the tag's size, where a percentage refers to the font size: 50% of 30 is 15.
    /// The width is a factor on that height, so 2 * 15 gives 30.
    /// </summary>
    [Theory]
    [InlineData("<quad name=smile size=30 width=1 />", 30f, 30f)]
    [InlineData("<quad name=smile size=50% width=2 />", 15f, 30f)]
    public void A_quad_tag_places_its_placeholder_at_its_first_character(string tag, float height, float width)
    {
        var text = "x" + tag + "y";
        var gen = new TextGenerator { VerticesPerCharacter = true };
        gen.Populate(text, Settings());
        Assert.Equal(4 * text.Length, gen.Verts.Count);
        var v = gen.Verts;
        // Character 1 is the tag's '<': top-left, top-right, bottom-right, bottom-left.
        Assert.Equal(width, v[4 + 1].position.x - v[4].position.x, 2);
        Assert.Equal(height, v[4].position.y - v[4 + 3].position.y, 2);
        // The placeholder is transparent like other markup, but unlike it keeps its area, so its
        // place can be read from the vertices.
        Assert.Equal(0, v[4].color.a);
    }
}
