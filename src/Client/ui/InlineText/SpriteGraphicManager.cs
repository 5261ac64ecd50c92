using Engine;
using Engine.UI;

/// <summary>Draws and animates the sprites of every <see cref="InlineSpriteText"/> in the scene on the sprite graphic beside it (8 steps of 0.1 s).</summary>
[RequireComponent(typeof(SpriteGraphic))]
public class SpriteGraphicManager : Behaviour
{
    private List<InlineSpriteInfor> listSprite = new();
    public int AnimNum = 8;
    private List<InlineSpriteInfor[]> m_AnimSpriteInfor = new();
    private float fTime;
    private int iIndex;
    private bool _collected;

    /// <summary>The quads drawn now, one per tag of every text.</summary>
    public IReadOnlyList<InlineSpriteInfor> Sprites => listSprite;

    /// <summary>Collects the sprites of all active texts (their quads recomputed, so moved texts follow) and draws them.</summary>
    public void UpdateSpriteInfor()
    {
        listSprite = new List<InlineSpriteInfor>();
        m_AnimSpriteInfor = new List<InlineSpriteInfor[]>();
        foreach (var text in FindObjectsOfType<InlineSpriteText>())
        {
            if (text.m_AnimSpriteInfor is null || text._OldVerts is null) continue;
            text.UpdateSpriteInfor();
            foreach (var frames in text.m_AnimSpriteInfor!)
            {
                if (frames.Length == 0) continue;
                m_AnimSpriteInfor.Add(frames);
                listSprite.Add(frames[0]);
            }
        }
        _collected = true;
        Draw();
    }

    private void Draw()
    {
        var graphic = GetComponent<SpriteGraphic>();
        var renderer = GetComponent<CanvasRenderer>();
        if (graphic is null || renderer is null) return;
        InlineMarkup.Draw(graphic, renderer, listSprite);
    }

    protected override void Update()
    {
        if (!_collected) return;
        fTime += Time.DeltaTime;
        if (fTime < 0.1f) return;
        UpdateSpriteInfor();
        for (int i = 0; i < m_AnimSpriteInfor.Count && i < listSprite.Count; i++)
        {
            var frames = m_AnimSpriteInfor[i];
            listSprite[i] = iIndex < frames.Length ? frames[iIndex] : frames[0];
        }
        Draw();
        if (++iIndex >= AnimNum) iIndex = 0;
        fTime = 0;
    }
}
