namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft = 0, UpperCenter = 1, UpperRight = 2, MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5, LowerLeft = 6, LowerCenter = 7, LowerRight = 8 }

/// <summary>Whether text wraps at the rectangle's width.</summary>
public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

/// <summary>Whether lines below the rectangle are dropped.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>What the text generator lays out with.</summary>
public struct TextGenerationSettings
{
    public Font Font;
    public int FontSize;
    public FontStyle FontStyle;
    public Color Color;
    public float LineSpacing;
    public bool RichText;
    public TextAnchor TextAnchor;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    /// <summary>The rectangle's size; the width wraps, the height truncates.</summary>
    public Vector2 GenerationExtents;
    public Vector2 Pivot;
    /// <summary>Screen pixels per unit: glyphs are baked at the size they are drawn.</summary>
    public float ScaleFactor;
    public bool ResizeTextForBestFit;
    public int ResizeTextMinSize;
    public int ResizeTextMaxSize;
}

/// <summary>A laid-out character: where the caret before it stands (x, line top) and its advance.</summary>
public struct UICharInfo
{
    public Vector2 CursorPos;
    public float CharWidth;
}

/// <summary>A laid-out line: its first character, height and top.</summary>
public struct UILineInfo
{
    public int StartCharIdx;
    public float Height;
    public float TopY;
}
