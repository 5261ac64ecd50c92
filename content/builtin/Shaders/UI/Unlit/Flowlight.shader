// A band of light sweeping across a sprite: the band runs diagonally over the sprite's own part of its atlas
// ("_XOffset", "_YOffset", "_WidthRate", "_HeightRate"), moving at "_MoveSpeed".
#shader UI/Unlit/Flowlight
#pass
#fragment
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _FlowlightColor;
uniform float _MoveSpeed;
uniform float _Lengthlitandlar;
uniform float _LargeWidth;
uniform float _LittleWidth;
uniform float _WidthRate;
uniform float _HeightRate;
uniform float _XOffset;
uniform float _YOffset;
uniform vec4 _Time;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    // The sprite's own 0..1 coordinates inside the atlas.
    vec2 uv = vec2((fragTexCoord.x - _XOffset) / max(_WidthRate, 1e-4), (fragTexCoord.y - _YOffset) / max(_HeightRate, 1e-4));
    float pos = fract(_Time.y * _MoveSpeed * 0.01) * 2.6 - 0.8;
    float d = uv.x + uv.y * 0.5 - pos;
    float large = 1.0 - smoothstep(0.0, max(_LargeWidth * 400.0, 1e-3), abs(d));
    float little = 1.0 - smoothstep(0.0, max(_LittleWidth * 400.0, 1e-3), abs(d - _Lengthlitandlar));
    float light = max(large, little) * c.a;
    finalColor = vec4(c.rgb + _FlowlightColor.rgb * light * _FlowlightColor.a, c.a);
}
