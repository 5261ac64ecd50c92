using Engine;

/// <summary>A sprite sheet for inline text: the sheet's texture and its named sprites (emoji and icons).</summary>
public class SpriteAsset : DataObject
{
    public Texture2D? TextureSource;
    public List<SpriteInfo> SpriteInfoList = new();
    public List<EmojiInfo> EmojiInfoList = new();
    public int EmojiSize = 32;
}

/// <summary>One sprite of a sheet: its id, name, pivot and pixel rectangle (x, y, width, height from the bottom-left).</summary>
[Serializable]
public class SpriteInfo
{
    public int ID;
    public string Name = "";
    public Vector2 Pivot;
    public Rect Rect;
    public Sprite? Sprite;
}

/// <summary>A named group of sprite ids (kept with the sheet; the text components select by sprite name).</summary>
[Serializable]
public class EmojiInfo
{
    public int EmojiID;
    public string EmojiName = "";
    public List<int> SpriteIdList = new();
}

/// <summary>One frame of a recognised sprite tag: the sprite's name, the tag's character index, its size and length.</summary>
public class SpriteTagInfor
{
    public string name = "";
    public int index;
    public Vector2 size;
    public int Length;
}

/// <summary>One sprite quad: its bottom-left corner, four corners, four texture coordinates and six triangle indexes.</summary>
public class InlineSpriteInfor
{
    public Vector3 textpos;
    public Vector3[] vertices = new Vector3[4];
    public Vector2[] uv = new Vector2[4];
    public int[] triangles = new int[6];
}
