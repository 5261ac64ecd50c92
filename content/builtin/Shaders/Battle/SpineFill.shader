// Fills a skeleton's colour towards "_FillColor" by "_FillPhase" (0 as drawn, 1 the fill colour), keeping its shape.
#shader Battle/SpineFill
#pass
#fragment
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec4 _FillColor;
uniform float _FillPhase;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    finalColor = vec4(mix(c.rgb, _FillColor.rgb * c.a, clamp(_FillPhase, 0.0, 1.0)), c.a);
}
