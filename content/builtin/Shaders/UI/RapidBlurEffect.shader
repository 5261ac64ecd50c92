// Three-pass blur for backdrops: pass 0 down-samples with four taps, passes 1 and 2 blur vertically and horizontally.
// "_DownSampleValue" spreads the taps (in source texels), "_Color" tints the result.
#shader UI/RapidBlurEffect

#pass DownSample
#blend off
#fragment
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform float _DownSampleValue;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    vec2 d = _MainTex_TexelSize.xy * max(_DownSampleValue, 0.5);
    vec4 c = texture(texture0, fragTexCoord + vec2(d.x, d.y))
           + texture(texture0, fragTexCoord + vec2(-d.x, d.y))
           + texture(texture0, fragTexCoord + vec2(d.x, -d.y))
           + texture(texture0, fragTexCoord + vec2(-d.x, -d.y));
    finalColor = c * 0.25;
}

#pass Vertical
#blend off
#fragment
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform float _DownSampleValue;
uniform vec4 _Color;
out vec4 finalColor;
const float w[4] = float[](0.324, 0.232, 0.0855, 0.0205);
void main() {
    vec2 step = vec2(0.0, _MainTex_TexelSize.y * max(_DownSampleValue, 0.0));
    vec4 c = texture(texture0, fragTexCoord) * w[0];
    for (int i = 1; i < 4; i++) {
        c += texture(texture0, fragTexCoord + step * float(i)) * w[i];
        c += texture(texture0, fragTexCoord - step * float(i)) * w[i];
    }
    finalColor = c;
}

#pass Horizontal
#blend off
#fragment
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform float _DownSampleValue;
uniform vec4 _Color;
out vec4 finalColor;
const float w[4] = float[](0.324, 0.232, 0.0855, 0.0205);
void main() {
    vec2 step = vec2(_MainTex_TexelSize.x * max(_DownSampleValue, 0.0), 0.0);
    vec4 c = texture(texture0, fragTexCoord) * w[0];
    for (int i = 1; i < 4; i++) {
        c += texture(texture0, fragTexCoord + step * float(i)) * w[i];
        c += texture(texture0, fragTexCoord - step * float(i)) * w[i];
    }
    finalColor = vec4(c.rgb * _Color.rgb, c.a * _Color.a);
}
