using Client.Library;
using Engine;

/// <summary>The kinds of floating combat number; each has its own text.</summary>
public enum HudHitType
{
    Common = 0,
    Posion = 1,
    Frost = 2,
    Blood = 3,
    Burn = 4,
    Heal = 5,
    Miss = 6,
    Crit = 7,
    CritBlock = 8,
    Block = 9,
}

/// <summary>Font sizes of a floating number, in points.</summary>
public enum HudHitPlayableSize
{
    Small = 25,
    Middle = 32,
    Big = 40,
}

/// <summary>A clip that shows one floating combat number under a UI parent.</summary>
public class HudHitPlayableAsset : ClipAsset
{
    public ExposedReference<RectTransform> HitParentRef;
    public HudHitPlayableSize Size = HudHitPlayableSize.Small;
    public HudHitType Type = HudHitType.Common;
    public int Number;
    public string PrefabName = HudHitPlayable.DefaultPrefabName;
    public int AnimIndex;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var p = Playable.Create<HudHitPlayable>(graph, out var b);
        b.HitParent = HitParentRef.Resolve(graph.Resolver);
        b.PrefabName = PrefabName;
        b.Size = Size;
        b.Type = Type;
        b.Number = Number;
        b.Index = AnimIndex;
        return p;
    }
}
