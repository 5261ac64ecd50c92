using Engine;

namespace Client.Library;

/// <summary>Plays a timeline loaded by name on its object's director and calls back when it has run its length in real time.</summary>
public class DynamicTimeLinePlayer : Behaviour
{
    /// <summary>The outputs <see cref="Mute"/> and <see cref="UnMute"/> touch, in this order (the last is the camera track's default name).</summary>
    public static readonly IReadOnlyList<string> TRACKS = new[] { "Activation Track", "Animation Track", "Audio Track", "Control Track", "Playable Track", "Camera Track" };

    /// <summary>Kept for scripts; <see cref="Play"/> does not use it.</summary>
    public string GroupName = "public";
    public string DefaultTimeLineName = "";
    public bool PlayOnAwake;

    private Director? _director;
    private Action? _onFinished;
    private string? _loadTimeLineName;
    private bool _playing;

    private Director? Director => _director != null ? _director : _director = GetComponent<Director>();

    public bool IsPlaying => _playing;

    protected override void Awake()
    {
        if (PlayOnAwake && !string.IsNullOrEmpty(DefaultTimeLineName)) Play(DefaultTimeLineName, null);
    }

    /// <summary>Loads the timeline into a group named after it and plays it; ignored (with a log line) while a play is under way.</summary>
    public void Play(string timeLineName, Action? onFinished)
    {
        if (_playing)
        {
            EngineLog.Warning("DynamicTimeLinePlayer {0}: Play({1}) ignored, {2} is still playing", Name, timeLineName, _loadTimeLineName);
            return;
        }
        _onFinished = onFinished;
        _loadTimeLineName = timeLineName;
        _playing = true;
        ObjectCache.instance.CacheAssets(false, timeLineName, null, () => _ = Finish(), timeLineName);
    }

    private async Task Finish()
    {
        try
        {
            if (IsDestroyed) return;
            var timeline = ObjectCache.instance.SharedObjectByType(_loadTimeLineName ?? "", typeof(TimelineAsset)) as TimelineAsset;
            var director = Director;
            if (timeline is not null && director != null)
            {
                director.PlayableAsset = timeline;
                director.Play();
                Mute();
                double end = Time.RealtimeSinceStartupDouble + timeline.Duration;
                await Frames.Until(() => IsDestroyed || Time.RealtimeSinceStartupDouble >= end);
                if (IsDestroyed) return;
                var done = _onFinished;
                _onFinished = null;
                done?.Invoke();
                if (director != null) director.PlayableAsset = null;
            }
            else
            {
                var done = _onFinished;
                _onFinished = null;
                done?.Invoke();
            }
            _playing = false;
        }
        catch (Exception e) { EngineLog.Exception(e, "DynamicTimeLinePlayer " + _loadTimeLineName); _playing = false; }
    }

    /// <summary>The index of the first output named trackName among the director's playable's outputs, and its track; -1 when none.</summary>
    public (int Index, TrackAsset? Source) FindTrack(string trackName)
    {
        var asset = Director != null ? Director.PlayableAsset : null;
        if (asset is null) return (-1, null);
        int i = 0;
        foreach (var output in asset.Outputs)
        {
            if (output.StreamName == trackName) return (i, output.SourceObject);
            i++;
        }
        return (-1, null);
    }

    /// <summary>Cuts the listed outputs from what they drive, stopping at the first name the timeline lacks.</summary>
    public void Mute() => Walk((output, _) =>
    {
        if (output.Kind == PlayableOutputKind.Script) output.UserData = null;
        else output.Target = null;
    });

    /// <summary>Reconnects the listed outputs: animation outputs to the bound animator, others to the director's binding.</summary>
    public void UnMute() => Walk((output, source) =>
    {
        var binding = Director!.GetGenericBinding(source);
        switch (output.Kind)
        {
            case PlayableOutputKind.Animation:
                output.Target = binding as Animator ?? (binding is SceneObject so ? so.GetComponent<Animator>() : binding is Component c ? c.SceneObject.GetComponent<Animator>() : null);
                break;
            case PlayableOutputKind.Audio:
                output.Target = binding;
                break;
            default:
                output.UserData = binding;
                break;
        }
    });

    private void Walk(Action<PlayableOutput, TrackAsset> change)
    {
        foreach (var name in TRACKS)
        {
            var (index, source) = FindTrack(name);
            if (index < 0 || source is null) return;
            var graph = Director!.Graph;
            if (graph is null || !graph.IsValid() || index >= graph.GetOutputCount()) return;
            change(graph.GetOutput(index), source);
        }
    }

    protected override void OnDestroy() => _onFinished = null;
}
