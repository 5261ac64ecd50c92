using Engine;

namespace Desktop;

/// <summary>The game's scenes, described by the built-in templates "Scenes/Start" and "Scenes/Game".</summary>
public static class GameScenes
{
    public const string First = "Start";
    public const string Game = "Game";

    public static void Register()
    {
        Register(First, "Scenes/Start");
        Register(Game, "Scenes/Game");
    }

    private static void Register(string scene, string template) =>
        SceneManager.Register(scene, () =>
        {
            var t = BuiltinResources.Load<SceneTemplate>(template);
            if (t is null) { EngineLog.Error("scene template {0} not found in the built-in resources", template); return; }
            var root = t.Instantiate();
            // The template's root only groups the scene's objects: they become roots of their own.
            foreach (var child in root.Transform.Children.ToArray()) child.SetParent(null, worldPositionStays: true);
            EngineObject.DestroyImmediate(root);
        });
}
