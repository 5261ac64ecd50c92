using Engine.UI;

namespace Client.Library;

/// <summary>Holds one reference to a captured-screen image; it has no operations.</summary>
public class CapTextureRender : SingletonBehaviour<CapTextureRender>
{
    public ScreenCaptureImage? _targetImage;
}
