using Engine;

namespace Client.Library;

/// <summary>The one place the game plays sound: four channels of sources on the manager's object (0 music with cross-fade,
/// 1 UI, 2 player, 3 enemy), the player's music and sound switches, clips by name from the object cache.</summary>
public sealed partial class AudioManager : SingletonBehaviour<AudioManager>
{
    public const int maxChannelCnt = 4;
    public const int bgChannel = 0;
    public const int uiChannel = 1;
    public const int playerChannel = 2;
    public const int enemyChannel = 3;
    public const string MUSIC_ENABLE_KEY = "MusicEnabled";
    public const string SOUND_ENABLE_KEY = "SoundEnabled";

    // Music is never the one dropped when too many sources play; the others follow in importance.
    private static readonly (int channel, int priority)[] s_priorities = { (playerChannel, 64), (enemyChannel, 96), (uiChannel, 32), (bgChannel, 0) };

    private List<AudioChannel> channel = new(maxChannelCnt);
    private string curBGMusic = "";
    private bool? musicEnabled;
    private bool? soundEnabled;

    protected override void AfterAwake()
    {
        channel = new List<AudioChannel>(maxChannelCnt) { new(this, blend: true) };
        for (int i = 1; i < maxChannelCnt; i++) channel.Add(new AudioChannel(this, blend: false));
        foreach (var (id, priority) in s_priorities) channel[id].Priority = priority;
        SceneObject.AddComponent<AudioListener>();
    }

    /// <summary>Keeps everything: music and sounds play on across a relaunch.</summary>
    public override void Clear() { }

    public bool MusicEnabled
    {
        get => musicEnabled ??= StoredPrefsEx.GetBool(MUSIC_ENABLE_KEY, true);
        set
        {
            if (!value && musicEnabled != false)
            {
                curBGMusic = "";
                channel[bgChannel].Stop();
            }
            StoredPrefsEx.SetBool(MUSIC_ENABLE_KEY, value);
            musicEnabled = value;
        }
    }

    public bool SoundEnabled
    {
        get => soundEnabled ??= StoredPrefsEx.GetBool(SOUND_ENABLE_KEY, true);
        set
        {
            if (!value && soundEnabled != false)
                for (int i = uiChannel; i < maxChannelCnt; i++) channel[i].Stop();
            StoredPrefsEx.SetBool(SOUND_ENABLE_KEY, value);
            soundEnabled = value;
        }
    }

    /// <summary>The music last asked for.</summary>
    public string CurBGMusic => curBGMusic;

    internal AudioChannel Channel(int id) => channel[id];
}
