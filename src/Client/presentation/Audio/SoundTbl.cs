namespace Client.Library;

/// <summary>The names of the scripts' sound table and its columns.</summary>
public static class SoundTbl
{
    public const string soundTblName = "sound";
    public const string sound_id = "sound_id";
    public const string sound_name = "sound_name";
}
