namespace Engine.Skeletal;

/// <summary>The skeleton shaders' sources, built in beside the engine's own.</summary>
internal static class SkeletonShaders
{
    public const string Default = """
        #shader Skeleton/Default
        #fragment
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() {
            finalColor = texture(texture0, fragTexCoord) * fragColor * _Color;
        }
        """;

    /// <summary>Tints light parts by "_Color" and fills dark parts towards "_Black" (a second, dark tint).</summary>
    public const string Tint = """
        #shader Skeleton/Tint
        #fragment
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform vec4 _Black;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            vec3 rgb = c.rgb * _Color.rgb + _Black.rgb * (1.0 - c.rgb) * c.a;
            finalColor = vec4(rgb, c.a * _Color.a);
        }
        """;
}
