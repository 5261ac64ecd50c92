using Engine;

namespace Client.Library;

/// <summary>Gives its director the configured timeline when the object wakes, and plays it when the director plays on wake.</summary>
public class AutoPlayableAssetSetter : Behaviour
{
    public TimelineAsset? playableAsset;

    private Director? _playableDirector;

    protected override void Awake()
    {
        if (_playableDirector == null) _playableDirector = GetComponent<Director>();
        if (_playableDirector == null) return;
        _playableDirector.PlayableAsset = playableAsset;
        if (_playableDirector.PlayOnAwake) _playableDirector.Play();
    }
}
