/*
 * Supplies the scene objects that the rendering tests share, with defaults that keep their
 * expected pixel values simple. Each builder makes a new SceneObject, places it, adds and sets up
 * its component, and returns that component so that a test can adjust it before running a frame.
 * LogCatcher listens to the engine log from construction until it is disposed.
 */
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>Builders for rendering tests: cameras, sprites, meshes and a log listener.</summary>
internal static class RenderKit
{
    public static Camera NewCamera(string name, Vector3 position, bool orthographic = true, float size = 5, float fov = 60, float depth = 0)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.OrthographicSize = size;
        cam.FieldOfView = fov;
        cam.Depth = depth;
        return cam;
    }

    /// <summary>A sprite renderer of a solid 100 x 100 texture (one world unit at 100 pixels per unit).</summary>
    public static SpriteRenderer NewSprite(string name, Vector3 position, Color32 color, int order = 0, string layer = "Default")
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(Texture2D.Solid(100, 100, color));
        r.SortingOrder = order;
        r.SortingLayerName = layer;
        return r;
    }

    /// <summary>A unit quad mesh in the xy plane around the origin.</summary>
    public static Mesh Quad(Color32 color)
    {
        var m = new Mesh();
        m.Vertices.AddRange(new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0) });
        m.UV.AddRange(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        for (int i = 0; i < 4; i++) m.Colors.Add(color);
        // Both triangles share the diagonal from 0 to 2 and run clockwise when x points right and
        // y up, so they face the same way.
        m.Triangles.AddRange(new[] { 0, 1, 2, 2, 3, 0 });
        return m;
    }

    public static MeshRenderer NewMesh(string name, Vector3 position, Mesh mesh, Vector3? scale = null)
    {
        var go = new SceneObject(name);
        go.Transform.Position = position;
        // Without a scale the transform keeps the one it was created with.
        if (scale is { } s) go.Transform.LocalScale = s;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>Collects log entries of a type while alive.</summary>
    public sealed class LogCatcher : IDisposable
    {
        private readonly LogType _type;
        public readonly List<string> Messages = new();
        /// <summary>
        /// Subscribes at once, so entries logged earlier are missed; callers need a using, or the
        /// handler stays on the event.
        /// </summary>
        public LogCatcher(LogType type = LogType.Error) { _type = type; EngineLog.LogMessage += On; }
        /// <summary>
        /// The lock keeps additions intact when entries are logged from several threads.
        /// </summary>
        private void On(LogEntry e) { if (e.Type == _type) lock (Messages) Messages.Add(e.Message); }
        public void Dispose() => EngineLog.LogMessage -= On;
    }
}
