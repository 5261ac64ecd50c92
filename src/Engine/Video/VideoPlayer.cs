namespace Engine;

/// <summary>How a video picture is fitted into the camera's view.</summary>
public enum VideoAspectRatio
{
    NoScaling = 0,
    /// <summary>Scaled to the view's height, keeping its proportions.</summary>
    FitVertically = 1,
    /// <summary>Scaled to the view's width, keeping its proportions.</summary>
    FitHorizontally = 2,
    FitInside = 3,
    FitOutside = 4,
    Stretch = 5,
}

/// <summary>Where a video player shows its picture.</summary>
public enum VideoRenderMode { CameraFarPlane = 0, CameraNearPlane = 1, RenderTexture = 2 }

/// <summary>A video file as an asset: its name and where its bytes are.</summary>
public sealed class VideoClip : Asset
{
    public VideoClip(string name, string? url = null) { Name = name; OriginalPath = url ?? ""; }

    public string OriginalPath { get; }
}

/// <summary>Plays a video clip onto a camera's view or a render texture.</summary>
/// <remarks>This engine does not decode video: the player keeps its settings and play state, and draws nothing.</remarks>
public sealed class VideoPlayer : Behaviour
{
    public VideoClip? Clip { get; set; }
    public Camera? TargetCamera { get; set; }
    public RenderTexture? TargetTexture { get; set; }
    public VideoRenderMode RenderMode { get; set; } = VideoRenderMode.CameraFarPlane;
    public VideoAspectRatio AspectRatio { get; set; } = VideoAspectRatio.FitHorizontally;
    public bool IsLooping { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; private set; }

    public void Play() => IsPlaying = Clip is not null;
    public void Pause() => IsPlaying = false;
    public void Stop() => IsPlaying = false;

    protected override void OnDisable() => IsPlaying = false;
}
