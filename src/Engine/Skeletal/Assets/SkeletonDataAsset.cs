using System.Text.Json;

namespace Engine.Skeletal;

/// <summary>
/// A skeleton asset: the JSON document, the atlases its attachments draw from, and the scale from the document's units (pixels)
/// to skeleton units. The data is read on first use and shared by every skeleton made from the asset.
/// </summary>
public sealed class SkeletonDataAsset : DataObject
{
    private SkeletonData? _data;
    private bool _failed;

    /// <summary>The document as text.</summary>
    public string Json { get; private set; } = "";

    public List<AtlasAsset> AtlasAssets { get; } = new();

    /// <summary>Multiplies the document's positions and sizes (0.01 by default: 100 document pixels are one unit).</summary>
    public float Scale { get; set; } = 0.01f;

    /// <summary>The mix time for pairs of animations the document does not name.</summary>
    public float DefaultMix { get; set; }

    public static SkeletonDataAsset Create(string name, string json, float? scale = null, params AtlasAsset[] atlases)
    {
        var a = new SkeletonDataAsset { Name = name, Json = json ?? "" };
        if (scale is { } s) a.Scale = s;
        else a.Scale = ReadScale(a.Json);
        a.AtlasAssets.AddRange(atlases.Where(x => x is not null));
        return a;
    }

    /// <summary>The document's "scale", or 0.01; an unreadable document gives 0.01 (the read reports it later).</summary>
    internal static float ReadScale(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, JsonReading.Options);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? JsonReading.Float(doc.RootElement, "scale", 0.01f) : 0.01f;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException) { return 0.01f; }
    }

    /// <summary>The read data (cached); none, with one error logged, when the document cannot be read.</summary>
    public SkeletonData? GetSkeletonData(bool quiet = false)
    {
        if (_data is not null || _failed) return _data;
        try
        {
            var atlas = AtlasAssets.Count > 0 ? Merge(AtlasAssets) : null;
            _data = SkeletonJson.Read(System.Text.Encoding.UTF8.GetBytes(Json), Name, atlas, Scale);
            if (DefaultMix > 0 && _data.DefaultMix == 0) _data.DefaultMix = DefaultMix;
        }
        catch (InvalidDataException e)
        {
            _failed = true;
            if (!quiet) EngineLog.Error("skeleton data {0} could not be read: {1}", Name, e.Message);
        }
        return _data;
    }

    /// <summary>Forgets the read data so the next use reads the document again (after atlases or scale changed).</summary>
    public void Clear() { _data = null; _failed = false; }

    /// <summary>The texture an attachment's page draws with: the page's material texture in the atlas that holds the region.</summary>
    public Texture2D? PageTexture(int page) => AtlasAssets.Count > 0 ? AtlasAssets[0].PageTexture(page) : null;

    /// <summary>The material for a page of the first atlas.</summary>
    public Material? PageMaterial(int page) => AtlasAssets.Count > 0 && page >= 0 && page < AtlasAssets[0].Materials.Count ? AtlasAssets[0].Materials[page] : null;

    private static Atlas Merge(List<AtlasAsset> atlases)
    {
        if (atlases.Count == 1) return atlases[0].Atlas;
        throw new InvalidDataException("a skeleton draws from one atlas");
    }
}
