using System.Text;
using Engine;
using Engine.UI;

/// <summary>A text with inline sprites from a sheet (drawn on its own sprite graphic, animated every 0.5 s) and clickable links.</summary>
public class InlineText : Text, IPointerClickHandler
{
    /// <summary>Raised with a link's name when a click lands in one of its boxes.</summary>
    public sealed class HrefClickEvent : UIEvent<string> { }

    public float Offset = -18;
    private readonly List<InlineSpriteInfor> listSprite = new();
    private SpriteAsset? m_spriteAsset;
    private List<SpriteTagInfor> listTagInfor = new();
    public SpriteGraphic? m_spriteGraphic;
    private CanvasRenderer? m_spriteCanvasRenderer;
    public int AnimNum = 2;
    private List<int> m_AnimIndex = new();
    private Dictionary<int, SpriteTagInfor[]> m_AnimSpiteTag = new();
    private readonly Dictionary<int, InlineSpriteInfor[]> m_AnimSpriteInfor = new();
    private string m_OutputText = "";
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    private readonly List<UIVertex> _laidOut = new(), _filled = new();
    private float _spriteSwitchTimer;
    private int _currSpriteIndex;
    private float _spriteSwitchSpeed = 2;
    private readonly List<HrefInfo> m_HrefInfos = new();
    private static readonly StringBuilder s_TextBuilder = new();
    private HrefClickEvent m_OnHrefClick = new();

    public HrefClickEvent onHrefClick { get => m_OnHrefClick; set => m_OnHrefClick = value ?? new(); }

    /// <summary>The links of the last layout (name, vertex range, boxes).</summary>
    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;

    /// <summary>The string given to the generator: links turned into blue text, sprite tags kept.</summary>
    public string OutputText => m_OutputText;

    /// <summary>The sprite quads drawn now, one per recognised tag.</summary>
    public IReadOnlyList<InlineSpriteInfor> Sprites => listSprite;

    protected override void OnEnable()
    {
        base.OnEnable();
        CachedTextGenerator.VerticesPerCharacter = true;
        m_spriteGraphic ??= SceneObject.GetComponentInChildren<SpriteGraphic>(true);
        if (m_spriteGraphic is not null) m_spriteCanvasRenderer ??= m_spriteGraphic.SceneObject.GetComponentInChildren<CanvasRenderer>(true);
        if (m_spriteGraphic is not null) m_spriteAsset = m_spriteGraphic.m_spriteAsset;
        SetVerticesDirty();
    }

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        m_OutputText = InlineMarkup.BuildOutput(text, s_TextBuilder, m_HrefInfos);
        var tags = InlineMarkup.ParseTags(m_OutputText, m_spriteAsset, FontSize, SceneObject?.Name ?? "InlineText");
        listTagInfor = new List<SpriteTagInfor>(tags.Count);
        m_AnimIndex = new List<int>(tags.Count);
        m_AnimSpiteTag = new Dictionary<int, SpriteTagInfor[]>(tags.Count);
        for (int k = 0; k < tags.Count; k++)
        {
            listTagInfor.Add(tags[k][0]);
            m_AnimSpiteTag[k] = tags[k];
            m_AnimIndex.Add(k);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (Font is null) return;
        DisableFontTextureRebuiltCallback = true;
        try
        {
            InlineMarkup.LayOut(this, m_OutputText, listTagInfor.Select(t => t.index), vh, _laidOut, _filled, m_TempVerts);
            var filled = _filled;
            CalcQuadTag(filled);
            InlineMarkup.BuildBoxes(m_HrefInfos, filled);
        }
        finally
        {
            DisableFontTextureRebuiltCallback = false;
        }
        DrawSprite();
    }

    private void CalcQuadTag(List<UIVertex> verts)
    {
        listSprite.Clear();
        m_AnimSpriteInfor.Clear();
        if (m_spriteAsset is null) return;
        // Tags run in text order, so once one lies past the laid-out vertices the rest do too; listSprite[k] stays tag k's.
        for (int k = 0; k < m_AnimSpiteTag.Count; k++)
        {
            var frames = m_AnimSpiteTag[k];
            int corner = 4 * frames[0].index + 3;
            if (corner >= verts.Count) break;
            var p = verts[corner].position;
            var quads = new InlineSpriteInfor[frames.Length];
            for (int f = 0; f < frames.Length; f++) quads[f] = InlineMarkup.Quad(frames[f], p, Offset, m_spriteAsset);
            m_AnimSpriteInfor[k] = quads;
            listSprite.Add(quads[0]);
        }
    }

    private void DrawSprite()
    {
        if (m_spriteGraphic is null || m_spriteCanvasRenderer is null) return;
        InlineMarkup.Draw(m_spriteGraphic, m_spriteCanvasRenderer, listSprite);
    }

    protected override void Update()
    {
        _spriteSwitchTimer += Time.DeltaTime;
        if (_spriteSwitchTimer < 1 / _spriteSwitchSpeed) return;
        // Only quads of the last mesh fill are used: a tag recognised since has none yet and is skipped.
        for (int n = 0; n < m_AnimIndex.Count && n < listSprite.Count; n++)
            if (m_AnimSpriteInfor.TryGetValue(m_AnimIndex[n], out var frames) && frames.Length > 0)
                listSprite[n] = _currSpriteIndex < frames.Length ? frames[_currSpriteIndex] : frames[0];
        DrawSprite();
        _spriteSwitchTimer = 0;
        if (++_currSpriteIndex >= AnimNum) _currSpriteIndex = 0;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out var local)) return;
        if (InlineMarkup.LinkAt(m_HrefInfos, local) is { } name) m_OnHrefClick.Invoke(name);
    }
}
