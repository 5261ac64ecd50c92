namespace Engine.UI;

/// <summary>A vertex of a UI mesh in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;
    public Vector3 normal;
    public Vector4 tangent;

    public static UIVertex simpleVert => new() { position = Vector3.zero, color = new Color32(255, 255, 255, 255), uv0 = Vector2.zero };
}
