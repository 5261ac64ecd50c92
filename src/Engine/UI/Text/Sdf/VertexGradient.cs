namespace Engine.UI;

/// <summary>Four corner colours of a character quad.</summary>
public struct VertexGradient
{
    public VertexGradient(Color all) { TopLeft = TopRight = BottomLeft = BottomRight = all; }
    public VertexGradient(Color topLeft, Color topRight, Color bottomLeft, Color bottomRight)
    {
        TopLeft = topLeft; TopRight = topRight; BottomLeft = bottomLeft; BottomRight = bottomRight;
    }

    public Color TopLeft, TopRight, BottomLeft, BottomRight;
}

/// <summary>How a gradient preset spreads its colours.</summary>
public enum ColorGradientMode { Single = 0, HorizontalGradient = 1, VerticalGradient = 2, FourCornersGradient = 3 }

/// <summary>A shared gradient preset for distance-field texts.</summary>
public sealed class SdfColorGradient : DataObject
{
    public ColorGradientMode ColorMode = ColorGradientMode.FourCornersGradient;
    public Color TopLeft = Color.white, TopRight = Color.white, BottomLeft = Color.white, BottomRight = Color.white;

    /// <summary>The corner colours the mode gives.</summary>
    public VertexGradient Corners => ColorMode switch
    {
        ColorGradientMode.Single => new VertexGradient(TopLeft),
        ColorGradientMode.HorizontalGradient => new VertexGradient(TopLeft, TopRight, TopLeft, TopRight),
        ColorGradientMode.VerticalGradient => new VertexGradient(TopLeft, TopLeft, BottomLeft, BottomLeft),
        _ => new VertexGradient(TopLeft, TopRight, BottomLeft, BottomRight),
    };
}
