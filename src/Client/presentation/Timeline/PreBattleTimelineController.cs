using Engine;

namespace Client.Library;

/// <summary>Plays and pauses the first timeline director on its object or below it (for scene controls and animation events).</summary>
public class PreBattleTimelineController : Behaviour
{
    private Director? _director;

    private Director? FindDirector()
    {
        if (_director == null) _director = GetComponentInChildren<Director>(includeInactive: true);
        return _director;
    }

    public void Play() => FindDirector()?.Play();

    public void Pause() => FindDirector()?.Pause();
}
