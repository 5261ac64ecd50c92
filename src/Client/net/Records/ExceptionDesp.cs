/*
 * Carries the outcome of a failed request as a protobuf message, with the versions and data items
 * that HttpResp also has.
 */
using ProtoBuf;

namespace Client.Library;

/// <summary>The answer record of a failed request: code, server action and text.</summary>
[ProtoContract]
public class ExceptionDesp
{
    /// <summary>
    /// An action left at 0 matches none of these.
    /// </summary>
    public const int Action_ShowError = 1;
    public const int Action_Logout = 2;
    public const int Action_Quit = 3;
    public const int Action_ReturnHome = 4;
    public const int Action_WrongUnionAuthority = 5;
    public const int Action_CloseUnionModule = 6;
    public const int Action_Relaunch = 7;
    public const int Action_ExtraOperate = 8;
    public const int Action_ReturnBack = 9;

    /// <summary>
    /// Required members are written even when zero, so a code of 0 still goes out.
    /// </summary>
    [ProtoMember(1, IsRequired = true)] public int code { get; set; }
    [ProtoMember(2, IsRequired = true)] public int action { get; set; }
    /// <summary>Text to show; may be empty.</summary>
    [ProtoMember(3)] public string? desp { get; set; }
    [ProtoMember(4, IsRequired = true)] public long serverTime { get; set; }
    [ProtoMember(5, IsRequired = true)] public long sysTblVersion { get; set; }
    /// <summary>
    /// Field 6 here but 3 in HttpResp, so the two records are not interchangeable.
    /// </summary>
    [ProtoMember(6, IsRequired = true)] public long version { get; set; }
    [ProtoMember(7)] public List<DataItem> datas { get; set; } = new();
}
