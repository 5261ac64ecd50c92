namespace Engine;

/// <summary>The shaders every run knows: UI and sprite drawing, grey, additive, the blit copy and distance-field text.</summary>
internal static class BuiltinShaders
{
    private const string Textured = """
        #fragment
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color;
        }
        """;

    private const string Grey = """
        #fragment
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    private const string Copy = """
        #blend off
        #fragment
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>Distance-field text: the atlas holds distance in alpha (0.5 at the glyph's edge, one unit = the atlas spread).</summary>
    /// <remarks>Face, outline (with a scrolling texture), underlay and glow, each widened by softness; uv1 carries the glyph's scale.</remarks>
    private const string SdfText = """
        #fragment
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _MainTex_TexelSize;
        uniform vec4 _Color;
        uniform vec4 _FaceColor;
        uniform float _FaceDilate;
        uniform vec4 _OutlineColor;
        uniform float _OutlineWidth;
        uniform float _OutlineSoftness;
        uniform sampler2D _OutlineTex;
        uniform float _OutlineTexOn;
        uniform float _OutlineUVSpeedX;
        uniform float _OutlineUVSpeedY;
        uniform vec4 _UnderlayColor;
        uniform float _UnderlayOffsetX;
        uniform float _UnderlayOffsetY;
        uniform float _UnderlayDilate;
        uniform float _UnderlaySoftness;
        uniform vec4 _GlowColor;
        uniform float _GlowOffset;
        uniform float _GlowInner;
        uniform float _GlowOuter;
        uniform float _GlowPower;
        uniform float _GradientScale;
        uniform vec4 _Time;
        out vec4 finalColor;

        float band(float d, float edge, float soft) {
            float w = max(fwidth(d), 1e-4) * 0.75 + soft;
            return smoothstep(edge - w, edge + w, d);
        }

        void main() {
            float d = texture(texture0, fragTexCoord).a;
            float face = band(d, 0.5 - _FaceDilate * 0.5, 0.0);
            vec4 faceCol = fragColor * _FaceColor;
            float ow = clamp(_OutlineWidth, 0.0, 1.0) * 0.5;
            float outer = band(d, 0.5 - ow, _OutlineSoftness * 0.5);
            vec4 oc = _OutlineColor;
            if (_OutlineTexOn > 0.5) oc *= texture(_OutlineTex, fragTexCoord * 8.0 + vec2(_OutlineUVSpeedX, _OutlineUVSpeedY) * _Time.y);
            vec4 c = mix(oc, faceCol, face);
            c.a = mix(oc.a * outer, faceCol.a, face);
            vec2 off = vec2(-_UnderlayOffsetX, -_UnderlayOffsetY) * _MainTex_TexelSize.xy * _GradientScale;
            float ud = texture(texture0, fragTexCoord + off).a;
            float under = band(ud, 0.5 - _UnderlayDilate * 0.5, _UnderlaySoftness * 0.5) * _UnderlayColor.a;
            c.rgb = mix(_UnderlayColor.rgb, c.rgb, c.a > 0.0 ? c.a / max(c.a + under * (1.0 - c.a), 1e-4) : 0.0);
            c.a = c.a + under * (1.0 - c.a);
            float g = d - 0.5 + _GlowOffset * 0.5;
            float glowW = g >= 0.0 ? _GlowInner : _GlowOuter;
            float glow = glowW > 0.0 ? pow(clamp(1.0 - abs(g) / max(glowW * 0.5, 1e-4), 0.0, 1.0), max(_GlowPower, 0.05)) : 0.0;
            glow *= _GlowColor.a;
            c.rgb = c.rgb + _GlowColor.rgb * glow;
            c.a = max(c.a, glow);
            finalColor = c * vec4(1.0, 1.0, 1.0, _Color.a);
        }
        """;

    public static IEnumerable<(string Name, string Text)> All => new[]
    {
        ("UI/Default", Textured),
        ("Sprites/Default", Textured),
        ("UI/Grayscale", Grey),
        ("UI/Additive", "#blend additive\n" + Textured),
        ("Hidden/BlitCopy", Copy),
        ("UI/SdfText", SdfText),
        (Skeletal.AtlasAsset.DefaultShaderName, Skeletal.SkeletonShaders.Default),
        (Skeletal.AtlasAsset.TintShaderName, Skeletal.SkeletonShaders.Tint),
    };
}
