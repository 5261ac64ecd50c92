namespace Engine.Skeletal;

/// <summary>An atlas with its page textures and one material per page (the skeleton shader over the page's texture).</summary>
public sealed class AtlasAsset : DataObject
{
    /// <summary>The shader of the pages' materials.</summary>
    public const string DefaultShaderName = "Skeleton/Default";

    /// <summary>The skeletal runtime's tint shader, found by this name.</summary>
    public const string TintShaderName = "Skeleton/Tint";


    public Atlas Atlas { get; private set; } = new();

    /// <summary>One material per page, in page order.</summary>
    public List<Material> Materials { get; } = new();

    /// <summary>The pages' shader (one of the engine's built-in shaders).</summary>
    public static Shader DefaultShader => Shader.Find(DefaultShaderName) ?? Shader.UIDefault;

    /// <summary>The tint shader, found by <see cref="TintShaderName"/>.</summary>
    public static Shader TintShader => Shader.Find(TintShaderName) ?? Shader.UIDefault;

    /// <summary>Wraps an atlas and makes its page materials.</summary>
    public static AtlasAsset Create(string name, Atlas atlas)
    {
        var a = new AtlasAsset { Name = name, Atlas = atlas };
        for (int i = 0; i < atlas.Pages.Count; i++)
            a.Materials.Add(new Material(DefaultShader) { Name = $"{name}_Material{(i == 0 ? "" : i.ToString())}", MainTexture = atlas.Pages[i].Texture });
        return a;
    }

    /// <summary>The texture of a page (none when the page or its texture is missing).</summary>
    public Texture2D? PageTexture(int page) =>
        page >= 0 && page < Materials.Count ? Materials[page].MainTexture as Texture2D ?? Atlas.Pages[page].Texture : null;
}
