using Engine;

namespace Client.Library;

/// <summary>Plays the UI's click sounds; start-up fills it with the audio manager, and until then clicks are silent.</summary>
public interface IUISoundPlayer
{
    /// <summary>Plays a clip on a channel (1 is the UI channel).</summary>
    void PlaySoundByClip(int channel, AudioClip clip);

    /// <summary>Plays a named sound on the UI channel.</summary>
    void PlayUI(string soundName);
}

/// <summary>What the button relays need from subsystems built later: the click-sound player and the permanent caching of click sounds.</summary>
public static class UIRelayHooks
{
    /// <summary>The sound player; null leaves clicks silent.</summary>
    public static IUISoundPlayer? Sound { get; set; }

    /// <summary>Caches named click sounds permanently in the "public" group; null skips caching.</summary>
    public static Action<string[]>? CacheClickSounds { get; set; }

    internal static void PlayClick(AudioClip? clip, string? name)
    {
        var s = Sound;
        if (s is null) return;
        if (clip is not null) s.PlaySoundByClip(1, clip);
        else if (!string.IsNullOrEmpty(name)) s.PlayUI(name);
    }

    internal static void ResetForNewRun()
    {
        Sound = null;
        CacheClickSounds = null;
        ExtendButton.DefaultClickSound = null;
    }
}
