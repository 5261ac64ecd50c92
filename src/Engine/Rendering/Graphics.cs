namespace Engine;

/// <summary>Drawing outside the scene: copying a texture into a render texture, optionally through a material pass.</summary>
public static class Graphics
{
    private static Material? s_copy;

    private static Material CopyMaterial => s_copy is { IsDestroyed: false } m ? m : s_copy = new Material(Shader.BlitCopy) { Name = "Blit Copy" };

    /// <summary>Copies the source into the destination (null: the active target's screen), scaling to its size.</summary>
    public static void Blit(Texture source, RenderTexture? destination) => Blit(source, destination, CopyMaterial, 0);

    /// <summary>Draws the source over the whole destination through the material: one pass, or every pass for -1. The material's "_MainTex" becomes the source.</summary>
    public static void Blit(Texture source, RenderTexture? destination, Material material, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (source is null || source.IsDestroyed) { EngineLog.Error("Graphics.Blit was given no source texture"); return; }
        if (destination is { IsDestroyed: true }) { EngineLog.Error("Graphics.Blit was given a destroyed destination"); return; }
        if (ReferenceEquals(source, destination)) { EngineLog.Error("Graphics.Blit cannot draw {0} into itself", source.Name); return; }
        if (material.IsDestroyed) material = CopyMaterial;
        if (pass >= material.PassCount) { EngineLog.Error("Graphics.Blit: shader {0} has no pass {1}", material.Shader.Name, pass); return; }
        material.MainTexture = source;
        if (destination is null && FrameRenderer.ScreenList is { } screen)
        {
            screen.AddFullQuad(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height), source, material, pass);
            return;
        }
        RenderBackends.Current?.Blit(source, destination, material, pass);
        if (destination is not null) destination.Version++;
    }

    internal static void Reset() => s_copy = null;
}
