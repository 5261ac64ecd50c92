namespace Engine;

/// <summary>Triangles with per-vertex position, colour and UV; canvas renderers draw one directly.</summary>
public sealed class Mesh : Asset
{
    public List<Vector3> Vertices { get; } = new();
    public List<Color32> Colors { get; } = new();
    public List<Vector2> UV { get; } = new();
    public List<int> Triangles { get; } = new();

    public void Clear() { Vertices.Clear(); Colors.Clear(); UV.Clear(); Triangles.Clear(); }
}
