namespace Engine;

/// <summary>The ears of the scene; holds the master volume and the pause of all sound.</summary>
public sealed class AudioListener : Behaviour
{
    private static float s_volume = 1f;

    /// <summary>Master volume, 0 to 1, applied to the whole mix.</summary>
    public static float Volume { get => s_volume; set => s_volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Holds every source where it is and outputs silence while set.</summary>
    public static bool Pause { get; set; }

    internal static void Reset() { s_volume = 1f; Pause = false; }
}
