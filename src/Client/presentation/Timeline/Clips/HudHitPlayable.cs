using Client.Library;
using Engine;

/// <summary>
/// Shows one floating number: a number object from the pool all such clips share (clones of the template, cached in
/// the group "Login"), its text by hit type, its font size, its own small timeline, and the text cleared after
/// <see cref="AnimDuration"/> seconds. Ending the clip frees the numbers it showed; stopping a graph destroys the pool.
/// </summary>
public class HudHitPlayable : PlayableBehaviour
{
    public const string DefaultPrefabName = "HudHitAnim";
    private const string CacheGroup = "Login";

    /// <summary>Seconds of game time before a shown number's text is cleared.</summary>
    public static float AnimDuration = 1.5f;

    private static readonly List<SceneObject> _pool = new();

    // The clip play that last wrote each object's text: a delayed clear touches only a text it still owns.
    private static readonly Dictionary<SceneObject, int> s_owner = new();
    private static int s_plays;

    private static readonly Dictionary<HudHitType, string> _textMapping = new()
    {
        [HudHitType.Common] = "{0}",
        [HudHitType.Posion] = "中毒{0}",
        [HudHitType.Frost] = "冰冻{0}",
        [HudHitType.Blood] = "出血{0}",
        [HudHitType.Burn] = "灼伤{0}",
        [HudHitType.Heal] = "恢复{0}",
        [HudHitType.Miss] = "闪避",
        [HudHitType.Crit] = "暴击{0}",
        [HudHitType.CritBlock] = "格挡暴击{0}",
        [HudHitType.Block] = "格挡{0}",
    };

    /// <summary>Where the variation factor comes from: uniform in [-0.05, 0.2] (tests pin it).</summary>
    internal static Func<float> Variation = () => -0.05f + (float)Random.Shared.NextDouble() * 0.25f;

    public RectTransform? HitParent;
    public string PrefabName = DefaultPrefabName;
    public HudHitPlayableSize Size = HudHitPlayableSize.Small;
    public HudHitType Type;
    public int Number;
    public int Index;

    private readonly List<SceneObject> _shown = new();

    /// <summary>The objects of the shared pool (for the scripts' and tests' inspection).</summary>
    public static IReadOnlyList<SceneObject> Pool => _pool;

    internal static void ResetForNewRun()
    {
        _pool.Clear();
        s_owner.Clear();
        s_plays = 0;
        AnimDuration = 1.5f;
        Variation = () => -0.05f + (float)Random.Shared.NextDouble() * 0.25f;
    }

    /// <summary>The text a hit type shows for a number.</summary>
    public static string FormatText(HudHitType type, int number) =>
        string.Format(_textMapping.TryGetValue(type, out var f) ? f : "{0}", number);

    public override void OnBehaviourPlay(Playable playable, FrameData info)
    {
        if (!Application.IsPlaying) return;
        var free = _pool.FirstOrDefault(o => o != null && !o.ActiveSelf);
        if (free != null) Show(free);
        else ObjectCache.instance.CacheAssets(false, CacheGroup, null, () =>
        {
            var made = ObjectCache.instance.CreateObject(PrefabName, false, null);
            if (made == null) return;
            _pool.Add(made);
            Show(made);
        }, PrefabName);
    }

    private void Show(SceneObject number)
    {
        var r = Variation();
        Number = (int)Math.Ceiling(Number * r + Number);
        var text = FormatText(Type, Number);
        number.Transform.SetParent(HitParent, false);
        if (number.Transform is RectTransform rt) rt.AnchoredPosition = Vector2.zero;
        number.Transform.LocalScale = Vector3.one;
        var setter = number.GetComponentInChildren<SdfFontSetter>(true);
        if (setter != null)
        {
            setter.Text = text;
            setter.CurrentIndex = (int)Type;
        }
        number.SetActive(true);
        if (setter?.Target is { } target) target.FontSize = (int)Size;
        _shown.Add(number);
        var play = ++s_plays;
        s_owner[number] = play;
        var player = number.GetComponentInChildren<TimeLineAnimationControl>(true);
        if (player == null) return;
        player.PlayByIndex(Index, null, false);
        TimeManager.instance.Wait(AnimDuration, () =>
        {
            if (setter != null && number != null && s_owner.TryGetValue(number, out var owner) && owner == play) setter.Text = "";
        }, null!);
    }

    public override void OnBehaviourPause(Playable playable, FrameData info)
    {
        foreach (var o in _shown)
            if (o != null) o.SetActive(false);
        _shown.Clear();
    }

    public override void OnGraphStop(Playable playable)
    {
        foreach (var o in _pool)
            if (o != null) EngineObject.DestroyImmediate(o);
        _pool.Clear();
        s_owner.Clear();
        _shown.Clear();
    }
}
