using System.Text;
using Engine;

namespace Client.Library;

/// <summary>Whole local files as bytes or UTF-8 text, optionally deciphered with the script key.</summary>
/// <remarks>Only files in the persistent and packaged folders are read: a relative path counts from the persistent
/// folder, and a path that resolves elsewhere is refused with <see cref="ArgumentException"/>.</remarks>
public static class MyStrHelper
{
    /// <summary>The file's bytes (read while others may read and write it); empty when it does not exist.</summary>
    public static byte[] ReadBytes(string path, bool decode)
    {
        var full = Resolve(path);
        if (!File.Exists(full)) return Array.Empty<byte>();
        byte[] bytes;
        using (var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        using (var ms = new MemoryStream())
        {
            fs.CopyTo(ms);
            bytes = ms.ToArray();
        }
        if (decode) bytes = RSADecoder.instance.Decode(bytes) ?? throw new InvalidDataException($"{path} does not decipher with the script key");
        return bytes;
    }

    public static string ReadStr(string path, bool decode) => Encoding.UTF8.GetString(ReadBytes(path, decode));

    private static string Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ArgumentException("MyStrHelper: the path is empty", nameof(path));
        if (path.Contains('\0')) throw new ArgumentException("MyStrHelper: the path holds a NUL character", nameof(path));
        var full = Path.GetFullPath(Path.Combine(StoragePaths.PersistentPath, path));
        if (SafePath.IsInside(StoragePaths.PersistentPath, full) || SafePath.IsInside(StoragePaths.PackagedPath, full)) return full;
        throw new ArgumentException($"MyStrHelper: \"{path}\" is outside the persistent and packaged folders", nameof(path));
    }
}
