/*
 * Takes a still picture with a child camera and shows it in a raw image. Enabling renders one
 * frame into a temporary render texture, copies the pixels into a texture this component owns, and
 * switches the camera off again. Disabling destroys that copy and hides the raw image, so each
 * enable produces a fresh picture.
 */
using Engine;
using Engine.UI;

namespace FrameWork;

/// <summary>Snapshots what a dedicated camera (the first below this object, inactive ones included) sees into a raw image whenever enabled.</summary>
public class RenderToRawImage : Behaviour
{
    public int PicSize = 256;
    public RawImage? RenderTarget;
    private Camera? _renderCamera;
    private RenderTexture? _texture;
    private Texture2D? _snapshot;

    /// <summary>
    /// Searches again only when nothing is cached or the cached camera was destroyed; null when
    /// there is no camera below.
    /// </summary>
    private Camera? RenderCamera => _renderCamera is { IsDestroyed: false } c ? c : _renderCamera = SceneObject.GetComponentInChildren<Camera>(true);

    protected override void OnEnable() => RenderOn();
    protected override void OnDisable() => RenderOff();

    public void RenderOn()
    {
        var cam = RenderCamera;
        if (RenderTarget is null || RenderTarget.IsDestroyed || cam is null) return;
        RenderTarget.Enabled = true;
        cam.Enabled = true;
        _texture = RenderTexture.GetTemporary(PicSize, PicSize, 32, RenderTextureFormat.ARGB32);
        cam.TargetTexture = _texture;
        cam.Render();
        // ReadPixels copies from the active render texture, so this must come after the render and
        // before the copy.
        RenderTexture.Active = _texture;
        var shot = new Texture2D(PicSize, PicSize) { Name = "RenderToRawImage snapshot" };
        shot.ReadPixels(new Rect(0, 0, PicSize, PicSize), 0, 0);
        shot.Apply();
        // Calling this repeatedly without RenderOff would otherwise leak the previous snapshot.
        if (_snapshot is not null && !_snapshot.IsDestroyed) DestroyImmediate(_snapshot);
        _snapshot = shot;
        RenderTarget.Texture = shot;
        // Camera and active target let go of the temporary texture before it returns to the pool,
        // where it may be reused.
        cam.TargetTexture = null;
        RenderTexture.Active = null;
        cam.Enabled = false;
        RenderTexture.ReleaseTemporary(_texture);
        _texture = null;
    }

    public void RenderOff()
    {
        if (RenderTarget is null || RenderTarget.IsDestroyed) return;
        if (RenderCamera is { } cam) cam.TargetTexture = null;
        if (_snapshot is not null && !_snapshot.IsDestroyed) DestroyImmediate(_snapshot);
        _snapshot = null;
        RenderTarget.Texture = null;
        RenderTarget.Enabled = false;
    }

    /// <summary>The snapshot texture the raw image shows, if any.</summary>
    public Texture2D? Snapshot => _snapshot;
}
