using Raylib_cs;

namespace Engine;

/// <summary>How a texture is sampled between pixels.</summary>
public enum FilterMode { Point = 0, Bilinear = 1, Trilinear = 2 }

/// <summary>An RGBA image held in CPU memory; a window backend uploads it to the GPU when it is first drawn and after <see cref="Apply"/>.</summary>
/// <remarks>Pixels are stored as rows from the top of the image (as decoded from PNG); <see cref="GetPixel"/> counts y from the bottom.</remarks>
public class Texture2D : Texture
{
    private byte[] _pixels;

    /// <summary>Creates a transparent texture.</summary>
    public Texture2D(int width, int height) : this(width, height, new byte[checked(width * height * 4)]) { }

    /// <summary>Creates a texture over raw RGBA bytes, 4 per pixel, rows from the top.</summary>
    public Texture2D(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}");
        Width = width;
        Height = height;
        _pixels = rgba;
        Name = "Texture2D";
    }


    /// <summary>Grows on every change of the pixels; the window backend re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>The raw RGBA bytes, rows from the top; call <see cref="Apply"/> after writing them.</summary>
    public byte[] RawPixels => _pixels;

    /// <summary>Decodes PNG (or JPEG, BMP, TGA) bytes; no window is needed. Throws <see cref="InvalidDataException"/> for bytes that are no image.</summary>
    public static Texture2D FromPng(byte[] bytes, string name = "")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 8) throw new InvalidDataException("image data is too short");
        var type = DetectType(bytes);
        var img = Raylib.LoadImageFromMemory(type, bytes);
        if (img.Width <= 0 || img.Height <= 0) throw new InvalidDataException($"image data could not be decoded{(name.Length > 0 ? " for " + name : "")}");
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var data = new byte[img.Width * img.Height * 4];
            unsafe { new ReadOnlySpan<byte>(img.Data, data.Length).CopyTo(data); }
            return new Texture2D(img.Width, img.Height, data) { Name = name.Length > 0 ? name : "Texture2D" };
        }
        finally { Raylib.UnloadImage(img); }
    }

    private static string DetectType(byte[] b) =>
        b[0] == 0x89 && b[1] == (byte)'P' ? ".png"
        : b[0] == 0xFF && b[1] == 0xD8 ? ".jpg"
        : b[0] == (byte)'B' && b[1] == (byte)'M' ? ".bmp"
        : ".png";

    /// <summary>A shared 4 x 4 opaque white texture: what untextured graphics draw with.</summary>
    public static Texture2D WhiteTexture => s_white ??= Solid(4, 4, new Color32(255, 255, 255, 255), "WhiteTexture");
    private static Texture2D? s_white;

    /// <summary>A texture of one colour.</summary>
    public static Texture2D Solid(int w, int h, Color32 c, string name = "Texture2D")
    {
        var t = new Texture2D(w, h) { Name = name };
        for (int i = 0; i < t._pixels.Length; i += 4) { t._pixels[i] = c.r; t._pixels[i + 1] = c.g; t._pixels[i + 2] = c.b; t._pixels[i + 3] = c.a; }
        return t;
    }

    /// <summary>The pixel at x from the left and y from the bottom.</summary>
    public Color32 GetPixel32(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = ((Height - 1 - y) * Width + x) * 4;
        return new Color32(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public Color GetPixel(int x, int y) => GetPixel32(x, y);

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        Color32 c32 = c;
        int i = ((Height - 1 - y) * Width + x) * 4;
        _pixels[i] = c32.r; _pixels[i + 1] = c32.g; _pixels[i + 2] = c32.b; _pixels[i + 3] = c32.a;
    }

    /// <summary>Replaces the size and pixels (raw RGBA, rows from the top).</summary>
    public void Reinitialize(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel count does not match the size");
        Width = width; Height = height; _pixels = rgba;
        Apply();
    }

    /// <summary>Marks the pixels changed so the GPU copy is refreshed.</summary>
    public void Apply() => Version++;

    /// <summary>Copies a rectangle of the active render texture (the screen when none is active) into this texture at (destX, destY), y from the bottom; call <see cref="Apply"/> afterwards.</summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var backend = RenderBackends.Current;
        if (backend is null) return;
        backend.ReadPixels(RenderTexture.Active, source, this, destX, destY);
    }

    /// <summary>Copies pixels read back from a target (rows from the bottom, RGBA) into the texture at (destX, destY).</summary>
    internal void WriteRowsFromBottom(ReadOnlySpan<byte> rgba, int w, int h, int destX, int destY)
    {
        for (int y = 0; y < h; y++)
        {
            int ty = destY + y;
            if ((uint)ty >= Height) continue;
            int row = (Height - 1 - ty) * Width;
            for (int x = 0; x < w; x++)
            {
                int tx = destX + x;
                if ((uint)tx >= Width) continue;
                rgba.Slice((y * w + x) * 4, 4).CopyTo(_pixels.AsSpan((row + tx) * 4, 4));
            }
        }
    }

    /// <summary>Encodes the pixels as PNG.</summary>
    public byte[] EncodeToPNG()
    {
        unsafe
        {
            fixed (byte* p = _pixels)
            {
                var img = new Image { Data = p, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                int size = 0;
                var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
                var mem = Raylib.ExportImageToMemory(img, type, &size);
                if (mem is null || size <= 0) throw new InvalidOperationException("PNG encoding failed");
                try { return new ReadOnlySpan<byte>(mem, size).ToArray(); }
                finally { Raylib.MemFree(mem); }
            }
        }
    }

    protected override void OnDestroyed() => RenderBackends.Release(this);
}
