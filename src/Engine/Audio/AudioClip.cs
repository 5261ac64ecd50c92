namespace Engine;

/// <summary>A sound asset: its name and length; playback belongs to the audio system.</summary>
public class AudioClip : Asset
{
    public AudioClip(string name, float length = 0) { Name = name; Length = length; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; protected set; }
}
