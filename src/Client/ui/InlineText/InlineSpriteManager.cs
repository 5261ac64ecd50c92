/*
 * Rebuilds a text piece by piece, with room left for its sprites. SaveTextfor takes the
 * component's string and empties the component; Process appends the text before the next tag,
 * measures where that ends, records a sprite quad there, adds four spaces and calls itself on the
 * rest. The call that finds no tag left hands all the quads in listSprite to the sprite graphic.
 * Awake has to come first, because it fetches the text component, the generator and the settings
 * used for measuring.
 */
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The older inline-sprite placer: "&lt;sprite=ID/&gt;" in its text becomes four spaces with the sprite of that id over them.</summary>
[RequireComponent(typeof(Text))]
public class InlineSpriteManager : Behaviour
{
    private Text? m_text;
    private TextGenerator? m_textGenerator;
    private TextGenerationSettings m_textSetting;
    private SpriteGraphic? m_spriteGraphic;
    private CanvasRenderer? m_spriteCanvasRenderer;
    public SpriteAsset? m_spriteAsset;
    private readonly List<InlineSpriteInfor> listSprite = new();
    private string lastText = "";
    private string dealText = "";

    protected override void Awake()
    {
        m_text = GetComponent<Text>();
        m_textGenerator = m_text!.CachedTextGeneratorForLayout;
        m_textSetting = m_text.GetGenerationSettings(Vector2.zero);
        m_spriteGraphic = SceneObject.GetComponentInChildren<SpriteGraphic>(true);
    }

    /// <summary>Takes the text over: empties the component and lays the text out again with its sprites.</summary>
    public void SaveTextfor()
    {
        if (m_text is null) return;
        lastText = dealText = m_text.text;
        m_text.text = "";
        listSprite.Clear();
        Process(dealText);
    }

    private void Process(string piece)
    {
        if (m_text is null || m_spriteAsset is null || m_spriteAsset.SpriteInfoList.Count == 0) return;
        int at = piece.IndexOf("<sprite=", StringComparison.Ordinal);
        if (at < 0)
        {
            m_text.text += piece;
            Draw();
            return;
        }
        m_text.text += piece[..at];
        EngineLog.Info("text preferred {0} x {1}", m_text.PreferredWidth, m_text.PreferredHeight);
        var gen = m_textGenerator!;
        gen.Populate(m_text.text, m_textSetting);
        foreach (var line in gen.Lines) EngineLog.Info("line {0} '{1}' height {2}", line.StartCharIdx,
            line.StartCharIdx < m_text.text.Length ? m_text.text[line.StartCharIdx] : ' ', line.Height);
        // The sprite goes at the end of the last line so far: with "ab", a line break and "cd",
        // that line starts at 3 and x is the width of "cd". Math.Min below keeps the range start
        // inside the string.
        int lastLine = gen.Lines.Count > 0 ? gen.Lines[^1].StartCharIdx : 0;
        float x = gen.GetPreferredWidth(m_text.text[Math.Min(lastLine, m_text.text.Length)..], m_textSetting);
        // Y grows upward while the text runs down, hence the minus sign.
        float y = -m_text.PreferredHeight;
        EngineLog.Info("text pos: {0}, {1}", x, y);
        const string placeholder = "    ";
        // The quad is a square as wide as the four spaces, so it covers just the gap they leave.
        float side = gen.GetPreferredWidth(placeholder, m_textSetting);
        m_text.text += placeholder;
        int close = piece.IndexOf("/>", at, StringComparison.Ordinal);
        // For "a<sprite=3/>b", at is 1, the id starts at 9 and close is 10, so the id is "3" and
        // the rest starts at 12. Without a closing "/>" the id is empty and the rest is dropped.
        var idText = close > at ? piece[(at + "<sprite=".Length)..close].Trim() : "";
        int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id);
        // Text that is no number gives id 0, and an id not in the sheet takes the first sprite,
        // which exists because an empty list returned at the top.
        var info = m_spriteAsset.SpriteInfoList.FirstOrDefault(s => s.ID == id) ?? m_spriteAsset.SpriteInfoList[0];
        var frame = new SpriteTagInfor { name = info.Name, size = new Vector2(side, side) };
        listSprite.Add(InlineMarkup.Quad(frame, new Vector3(x, y, 0), 0, m_spriteAsset));
        EngineLog.Info("sprite index: {0}", id);
        // An empty rest is passed on too, since drawing happens only in the call that finds no
        // tag.
        Process(close > at ? piece[(close + 2)..] : "");
    }

    private void Draw()
    {
        if (m_spriteGraphic is null) return;
        m_spriteCanvasRenderer ??= m_spriteGraphic.SceneObject.GetComponent<CanvasRenderer>();
        if (m_spriteCanvasRenderer is not null) InlineMarkup.Draw(m_spriteGraphic, m_spriteCanvasRenderer, listSprite);
    }
}
