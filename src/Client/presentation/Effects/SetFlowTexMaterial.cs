/*
 * Builds one material per component and fills it with colours, speeds and the sprite's rectangle
 * as fractions of its texture. Awake creates the material, which has to exist before enabling
 * assigns it to the image. Values are written only on enabling or when ResetFlowLight is called,
 * so later changes to the fields or the sprite need another call.
 */
using Engine;
using Engine.UI;

namespace Client.Library;

/// <summary>Gives the image on its object a flowing-light material ("UI/Unlit/Flowlight") fitted to its sprite's place in the atlas.</summary>
public class SetFlowTexMaterial : Behaviour
{
    public Color tintCol = Color.white;
    public Color flowLightCol = new(124 / 255f, 124 / 255f, 124 / 255f, 1);
    public float speed = 20;
    public float _Lengthlitandlar = 0.1f;
    public float _LargeWidth = 0.00035f;
    public float _LittleWidth = 0.0002f;
    /// <summary>
    /// Rates of 1 and offsets of 0 stand for the whole texture and stay in use while the image has
    /// no sprite.
    /// </summary>
    public float widthRate = 1, heightRate = 1;
    public float xOffsetRate, yOffsetRate;
    public Image? image;
    public Shader? shader;
    public Material? material;

    protected override void Awake()
    {
        shader = Shader.Find("UI/Unlit/Flowlight");
        if (shader is null) { EngineLog.Warning("Shader UI/Unlit/Flowlight is missing; {0} keeps its look", SceneObject.Name); return; }
        material = new Material(shader) { Name = "Flowlight (" + SceneObject.Name + ")" };
    }

    protected override void OnEnable() => ResetFlowLight();

    /// <summary>Takes the image again, fits the rates to its sprite and writes the ten properties into its material.</summary>
    public void ResetFlowLight()
    {
        var img = GetComponent<Image>();
        if (img is not null)
        {
            image = img;
            if (material is not null) img.Material = material;
            // For example, a 128 x 64 sprite at (256, 512) in a 1024 x 1024 texture gives rates
            // 0.125 and 0.0625 and offsets 0.25 and 0.5.
            if (img.Sprite is { } s)
            {
                var r = s.TextureRect;
                float w = s.Texture.Width, h = s.Texture.Height;
                widthRate = r.width / w;
                heightRate = r.height / h;
                xOffsetRate = r.xMin / w;
                yOffsetRate = r.yMin / h;
            }
        }
        // An image found earlier or assigned from outside still gets the values when the lookup
        // above finds none.
        if (image is null || image.IsDestroyed) return;
        var m = image.Material;
        m.SetColor("_Color", tintCol);
        m.SetColor("_FlowlightColor", flowLightCol);
        m.SetFloat("_MoveSpeed", speed);
        m.SetFloat("_Lengthlitandlar", _Lengthlitandlar);
        m.SetFloat("_LargeWidth", _LargeWidth);
        m.SetFloat("_LittleWidth", _LittleWidth);
        m.SetFloat("_WidthRate", widthRate);
        m.SetFloat("_HeightRate", heightRate);
        m.SetFloat("_XOffset", xOffsetRate);
        m.SetFloat("_YOffset", yOffsetRate);
        image.SetMaterialDirty();
    }

    protected override void OnDestroy()
    {
        // Made with new in Awake, so this component has to free it; null when the shader was
        // missing.
        if (material is not null) DestroyImmediate(material);
    }
}
