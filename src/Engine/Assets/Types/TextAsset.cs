using System.Text;

namespace Engine;

/// <summary>A text or binary file kept as bytes; <see cref="Text"/> reads them as UTF-8.</summary>
public sealed class TextAsset : DataObject
{
    private byte[] _bytes = Array.Empty<byte>();

    public TextAsset() { }

    public TextAsset(string text) => _bytes = Encoding.UTF8.GetBytes(text ?? "");

    public static TextAsset FromBytes(string name, byte[] bytes) => new() { Name = name, _bytes = bytes ?? Array.Empty<byte>() };

    public byte[] Bytes => _bytes;

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text
    {
        get
        {
            var span = _bytes.AsSpan();
            if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
            return Encoding.UTF8.GetString(span);
        }
    }

    public override string ToString() => Text;
}
