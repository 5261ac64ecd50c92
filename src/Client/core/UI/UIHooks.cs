using Engine.UI;

namespace Client.Library;

/// <summary>A bound view that the root manager disposes before the roots go (the view binding's binder).</summary>
public interface IViewBinder
{
    void Dispose();
}

/// <summary>The blurred-backdrop renderer the root manager's glass effect uses; the screen-capture subsystem fills it.</summary>
public static class TextureRenderHook
{
    /// <summary>Shows (or hides) a blurred capture of the screen in the raw image and calls back with the shown flag when done.</summary>
    public static Action<RawImage, bool, Action<bool>>? ShowRendererScreen { get; set; }

    internal static void ResetForNewRun() => ShowRendererScreen = null;
}
