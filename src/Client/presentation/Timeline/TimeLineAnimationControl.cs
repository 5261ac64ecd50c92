/*
 * Starts timelines on the object's Director and reports the end of a play through one callback.
 * The public Play methods store the callback and start an async routine, which plays the asset,
 * binds its animation outputs to this object and, unless isKeep is set, goes on to OnPlayEnd.
 * There the end comes from the director's Stopped event when the wrap mode is None, and otherwise
 * from checking the time frame by frame. The plays share one callback slot, so a new play replaces
 * a callback that is still pending.
 */
using Engine;

namespace Client.Library;

/// <summary>Plays the opening, closing or an indexed timeline on the director of its object and calls a one-shot finish callback.</summary>
public class TimeLineAnimationControl : Behaviour, IDisposable
{
    /// <summary>The stream name of the outputs bound to this component's object.</summary>
    public const string ANIMATION_TRACKNAME = "Animation Track";

    public TimelineAsset? OpenAnimation;
    public TimelineAsset? CloseAnimation;
    public TimelineAsset?[]? Animations;

    private ActionDelegate? _onFinished;
    private bool _destroyed;
    private Director? _director;

    private Director Director
    {
        get
        {
            if (_director == null) _director = GetComponent<Director>();
            // Director is read only inside the async routines, so this exception reaches
            // TaskObserver as a failed task and not the caller of a Play method.
            return _director ?? throw new InvalidOperationException($"{Name} has no timeline director");
        }
    }

    public void PlayOpen(ActionDelegate? onFinished)
    {
        _onFinished = onFinished;
        Start(PlayStandard(OpenAnimation, false));
    }

    public void PlayClose(ActionDelegate? onFinished)
    {
        _onFinished = onFinished;
        Start(PlayStandard(CloseAnimation, false));
    }

    public void PlayByIndex(int index, ActionDelegate? onFinished, bool isKeep)
    {
        // A refused index returns before the callback is stored, so onFinished is not called and
        // an earlier callback stays in place.
        if (!CheckIndex(index)) return;
        _onFinished = onFinished;
        Start(PlayStandard(Animations![index], isKeep));
    }

    public void PlayByIndexAndMode(int index, int warpMode, ActionDelegate? onFinished, bool isKeep)
    {
        if (!CheckIndex(index)) return;
        _onFinished = onFinished;
        Start(PlayWithMode(Animations![index], warpMode, isKeep));
    }

    /// <summary>Plays the given asset (the parameter is the asset, whatever its name says).</summary>
    public void PlayNormal(TimelineAsset? assetsName, ActionDelegate? onFinished, bool isKeep)
    {
        _onFinished = onFinished;
        Start(PlayPlain(assetsName, isKeep));
    }

    /// <summary>Forgets the stored callback; it is never called.</summary>
    public void Dispose() => _onFinished = null;

    protected override void OnDestroy()
    {
        // Ends the polling loop in OnPlayEnd and suppresses its final call.
        _destroyed = true;
        _onFinished = null;
    }

    private bool CheckIndex(int index)
    {
        if (Animations is null || Animations.Length == 0)
        {
            EngineLog.Info(Name + "的TimeLineAnimationControl上的动画列表Animations,是空的!");
            return false;
        }
        if (index < 0 || index >= Animations.Length)
        {
            EngineLog.Info("要播放的下标index={0}不在{1}的TimeLineAnimationControl上的动画列表Animations的长度{2}范围内", index, Name, Animations.Length);
            return false;
        }
        return true;
    }

    private void Start(Task routine) => TaskObserver.Observe(routine, $"TimeLineAnimationControl on {SafeName}");

    private string SafeName => IsDestroyed ? "(destroyed)" : Name;

    private async Task PlayStandard(TimelineAsset? asset, bool isKeep)
    {
        // A missing asset counts as finished at once, even with isKeep; nothing has been awaited
        // yet, so the callback runs before the public Play method returns.
        if (asset is null) { CallFinished(); return; }
        var d = Director;
        if (d.ExtrapolationMode != DirectorWrapMode.Hold) d.InitialTime = 0;
        d.Play(asset);
        BindAnimationTracks(d, asset);
        if (!isKeep) await OnPlayEnd(d, asset);
    }

    private async Task PlayWithMode(TimelineAsset? asset, int warpMode, bool isKeep)
    {
        if (asset is null) { CallFinished(); return; }
        var d = Director;
        d.Play(asset, (DirectorWrapMode)warpMode);
        BindAnimationTracks(d, asset);
        if (d.ExtrapolationMode != DirectorWrapMode.Hold) d.InitialTime = 0;
        if (!isKeep) await OnPlayEnd(d, asset);
    }

    private async Task PlayPlain(TimelineAsset? asset, bool isKeep)
    {
        if (asset is null) { CallFinished(); return; }
        var d = Director;
        d.Play(asset);
        BindAnimationTracks(d, asset);
        if (d.ExtrapolationMode != DirectorWrapMode.Hold) d.InitialTime = 0;
        if (!isKeep) await OnPlayEnd(d, asset);
    }

    private void BindAnimationTracks(Director d, TimelineAsset asset)
    {
        // Outputs are chosen by exact stream name: one called "Animation Track (1)" is skipped and
        // keeps the binding it had.
        foreach (var output in asset.Outputs)
            if (output.StreamName == ANIMATION_TRACKNAME) d.SetGenericBinding(output.SourceObject, SceneObject);
    }

    /// <summary>Completes when the play has ended by the rule of the director's wrap mode.</summary>
    private async Task OnPlayEnd(Director d, TimelineAsset asset)
    {
        if (d.ExtrapolationMode == DirectorWrapMode.None)
        {
            // Removing the handler first keeps a single subscription when several plays follow
            // each other, so one stop runs it once.
            d.Stopped -= OnDirectorStopped;
            d.Stopped += OnDirectorStopped;
            return;
        }
        while (!(_destroyed || d.Time >= asset.Duration || d.PlayableAsset is null))
        {
            await Frames.Next();
            // Leaves before the loop condition reads the time of a destroyed director; the
            // callback still runs unless this component was destroyed too.
            if (d.IsDestroyed) break;
        }
        if (!_destroyed) CallFinished();
    }

    private void OnDirectorStopped(Director d)
    {
        d.Stopped -= OnDirectorStopped;
        CallFinished();
    }

    private void CallFinished()
    {
        // The slot is emptied before the call, so a callback that starts another timeline can
        // store a new one without losing it, and a second finish calls nothing.
        var cb = _onFinished;
        _onFinished = null;
        cb?.Invoke();
    }
}
