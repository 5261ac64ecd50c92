using Engine;

/// <summary>Loads the scene "Game" as soon as it wakes.</summary>
public class StartView : Behaviour
{
    protected override void Awake() => SceneManager.LoadScene("Game");
}
