namespace Engine;

/// <summary>Named scenes: each is a description that creates its objects; loading one replaces the current scene's objects.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> s_scenes = new();
    private static string? s_pending;
    private static bool s_loading;

    public static string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene was loaded, with its name.</summary>
    public static event Action<string>? SceneLoaded;

    public static void Register(string name, Action build) => s_scenes[name] = build;

    public static bool Exists(string name) => s_scenes.ContainsKey(name);

    /// <summary>Loads a scene at the end of the current frame (at once when no frame is running).</summary>
    public static void LoadScene(string name)
    {
        if (!s_scenes.ContainsKey(name)) { EngineLog.Error("Scene '{0}' couldn't be loaded because it has not been registered", name); return; }
        // A load asked for while a frame or another load runs (an object's Awake) waits for it to end.
        if (EngineLoop.InFrame || s_loading) s_pending = name;
        else LoadNow(name);
    }

    internal static void RunPendingLoad()
    {
        if (s_pending is null) return;
        var name = s_pending;
        s_pending = null;
        LoadNow(name);
    }

    private static void LoadNow(string name)
    {
        s_loading = true;
        try
        {
            foreach (var root in World.Roots.ToArray())
                if (!root.KeepAcrossSceneLoads) EngineObject.DestroyImmediate(root);
            ActiveSceneName = name;
            try { s_scenes[name](); }
            catch (Exception e) { EngineLog.Exception(e, $"building scene {name}"); }
        }
        finally { s_loading = false; }
        SceneLoaded?.Invoke(name);
        if (!EngineLoop.InFrame) RunPendingLoad();
    }

    internal static void Reset()
    {
        s_pending = null;
        s_loading = false;
        ActiveSceneName = "";
    }
}
