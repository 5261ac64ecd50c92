namespace Engine;

/// <summary>Base of scene renderers (sprites, particles, meshes): a material and a place among the sorting layers.</summary>
public abstract class Renderer : Behaviour
{
    private string _sortingLayerName = "Default";

    public Material? SharedMaterial { get; set; }
    public Material? Material { get => SharedMaterial; set => SharedMaterial = value; }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = SortingLayer.IsValid(value) ? value : "Default";
    }

    public int SortingLayerID { get => SortingLayer.NameToID(_sortingLayerName); set => _sortingLayerName = SortingLayer.IDToName(value); }
    public int SortingOrder { get; set; }
}
