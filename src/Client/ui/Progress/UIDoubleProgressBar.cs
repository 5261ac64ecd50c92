/*
 * Draws two values on one track: a front bar, and a middle bar with its own value. Awake, or the
 * first redraw if that comes sooner, resolves the three objects and lays them out once. After that
 * every change goes through the Value or PreValue setter, which clamps and redraws both bars. The
 * two tween methods only store a target, a distance and a duration; Update then advances each move
 * independently through the same setters.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>A bar with a front value and, behind it, a middle (preview) value that can trail it, each movable over scaled time.</summary>
[DisallowMultipleComponent]
public class UIDoubleProgressBar : Behaviour
{
    public float MinValue;
    public float MaxValue = 1;
    public float MiddleValue = 0.33f;
    public float FrontValue = 0.3f;
    public float Offset;
    public UIProgressBar.ProgressBarMode Mode = UIProgressBar.ProgressBarMode.Resize;
    public UIProgressBar.ProgressBarType Type = UIProgressBar.ProgressBarType.LeftToRight;
    public bool FrontGroundFillBackGround;
    public bool AutoSetPivot = true;
    public bool AutoSetAnchor = true;
    public SceneObject? Foreground;
    public SceneObject? Midground;
    public SceneObject? Background;
    private Image? midImg, foreImg;
    private bool inited;
    private bool preTweening;
    private float tweenPreValue, tweenPreTime, passedPreTime, targetPreValue;
    private bool tweening;
    private float tweenValue, tweenTime, passedTime, targetValue;

    /// <summary>The front value.</summary>
    public float Value
    {
        get => FrontValue;
        set { FrontValue = ProgressBars.Clamp(value, MinValue, MaxValue); RefreshViewByValue(); }
    }

    /// <summary>The middle (preview) value.</summary>
    public float PreValue
    {
        get => MiddleValue;
        set { MiddleValue = ProgressBars.Clamp(value, MinValue, MaxValue); RefreshViewByValue(); }
    }

    protected override void Awake() => initialize();

    public void initialize()
    {
        // The flag is set before the redraw at the end, because RefreshViewByValue calls back into
        // this method and would otherwise recurse without end.
        if (inited) return;
        if (Background is not { IsDestroyed: false }) Background = SceneObject;
        // Only missing or destroyed references are defaulted: child 0 becomes the middle bar and
        // child 1 the front bar, so child order matters when the fields are left empty.
        if (Midground is not { IsDestroyed: false } && Transform.ChildCount > 0) Midground = Transform.GetChild(0).SceneObject;
        if (Foreground is not { IsDestroyed: false } && Transform.ChildCount > 1) Foreground = Transform.GetChild(1).SceneObject;
        FrontValue = ProgressBars.Clamp(FrontValue, MinValue, MaxValue);
        ProgressBars.Place(Type, Offset, AutoSetPivot, AutoSetAnchor, FrontGroundFillBackGround, Background, Foreground, Midground);
        midImg = Midground?.GetComponent<Image>();
        foreImg = Foreground?.GetComponent<Image>();
        inited = true;
        RefreshViewByValue();
    }

    public void RefreshViewByValue()
    {
        initialize();
        // All three objects must be alive in either mode. OnDestroy nulls them while inited stays
        // true, so a later redraw stops here.
        if (Foreground is not { IsDestroyed: false } || Midground is not { IsDestroyed: false } || Background is not { IsDestroyed: false }) return;
        float front = ProgressBars.Ratio(FrontValue, MinValue, MaxValue), middle = ProgressBars.Ratio(MiddleValue, MinValue, MaxValue);
        if (Mode == UIProgressBar.ProgressBarMode.Resize)
        {
            ProgressBars.Resize(Type, Offset, Background, Foreground, front);
            ProgressBars.Resize(Type, Offset, Background, Midground, middle);
        }
        else if (Mode == UIProgressBar.ProgressBarMode.Fill && midImg is not null && foreImg is not null)
        {
            ProgressBars.Fill(Type, foreImg, front);
            ProgressBars.Fill(Type, midImg, middle);
        }
    }

    public void TweenPreToValue(float toValue, float time)
    {
        // A zero or negative time jumps at once, which also keeps the division by the duration in
        // Update away from zero.
        if (time <= 0) { preTweening = false; PreValue = toValue; return; }
        targetPreValue = toValue;
        tweenPreValue = toValue - MiddleValue;
        tweenPreTime = time;
        passedPreTime = 0;
        preTweening = true;
    }

    public void TweenToValue(float toValue, float time)
    {
        if (time <= 0) { tweening = false; Value = toValue; return; }
        targetValue = toValue;
        // The distance is taken from the current value, so a call during a running move restarts
        // from where the bar stands now.
        tweenValue = toValue - FrontValue;
        tweenTime = time;
        passedTime = 0;
        tweening = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (preTweening)
        {
            passedPreTime += dt;
            PreValue = MiddleValue + tweenPreValue * dt / tweenPreTime;
            if (passedPreTime >= tweenPreTime) { preTweening = false; PreValue = targetPreValue; }
        }
        if (tweening)
        {
            passedTime += dt;
            // Each frame adds its share of the whole distance. From 0.2 to 0.8 over 2 seconds,
            // tweenValue is 0.6 and a 0.5 second frame adds 0.15.
            Value = FrontValue + tweenValue * dt / tweenTime;
            // The last step lands exactly on the target, removing rounding drift and the overshoot
            // of a final frame that runs past the duration.
            if (passedTime >= tweenTime) { tweening = false; Value = targetValue; }
        }
    }

    protected override void OnDestroy()
    {
        Foreground = Midground = Background = null;
    }
}
