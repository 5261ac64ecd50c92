namespace Engine.UI;

/// <summary>A graphic that draws nothing but takes raycasts over its rectangle while it is a raycast target.</summary>
public class Empty4Raycast : MaskableGraphic
{
    public Empty4Raycast() => UseLegacyMeshGeneration = false;

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
