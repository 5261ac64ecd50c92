using Engine;
using Engine.UI;

namespace Client.Library;

public static partial class StaticUtility
{
    // The camera targets MakeCamRenderTexture made and ReleaseRT has not released yet.
    private static readonly List<RenderTexture> s_camTargets = new();

    /// <summary>Text and colour, and the outline's colour when the text carries an outline.</summary>
    public static void SetTextAndColors(this Text text, string value, Color textColor, Color outlineColor)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.text = value;
        text.Color = textColor;
        if (text.GetComponent<Outline>() is { } outline) outline.EffectColor = outlineColor;
    }

    /// <summary>The colour from HTML notation, and the outline's colour when one is given and the text carries an outline.</summary>
    public static void SetTextToHexColor(this Text text, string hexColor, string? outlineHexColor = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        text.Color = HexToColor(hexColor);
        if (!string.IsNullOrEmpty(outlineHexColor) && text.GetComponent<Outline>() is { } outline) outline.EffectColor = HexToColor(outlineHexColor);
    }

    /// <summary>A raw image on a new object "_rawImage" under the parent (world placement kept), of size delta <paramref name="size"/>.</summary>
    public static RawImage CreateRawImage(Transform parent, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = new SceneObject("_rawImage", typeof(RectTransform));
        go.Transform.SetParent(parent, true);
        ((RectTransform)go.Transform).SizeDelta = size;
        return go.AddComponent<RawImage>();
    }

    /// <summary>A new width x height render texture that the camera draws into and the raw image shows.</summary>
    /// <remarks>The camera's previous target is released when this method made it; a target made elsewhere is left alone.</remarks>
    public static RenderTexture? MakeCamRenderTexture(Camera? cam, RawImage? image, int width, int height)
    {
        if (cam == null)
        {
            Debuger.LogFormat("RenderTexure相机为空", LogLevel.Error);
            return null;
        }
        if (image == null)
        {
            Debuger.LogFormat("RenderTexure渲染目标为空", LogLevel.Error);
            return null;
        }
        var previous = cam.TargetTexture;
        var rt = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32) { Name = "TempBuffer_" + cam.SceneObject.Name };
        s_camTargets.Add(rt);
        cam.TargetTexture = rt;
        image.Texture = rt;
        if (previous is not null && s_camTargets.Remove(previous))
        {
            if (image.Texture == previous) image.Texture = rt;
            EngineObject.DestroyImmediate(previous);
        }
        return rt;
    }

    /// <summary>Destroys now every render texture <see cref="MakeCamRenderTexture"/> made; textures made elsewhere (captures, pools) are untouched.</summary>
    public static void ReleaseRT()
    {
        var made = s_camTargets.ToArray();
        s_camTargets.Clear();
        foreach (var cam in Camera.AllCameras)
            if (cam.TargetTexture is { } t && Array.IndexOf(made, t) >= 0) cam.TargetTexture = null;
        foreach (var rt in made) EngineObject.DestroyImmediate(rt);
    }

    /// <summary>Alpha 1 on every material of the renderer, colour kept.</summary>
    public static void SetMaterialColor(Renderer? renderer)
    {
        if (renderer == null) return;
        foreach (var m in renderer.Materials)
        {
            if (m is null) continue;
            var c = m.Color;
            m.Color = new Color(c.r, c.g, c.b, 1);
        }
    }

    /// <summary>The skeletal runtime's tint shader on the renderer's own material, when that shader is found.</summary>
    public static void ChangeSpineTemplateShader(Renderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var shader = Shader.Find(Engine.Skeletal.AtlasAsset.TintShaderName);
        if (shader is null) return;
        if (renderer.Material is { } m) m.Shader = shader;
    }

    public static void DoRadialBlurCenterChange(Material? material, Vector4 vector4)
    {
        if (material == null) return;
        material.SetVector("_BlurCenter", vector4);
    }

    /// <summary>Tweens the material's "_BlurFactor" from its current value to <paramref name="factor"/>.</summary>
    public static Tweener DoRadialBlurFactorChange(Material material, float factor, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        return Tween.To(() => material.GetFloat("_BlurFactor"), v => material.SetFloat("_BlurFactor", v), factor, duration).SetTarget(material);
    }
}
