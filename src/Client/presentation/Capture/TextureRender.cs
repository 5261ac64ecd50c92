using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Renders the main camera once at half the screen size, blurs it with the three-pass "UI/RapidBlurEffect" at a down-sampled size and shows it in a raw image.</summary>
/// <remarks>
/// The capture size is read when capturing, so a resized window is followed. A missing blur shader gives an unblurred
/// copy; a capture that fails (no main camera, a blur shader that does not compile) logs the failure, leaves the main
/// camera's target as it was and skips <c>onFinish</c>; the caller's failure callback (the root manager's lock) still runs.
/// </remarks>
public class TextureRender : SingletonBehaviour<TextureRender>
{
    public const int div = 2;

    public string ShaderName = "UI/RapidBlurEffect";
    public Shader? CurShader;
    private Material? _material;
    public Color tintColor = new(1, 1, 1, 1);
    public int DownSampleNum = 5;
    public float BlurSpreadSize = 3;
    public int BlurIterations = 2;
    public int width, height;
    public RenderTexture? mRender;
    public Texture2D? tex;

    /// <summary>The blur material, made from <see cref="CurShader"/> on first use with "_Color" = <see cref="tintColor"/>; never saved.</summary>
    public Material? CurMaterial
    {
        get
        {
            if (CurShader is null || CurShader.IsDestroyed) return null;
            if (_material is { IsDestroyed: false } m && ReferenceEquals(m.Shader, CurShader)) return m;
            _material = new Material(CurShader) { Name = "TextureRender blur" };
            _material.SetColor("_Color", tintColor);
            return _material;
        }
    }

    protected override void AfterAwake()
    {
        width = Screen.Width;
        height = Screen.Height;
        CurShader = Shader.Find(ShaderName);
    }

    /// <summary>Shows a blurred capture of the screen in the raw image (then <paramref name="onFinish"/>(true)), or hides it (then <paramref name="onFinish"/>(false)).</summary>
    public void ShowRendererScreen(RawImage rawImage, bool show, Action<bool>? onFinish) => ShowRendererScreen(rawImage, show, onFinish, null);

    /// <summary>As above; <paramref name="onFailed"/> runs instead of <paramref name="onFinish"/> when the capture fails.</summary>
    public void ShowRendererScreen(RawImage rawImage, bool show, Action<bool>? onFinish, Action? onFailed)
    {
        ArgumentNullException.ThrowIfNull(rawImage);
        if (show)
        {
            _ = ShowAsync(rawImage, onFinish, onFailed);
            return;
        }
        if (rawImage.Texture is { } old) { rawImage.Texture = null; DestroyImmediate(old); }
        EngineHelper.SetSelfActive(rawImage.SceneObject, false);
        RenderTexture.Active = null;
        onFinish?.Invoke(false);
    }

    private async Task ShowAsync(RawImage rawImage, Action<bool>? onFinish, Action? onFailed)
    {
        bool ok;
        try { ok = await Capture(rawImage); }
        catch (Exception e)
        {
            EngineLog.Exception(e, "blurred screen capture");
            ok = false;
        }
        if (!ok) { onFailed?.Invoke(); return; }
        onFinish?.Invoke(true);
    }

    /// <summary>The capture: render the main camera into a half-size texture, blur it into a new texture of the raw image, show that.</summary>
    public async Task<bool> Capture(RawImage rawImage)
    {
        await Frames.Next();
        if (IsDestroyed || rawImage.IsDestroyed) return false;
        var cam = Camera.Main;
        if (cam is null)
        {
            EngineLog.Error("The blurred screen capture failed: there is no main camera");
            return false;
        }
        if (CurShader is { } s && !s.IsSupported)
        {
            EngineLog.Error("The blurred screen capture failed: shader {0} does not compile", s.Name);
            return false;
        }
        width = Screen.Width;
        height = Screen.Height;
        int w = Math.Max(1, width / div), h = Math.Max(1, height / div);
        var previousTarget = cam.TargetTexture;
        mRender = new RenderTexture(w, h, 16) { Name = "TextureRender capture" };
        try
        {
            cam.TargetTexture = mRender;
            cam.Render();
            RenderTexture.Active = mRender;
            if (rawImage.Texture is { } old) { rawImage.Texture = null; DestroyImmediate(old); }
            var shown = new RenderTexture(w, h, 16) { Name = "TextureRender blurred" };
            rawImage.Texture = shown;
            Blur(mRender, shown);
            EngineHelper.SetAdaption(rawImage.SceneObject);
            EngineHelper.SetSelfActive(rawImage.SceneObject, true);
            return true;
        }
        finally
        {
            if (!cam.IsDestroyed) cam.TargetTexture = previousTarget;
            RenderTexture.Active = null;
            DestroyImmediate(mRender);
            mRender = null;
        }
    }

    /// <summary>Blurs the source into the destination: pass 0 down-samples, then each iteration runs passes 1 and 2; without a shader a plain copy.</summary>
    public void Blur(Texture source, RenderTexture destination)
    {
        var mat = CurMaterial;
        if (mat is null) { Graphics.Blit(source, destination); return; }
        float f = 1f / (1 << Math.Clamp(DownSampleNum, 0, 30));
        mat.SetFloat("_DownSampleValue", BlurSpreadSize * f);
        source.FilterMode = FilterMode.Bilinear;
        int shift = Math.Clamp(DownSampleNum, 0, 30);
        int w = Math.Max(1, source.Width >> shift), h = Math.Max(1, source.Height >> shift);
        var format = source is RenderTexture rs ? rs.Format : RenderTextureFormat.Default;
        var a = RenderTexture.GetTemporary(w, h, 0, format);
        a.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(source, a, mat, 0);
        for (int i = 0; i < BlurIterations; i++)
        {
            mat.SetFloat("_DownSampleValue", BlurSpreadSize * f + i);
            var b = RenderTexture.GetTemporary(w, h, 0, format);
            Graphics.Blit(a, b, mat, 1);
            RenderTexture.ReleaseTemporary(a);
            a = RenderTexture.GetTemporary(w, h, 0, format);
            Graphics.Blit(b, a, mat, 2);
            RenderTexture.ReleaseTemporary(b);
        }
        Graphics.Blit(a, destination);
        RenderTexture.ReleaseTemporary(a);
    }

    /// <summary>Frees <see cref="tex"/> and, unlike a bare replacement of the base's handling, also lets the instance go so a new one can be made.</summary>
    protected override void OnDestroy()
    {
        if (tex is not null) DestroyImmediate(tex);
        if (_material is not null) DestroyImmediate(_material);
        base.OnDestroy();
    }
}
