namespace Engine;

/// <summary>A ray: origin and normalised direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; Direction = direction.normalized; }
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>A behaviour on a camera's object that post-processes the camera's picture: draw the source into the destination (null: the camera's own target).</summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>A camera looking along its forward (+z) axis; the main camera carries the tag "MainCamera".</summary>
/// <remarks>Screen points are pixels from the bottom-left of the screen; z is the distance in front of the camera.</remarks>
public class Camera : Behaviour
{
    private static readonly List<Camera> s_enabled = new();

    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);
    public int CullingMask { get; set; } = -1;
    /// <summary>What the camera clears before it draws; the default clears depth only, so cameras stack over the frame's black.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Depth;

    /// <summary>Where the camera draws: a render texture, or the screen when null.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture is { IsDestroyed: false } t ? t.Width : Math.Max(1, Screen.Width);
    public int PixelHeight => TargetTexture is { IsDestroyed: false } t ? t.Height : Math.Max(1, Screen.Height);

    /// <summary>Draws what the camera sees into its target now (also when the camera is disabled).</summary>
    public void Render() => FrameRenderer.RenderOnDemand(this);

    /// <summary>Whether the camera draws objects of the layer.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in s_enabled)
                if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => s_enabled;

    protected override void OnEnable() { if (!s_enabled.Contains(this)) s_enabled.Add(this); }
    protected override void OnDisable() => s_enabled.Remove(this);
    protected override void OnDestroy() => s_enabled.Remove(this);

    internal static void ResetAll() => s_enabled.Clear();

    /// <summary>Half extents of the view at the given distance (orthographic: independent of it).</summary>
    private (float hw, float hh) HalfExtents(float distance)
    {
        float hh = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * distance;
        return (hh * Aspect, hh);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        var (hw, hh) = HalfExtents(p.z);
        if (hw == 0 || hh == 0) return new Vector3(0.5f, 0.5f, p.z);
        return new Vector3(p.x / hw * 0.5f + 0.5f, p.y / hh * 0.5f + 0.5f, p.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.x * PixelWidth, v.y * PixelHeight, v.z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (hw, hh) = HalfExtents(viewport.z);
        var local = new Vector3((viewport.x - 0.5f) * 2 * hw, (viewport.y - 0.5f) * 2 * hh, viewport.z);
        return Transform.TransformPoint(local);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.x / PixelWidth, screen.y / PixelHeight, screen.z);

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.x * PixelWidth, v.y * PixelHeight, v.z);

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        if (Orthographic)
        {
            var origin = ScreenToWorldPoint(new Vector3(screen.x, screen.y, NearClipPlane));
            var far = ScreenToWorldPoint(new Vector3(screen.x, screen.y, NearClipPlane + 1));
            return new Ray(origin, far - origin);
        }
        var pos = Transform.Position;
        var through = ScreenToWorldPoint(new Vector3(screen.x, screen.y, 1));
        return new Ray(pos, through - pos);
    }

    /// <summary>The camera's forward direction in world space.</summary>
    public Vector3 Forward => Transform.Rotation * Vector3.forward;
}
