/*
 * Compares rebuilding a rich text that has inline sprites and links with rebuilding a plain text.
 * The setup generates both strings in one loop, so their visible words match, and places the two
 * components on one canvas with equal settings. Each benchmark changes its text and forces the
 * rebuild at once, without running a frame.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;

namespace Bench.UI;

/// <summary>Laying out and filling the mesh of a 2,000-character rich text with 50 inline sprites and 20 links, beside a plain
/// text of the same visible characters.</summary>
[MemoryDiagnoser]
public class InlineTextBench
{
    private HeadlessHost _host = null!;
    private InlineText _inline = null!;
    private Text _plain = null!;
    private string _rich = "", _flat = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var sheet = new SpriteAsset { TextureSource = Texture2D.Solid(64, 32, new Color32(255, 200, 0, 255)) };
        // The two sprites sit side by side and fill the 64 x 32 sheet.
        sheet.SpriteInfoList.Add(new SpriteInfo { ID = 0, Name = "smile_0", Rect = new Rect(0, 0, 32, 32) });
        sheet.SpriteInfoList.Add(new SpriteInfo { ID = 1, Name = "smile_1", Rect = new Rect(32, 0, 32, 32) });
        var rich = new System.Text.StringBuilder();
        var flat = new System.Text.StringBuilder();
        // The loop ends on the length of the rich string, tags included. Below 100, an even i adds
        // a sprite and a multiple of 5 adds a link: 0 adds both, 2 a sprite, 5 a link and 1
        // neither. Only the link's label goes into the flat string.
        for (int i = 0; rich.Length < 2000; i++)
        {
            rich.Append("这是第").Append(i).Append("条消息 message ");
            flat.Append("这是第").Append(i).Append("条消息 message ");
            if (i % 2 == 0 && i < 100) rich.Append("<quad name=smile size=24 width=1 />");
            if (i % 5 == 0 && i < 100) { rich.Append("<a href=l").Append(i).Append(">link</a> "); flat.Append("link "); }
        }
        _rich = rich.ToString();
        _flat = flat.ToString();
        _inline = Make<InlineText>(canvas.Transform, "Rich");
        var sg = new SceneObject("Sprites", typeof(RectTransform));
        sg.Transform.SetParent(_inline.Transform, false);
        // The parent is inactive while the sprite graphic is added, so the sheet is already
        // assigned when the graphic becomes active.
        _inline.SceneObject.SetActive(false);
        sg.AddComponent<SpriteGraphic>().m_spriteAsset = sheet;
        _inline.SceneObject.SetActive(true);
        _plain = Make<Text>(canvas.Transform, "Plain");
        _host.RunFrames(2);
    }

    /// <summary>
    /// Gives both texts the same size, font size and overflow modes: lines wrap at 600 units and
    /// may run past the bottom. A difference here would skew the comparison.
    /// </summary>
    private static T Make<T>(Transform parent, string name) where T : Text
    {
        var go = new SceneObject(name, typeof(RectTransform));
        go.Transform.SetParent(parent, false);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = new Vector2(600, 2000);
        var t = go.AddComponent<T>();
        t.FontSize = 24;
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "rich text, 50 sprites: parse, lay out, fill")]
    public int Rich()
    {
        // Switches between the string and the same string with a trailing space, so the assigned
        // value always differs from the current one and the text really changes.
        _inline.text = (_inline.text == _rich ? _rich + " " : _rich);
        _inline.ForceRebuild();
        return _inline.Sprites.Count;
    }

    [Benchmark(Baseline = true, Description = "plain text of the same characters: lay out, fill")]
    public int Plain()
    {
        // The same switch as in Rich, so both benchmarks pay for a changed text.
        _plain.text = (_plain.text == _flat ? _flat + " " : _flat);
        _plain.ForceRebuild();
        return _plain.CachedTextGenerator.Verts.Count;
    }
}
