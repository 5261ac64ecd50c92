// Shifts hue ("_Hue", 0..1 of a turn), scales saturation ("_Saturation") and value ("_Value").
#shader UI/HueSaturationValue
#pass
#fragment
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Hue;
uniform float _Saturation;
uniform float _Value;
out vec4 finalColor;
vec3 rgb2hsv(vec3 c) {
    vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
    vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
    vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
    float d = q.x - min(q.w, q.y);
    float e = 1.0e-10;
    return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
}
vec3 hsv2rgb(vec3 c) {
    vec3 p = abs(fract(c.xxx + vec3(1.0, 2.0 / 3.0, 1.0 / 3.0)) * 6.0 - 3.0);
    return c.z * mix(vec3(1.0), clamp(p - 1.0, 0.0, 1.0), c.y);
}
void main() {
    vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
    vec3 hsv = rgb2hsv(c.rgb);
    hsv.x = fract(hsv.x + _Hue);
    hsv.y = clamp(hsv.y * _Saturation, 0.0, 1.0);
    hsv.z = hsv.z * _Value;
    finalColor = vec4(hsv2rgb(hsv), c.a);
}
