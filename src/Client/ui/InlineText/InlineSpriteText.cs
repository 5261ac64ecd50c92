/*
 * Turns its markup into an output string, a link list and sprite tags each time its vertices are
 * marked dirty, then lays that string out in OnPopulateMesh. From the resulting vertices it
 * computes the link boxes and, for each tag, one quad per animation frame. It draws no sprite
 * itself: the manager calls UpdateSpriteInfor, reads m_AnimSpriteInfor and picks the frame to
 * show.
 */
using System.Text;
using Engine;
using Engine.UI;

/// <summary>A text with inline sprites drawn, with every other such text's, by the scene's one <see cref="SpriteGraphicManager"/>; and clickable links.</summary>
public class InlineSpriteText : Text, IPointerClickHandler
{
    public sealed class HrefClickEvent : UIEvent<string> { }

    private SpriteAsset? m_spriteAsset;
    private SpriteGraphic? m_spriteGraphic;
    private CanvasRenderer? m_spriteCanvasRenderer;
    private SpriteGraphicManager? m_SGManager;
    public int AnimNum = 8;
    private List<SpriteTagInfor[]> m_AnimSpiteTag = new();
    /// <summary>
    /// Null until the first mesh fill; the manager skips the text until then.
    /// </summary>
    internal List<InlineSpriteInfor[]>? m_AnimSpriteInfor;
    private string m_OutputText = "";
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];
    private readonly List<UIVertex> _laidOut = new(), _filled = new();
    internal List<UIVertex>? _OldVerts;
    private readonly List<HrefInfo> m_HrefInfos = new();
    /// <summary>
    /// Shared by all instances, so the parsing has to stay on one thread.
    /// </summary>
    private static readonly StringBuilder s_TextBuilder = new();
    private HrefClickEvent m_onHrefClick = new();

    /// <summary>
    /// A null assignment becomes an empty event, so a click can invoke it unchecked.
    /// </summary>
    public HrefClickEvent onHrefClick { get => m_onHrefClick; set => m_onHrefClick = value ?? new(); }

    public IReadOnlyList<HrefInfo> HrefInfos => m_HrefInfos;

    public string OutputText => m_OutputText;

    protected override void OnEnable()
    {
        base.OnEnable();
        // CalcQuadTag finds a character's vertices at 4 * index, which holds only with four
        // vertices for each character.
        CachedTextGenerator.VerticesPerCharacter = true;
        m_SGManager ??= FindObjectOfType<SpriteGraphicManager>();
        if (m_SGManager is not null)
        {
            m_spriteGraphic = m_SGManager.SceneObject.GetComponent<SpriteGraphic>();
            m_spriteCanvasRenderer = m_SGManager.SceneObject.GetComponent<CanvasRenderer>();
            m_spriteAsset = m_spriteGraphic?.m_spriteAsset;
        }
        // Parses the tags again now that the sheet has been looked up.
        SetVerticesDirty();
    }

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        m_OutputText = InlineMarkup.BuildOutput(text, s_TextBuilder, m_HrefInfos);
        // Tag indexes count characters of m_OutputText, not of the raw text, so BuildOutput has to
        // run first.
        m_AnimSpiteTag = InlineMarkup.ParseTags(m_OutputText, m_spriteAsset, FontSize, SceneObject?.Name ?? "InlineSpriteText");
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (Font is null) return;
        // Laying out can make the font rebuild its texture; the flag keeps that callback from
        // reaching this text in mid-fill, and the finally block clears it even after an exception.
        DisableFontTextureRebuiltCallback = true;
        try
        {
            InlineMarkup.LayOut(this, m_OutputText, m_AnimSpiteTag.Select(t => t[0].index), vh, _laidOut, _filled, m_TempVerts);
            var filled = _filled;
            CalcQuadTag(filled);
            InlineMarkup.BuildBoxes(m_HrefInfos, filled);
        }
        finally
        {
            DisableFontTextureRebuiltCallback = false;
        }
        // Comes last because the manager collects the quads computed above. It calls
        // UpdateSpriteInfor on this text in turn, which only recomputes quads and marks nothing
        // dirty, so no loop arises.
        m_SGManager?.UpdateSpriteInfor();
    }

    /// <summary>Recomputes the sprite quads from the last laid-out vertices (the text may have moved against the manager).</summary>
    public void UpdateSpriteInfor()
    {
        if (_OldVerts is not null) CalcQuadTag(_OldVerts);
    }

    private void CalcQuadTag(List<UIVertex> verts)
    {
        // This is a reference to the list, not a copy, so the recomputation sees whatever the last
        // layout left in it.
        _OldVerts = verts;
        m_AnimSpriteInfor = new List<InlineSpriteInfor[]>(m_AnimSpiteTag.Count);
        if (m_spriteAsset is null) return;
        // Carries positions from this text's space to the manager's: a text at (100, 50) and a
        // manager at (40, 50) give a shift of (60, 0).
        var shift = m_SGManager is { IsDestroyed: false } mgr ? Transform.Position - mgr.Transform.Position : Vector3.zero;
        foreach (var frames in m_AnimSpiteTag)
        {
            // The fourth vertex of the tag's character anchors the quad: index 5 gives vertex 23.
            // Tags run in text order, so the first one past the laid-out vertices ends the loop.
            int corner = 4 * frames[0].index + 3;
            if (corner >= verts.Count) break;
            var p = verts[corner].position + shift;
            var quads = new InlineSpriteInfor[frames.Length];
            for (int f = 0; f < frames.Length; f++) quads[f] = InlineMarkup.Quad(frames[f], p, 0, m_spriteAsset);
            m_AnimSpriteInfor.Add(quads);
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, eventData.Position, eventData.PressEventCamera, out var local)) return;
        if (InlineMarkup.LinkAt(m_HrefInfos, local) is { } name) m_onHrefClick.Invoke(name);
    }
}
