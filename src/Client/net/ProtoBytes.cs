using ProtoBuf;

namespace Client.Library;

/// <summary>Protobuf records to and from byte arrays.</summary>
public static class ProtoBytes
{
    public static byte[] Serialize<T>(T record)
    {
        using var ms = new MemoryStream();
        Serializer.Serialize(ms, record);
        return ms.ToArray();
    }

    /// <summary>Decodes one record; a <see cref="ProtoException"/> or <see cref="EndOfStreamException"/> for bytes that are not one.</summary>
    public static T Deserialize<T>(byte[] bytes) => Serializer.Deserialize<T>(bytes.AsSpan());
}
