/*
 * Carries the opening request of a session as a protobuf message, pairing a nonce in the clear
 * with an enciphered record that holds the session key.
 */
using ProtoBuf;

namespace Client.Library;

/// <summary>The request record of the session start "firstConnect".</summary>
[ProtoContract]
public class ConnectReq
{
    [ProtoMember(1)] public string? uniqueIdentifier { get; set; }
    /// <summary>The session nonce.</summary>
    [ProtoMember(2)] public byte[]? randomBytes { get; set; }
    /// <summary>The enciphered <see cref="ConnnectReqEncode"/>.</summary>
    [ProtoMember(3)] public byte[]? encodeBytes { get; set; }
    /// <summary>
    /// A null string is left out of the encoded message and reads back as null, without any error.
    /// </summary>
    [ProtoMember(4)] public string? zoneTag { get; set; }
    [ProtoMember(5)] public string? channel { get; set; }
    [ProtoMember(6)] public string? platform { get; set; }
    [ProtoMember(7)] public string? idfa { get; set; }
    [ProtoMember(8)] public string? imei { get; set; }
    [ProtoMember(9)] public string? androidid { get; set; }
    [ProtoMember(10)] public string? os { get; set; }
    [ProtoMember(11)] public string? device { get; set; }
}
