/*
 * Holds the fragment sources of the built-in shaders and pairs each with its name in All. The
 * sources are joined from shared openings: UIFragment starts the plain and grey programs,
 * SdfCommon starts both passes of the distance-field text. Lines starting with # followed by
 * fragment, pass or blend are directives around the GLSL, not part of it.
 */
namespace Engine;

/// <summary>The shaders every run knows: UI and sprite drawing, grey, additive, the blit copy and distance-field text.</summary>
internal static class BuiltinShaders
{
    /// <summary>The inputs of the UI fragment programs and their tinted, offset and scaled texture sample.</summary>
    private const string UIFragment = """
        #fragment
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _MainTex_ST;
        out vec4 finalColor;
        vec4 uiColor() { return texture(texture0, fragTexCoord * _MainTex_ST.xy + _MainTex_ST.zw) * fragColor * _Color; }

        """;

    /// <summary>
    /// UIFragment ends in a blank line so that main starts on a line of its own after uiColor.
    /// </summary>
    private const string Textured = UIFragment + "void main() { finalColor = uiColor(); }\n";

    /// <summary>
    /// Grey is taken after tinting, and alpha is kept. The weights add up to 1, so white stays
    /// white, while pure red (1, 0, 0) becomes 0.299 in each channel.
    /// </summary>
    private const string Grey = UIFragment + """
        void main() {
            vec4 c = uiColor();
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    /// <summary>
    /// With blending off the texel replaces the target, alpha included; no tint or texture offset
    /// applies.
    /// </summary>
    private const string Copy = """
        #blend off
        #fragment
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    /// <summary>Distance-field text: the atlas holds distance in alpha (0.5 at the glyph's edge, one unit = the atlas spread).</summary>
    /// <remarks>
    /// Two passes over all of a text's glyphs: first the outline (tinted by a scrolling texture) with the underlay and glow
    /// behind it, then the faces, so no glyph's outline or glow covers its neighbour's face.
    /// </remarks>
    private const string SdfCommon = """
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

        // b drawn over a, both straight (not premultiplied) colours.
        vec4 over(vec4 a, vec4 b) {
            float alpha = b.a + a.a * (1.0 - b.a);
            vec3 rgb = alpha > 0.0 ? (b.rgb * b.a + a.rgb * a.a * (1.0 - b.a)) / alpha : b.rgb;
            return vec4(rgb, alpha);
        }

        """;

    /// <summary>
    /// SdfCommon appears twice because each pass is a program with its own declarations. An
    /// _OutlineWidth of 0.4 gives ow = 0.2, so the outline starts at distance 0.3, outside the
    /// glyph's edge at 0.5. The underlay offset is negated because sampling to the left moves the
    /// shape to the right. Glow peaks where g is 0 and fades over half its width: with no offset
    /// and _GlowOuter 0.5, d = 0.375 gives 0.5 before the power. The glow is laid over the
    /// underlay, then the outline over both. Only the alpha of _Color counts in either pass.
    /// </summary>
    private const string SdfText = "#pass Outline\n#fragment\n" + SdfCommon + """
        void main() {
            float d = texture(texture0, fragTexCoord).a;
            float ow = clamp(_OutlineWidth, 0.0, 1.0) * 0.5;
            vec4 oc = _OutlineColor * texture(_OutlineTex, fragTexCoord * 8.0 + vec2(_OutlineUVSpeedX, _OutlineUVSpeedY) * _Time.y);
            // Without an outline the shape stays the face's, so the face pass alone decides the edge.
            oc.a *= ow > 0.0 ? band(d, 0.5 - ow, _OutlineSoftness * 0.5) : 0.0;
            vec2 off = vec2(-_UnderlayOffsetX, -_UnderlayOffsetY) * _MainTex_TexelSize.xy * _GradientScale;
            float ud = texture(texture0, fragTexCoord + off).a;
            vec4 under = vec4(_UnderlayColor.rgb, band(ud, 0.5 - _UnderlayDilate * 0.5, _UnderlaySoftness * 0.5) * _UnderlayColor.a);
            float g = d - 0.5 + _GlowOffset * 0.5;
            float glowW = g >= 0.0 ? _GlowInner : _GlowOuter;
            float glow = glowW > 0.0 ? pow(clamp(1.0 - abs(g) / max(glowW * 0.5, 1e-4), 0.0, 1.0), max(_GlowPower, 0.05)) : 0.0;
            // Fade out before the edge of the glyph's padded quad so quads leave no boxes.
            glow *= _GlowColor.a * smoothstep(0.0, 0.2, d);
            vec4 c = over(over(under, vec4(_GlowColor.rgb, glow)), oc);
            finalColor = vec4(c.rgb, c.a * _Color.a * fragColor.a);
        }
        #pass Face
        #fragment

        """ + SdfCommon + """
        void main() {
            float d = texture(texture0, fragTexCoord).a;
            vec4 face = fragColor * _FaceColor;
            face.a *= band(d, 0.5 - _FaceDilate * 0.5, 0.0);
            finalColor = vec4(face.rgb, face.a * _Color.a);
        }
        """;

    /// <summary>
    /// Additive differs from the default only by the blend directive, which goes before #fragment
    /// as in Copy. The first four names must keep the spelling Shader registers, since lookups
    /// there are ordinal; the skeletal names are read from AtlasAsset, so they cannot drift apart.
    /// </summary>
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
