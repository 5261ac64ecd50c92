/*
 * Plays the logo fade and then, if the prebattle preference is set, shows a background with a
 * pulsing line of hints. The launcher's chain polls FadeOutFinished before it starts the Lua entry
 * script, so each way out of the logo phase has to raise that flag. The static fields outlive a
 * single splash: Awake and StartAsync reset them for the new one, which requires the previous
 * splash to be destroyed first.
 */
using Client.Library;
using Engine;
using Engine.UI;

/// <summary>The splash on "Prefabs/start": fades the logo, raises <see cref="FadeOutFinished"/>, and walks the start-up hints.</summary>
public class StartScript : Behaviour
{
    public float LogoFadeIn = 1;
    public float LogoKeep = 1;
    public float LogoFadeOut = 1;
    public float BlankTime = 0.5f;

    public SceneObject? startBg;
    public MaskableGraphic? logo;
    public Text? hint;

    private Tween? _fadeTween;
    private Sequence? _logoFadeTween;

    /// <summary>Whether the next splash plays the logo; a relaunch may turn it off for one splash.</summary>
    public static bool ShowLogo = true;

    /// <summary>Raised when the logo sequence is over, skipped, or the splash is destroyed.</summary>
    public static bool FadeOutFinished;

    private static bool _destroyed;

    protected override void Awake()
    {
        startBg = Transform.Find("Bg")?.SceneObject;
        startBg?.SetActive(false);
        logo = Transform.Find("Logo")?.SceneObject.GetComponent<MaskableGraphic>();
        FadeOutFinished = false;
    }

    protected override void OnEnable()
    {
        if (logo != null) logo.Color = new Color(1, 1, 1, 0);
    }

    protected override async Task? StartAsync()
    {
        // The field is static, so the previous splash's OnDestroy has left it true; without this
        // reset a relaunch would show no hints.
        _destroyed = false;
        if (ShowLogo)
        {
            // With the default values the sequence lasts 0.5 + 1 + 1 + 1 + 0.5 = 4 seconds, and
            // its completion raises FadeOutFinished.
            _logoFadeTween = Sequence.Create();
            _logoFadeTween.AppendInterval(0.5f);
            _logoFadeTween.AppendCallback(() => { if (logo != null) logo.Color = new Color(1, 1, 1, 0); });
            _logoFadeTween.Append(FadeLogo(1, LogoFadeIn));
            _logoFadeTween.AppendInterval(LogoKeep);
            _logoFadeTween.Append(FadeLogo(0, LogoFadeOut));
            _logoFadeTween.AppendInterval(BlankTime);
            _logoFadeTween.OnComplete(() => FadeOutFinished = true);
            _logoFadeTween.Play();
            await Frames.Delay((int)(LogoFadeIn + LogoKeep + LogoFadeOut + BlankTime) * 1000);
        }
        else
        {
            ShowLogo = true;
            FadeOutFinished = true;
        }
        if (!_destroyed && this != null && Launcher.CheckPreBattlePlayed())
        {
            startBg?.SetActive(true);
            hint = Transform.Find("Bg/Text")?.SceneObject.GetComponent<Text>();
            if (hint != null)
            {
                var text = hint;
                // Swings the text's alpha without end, one second each way, until OnDestroy kills
                // the tween.
                _fadeTween = Tween.To(() => text.Color.a, a => { var c = text.Color; c.a = a; text.Color = c; }, 1f, 1f)
                    .SetLoops(-1, LoopType.Yoyo).SetTarget(text);
            }
            await HintWalk();
        }
    }

    private Tween FadeLogo(float to, float duration)
    {
        var g = logo;
        // Without a logo an empty delay of the same length takes the fade's place, so the sequence
        // keeps its timing and still completes.
        if (g == null) return Tween.DelayedCall(duration, () => { });
        return Tween.To(() => g.Color.a, a => { var c = g.Color; c.a = a; g.Color = c; }, to, duration).SetTarget(g);
    }

    private bool Alive => !_destroyed && this != null && Enabled;

    /// <summary>
    /// The hints follow the clock, not the launcher's real progress: initGame at once,
    /// connectServer after one second, enterGame after two. A missing hint item gives empty text.
    /// </summary>
    private async Task HintWalk()
    {
        var item = UnZipHintHelper.instance.CheckLanHint();
        SetHint(item?.initGame);
        await Frames.Delay(1000);
        if (_destroyed) return;
        if (Alive)
        {
            SetHint(item?.connectServer);
            await Frames.Delay(1000);
        }
        if (Alive) SetHint(item?.enterGame);
    }

    private void SetHint(string? s)
    {
        if (hint != null) hint.text = s ?? "";
    }

    /// <summary>
    /// Raises the flag even when the logo is cut short, so a chain waiting on it can't hang.
    /// </summary>
    protected override void OnDestroy()
    {
        _destroyed = true;
        _fadeTween?.Kill(complete: true);
        _logoFadeTween?.Kill(complete: true);
        FadeOutFinished = true;
    }
}
