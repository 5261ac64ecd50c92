using Engine;

namespace Client.Library;

/// <summary>Protobuf records read from cached text assets, optionally deciphered with the script key.</summary>
public static class MyPBFileHelper
{
    /// <summary>One record of <paramref name="pbType"/> from the cached text asset <paramref name="path"/>; none when it is not cached.</summary>
    public static object? ReadPb(string path, Type pbType, bool decode)
    {
        ArgumentNullException.ThrowIfNull(pbType);
        var asset = ObjectCache.instance.SharedTextAsset(path);
        if (asset == null) return null;
        var bytes = asset.Bytes;
        if (decode) bytes = RSADecoder.instance.Decode(bytes) ?? throw new InvalidDataException($"{path} does not decipher with the script key");
        using var ms = new MemoryStream(bytes, writable: false);
        return ProtoBuf.Serializer.NonGeneric.Deserialize(pbType, ms);
    }

    /// <summary>The record of type T, or none (logged) when the asset is not cached.</summary>
    public static T? ReadPb<T>(string path, bool decode) where T : class
    {
        if (ReadPb(path, typeof(T), decode) is T pb) return pb;
        Debuger.LogFormat("从{0}读取Pb失败", path, LogLevel.Error);
        return null;
    }

    /// <summary>Writes nothing: protobuf files are only read.</summary>
    public static void WritePbFile<T>(T pb, string path, bool encode) { }
}
