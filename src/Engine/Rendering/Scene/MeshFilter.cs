namespace Engine;

/// <summary>Holds the mesh a mesh renderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set; }
    public Mesh? Mesh { get => SharedMesh; set => SharedMesh = value; }
}
