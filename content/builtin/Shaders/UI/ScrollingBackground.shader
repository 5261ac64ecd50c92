// A background that scrolls sideways with "Time" (one unit of Time is one texture width), repeating.
#shader UI/ScrollingBackground
#pass
#fragment
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float Time;
out vec4 finalColor;
void main() {
    vec2 uv = vec2(fract(fragTexCoord.x + Time), fragTexCoord.y);
    finalColor = texture(texture0, uv) * fragColor * _Color;
}
