using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>A bar showing one value: a foreground resized inside its background, or a filled image, in one of four directions,
/// with a linear move to a value over scaled time.</summary>
[DisallowMultipleComponent]
public class UIProgressBar : Behaviour
{
    public enum ProgressBarMode { Resize = 0, Fill = 1 }
    public enum ProgressBarType { LeftToRight = 0, RightToLeft = 1, TopToBottom = 2, BottomToTop = 3 }

    public float MinValue;
    public float MaxValue = 1;
    public float RawValue = 0.3f;
    public float Offset;
    public ProgressBarMode Mode = ProgressBarMode.Resize;
    public ProgressBarType Type = ProgressBarType.LeftToRight;
    public bool FrontGroundFillBackGround;
    public bool AutoSetPivot = true;
    public bool AutoSetAnchor = true;
    public SceneObject? Foreground;
    public SceneObject? Background;
    private Image? foregroundImg;
    private bool inited;
    private bool tweening;
    private float tweenValue, tweenTime, passedTime, targetValue;

    public bool Tweening => tweening;

    /// <summary>The value, kept within the bounds; setting it redraws the bar.</summary>
    public float Value
    {
        get => RawValue;
        set
        {
            RawValue = ProgressBars.Clamp(value, MinValue, MaxValue);
            RefreshViewByValue();
        }
    }

    protected override void Awake() => initailize();

    /// <summary>Defaults the objects, applies pivots, anchors and the inset once, and draws.</summary>
    public void initailize()
    {
        if (inited) return;
        if (Background is not { IsDestroyed: false }) Background = SceneObject;
        if (Foreground is not { IsDestroyed: false } && Transform.ChildCount > 0) Foreground = Transform.GetChild(0).SceneObject;
        RawValue = ProgressBars.Clamp(RawValue, MinValue, MaxValue);
        ProgressBars.Place(Type, Offset, AutoSetPivot, AutoSetAnchor, FrontGroundFillBackGround, Background, Foreground);
        foregroundImg = Foreground?.GetComponent<Image>();
        inited = true;
        RefreshViewByValue();
    }

    public void RefreshViewByValue()
    {
        initailize();
        if (Foreground is not { IsDestroyed: false } || Background is not { IsDestroyed: false }) return;
        float r = ProgressBars.Ratio(RawValue, MinValue, MaxValue);
        if (Mode == ProgressBarMode.Resize) ProgressBars.Resize(Type, Offset, Background, Foreground, r);
        else if (Mode == ProgressBarMode.Fill && foregroundImg is not null) ProgressBars.Fill(Type, foregroundImg, r);
    }

    /// <summary>Moves the value to <paramref name="toValue"/> over <paramref name="time"/> seconds of scaled time; at once for 0 or less.</summary>
    public void TweenToValue(float toValue, float time)
    {
        if (time <= 0)
        {
            tweening = false;
            Value = toValue;
            return;
        }
        targetValue = toValue;
        tweenValue = toValue - RawValue;
        tweenTime = time;
        passedTime = 0;
        tweening = true;
    }

    /// <summary>Ends a running move at <paramref name="value"/>; nothing when none runs.</summary>
    public void TryStopTweenWithValue(float value)
    {
        if (!tweening) return;
        Value = value;
        tweening = false;
    }

    protected override void Update()
    {
        if (!tweening) return;
        float dt = Time.DeltaTime;
        passedTime += dt;
        Value = RawValue + tweenValue * dt / tweenTime;
        if (passedTime >= tweenTime)
        {
            tweening = false;
            Value = targetValue;
        }
    }

    protected override void OnDestroy()
    {
        Foreground = null;
        Background = null;
    }
}
