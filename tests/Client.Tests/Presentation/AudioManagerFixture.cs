/*
 * Builds a small bundle of generated sounds, starts a client host on it and caches the clips, so
 * that tests can play them by name through the AudioManager. The order matters: the files are
 * written before the bundle is built, the host starts on the built content, and the resource
 * manager is ready before clips are requested. As each sound holds one constant sample value, a
 * rendered sample equals the sum of level times volume over whatever is playing.
 */
using System.Buffers.Binary;
using Client.Library;
using Client.Tests.Support;
using Engine;

namespace Client.Tests.Presentation;

/// <summary>A client host whose object cache holds a few sounds of constant level, so the rendered mix shows which play and how loud.</summary>
public sealed class AudioManagerFixture : IDisposable
{
    /// <summary>Sound name, level, seconds.</summary>
    public static readonly (string name, float level, double seconds)[] Sounds =
    {
        ("a", 0.1f, 20), ("m", 0.2f, 20), ("b", 0.05f, 20), ("c", 0.025f, 20), ("hit", 0.05f, 2), ("click", 0.3f, 0.1),
    };

    private readonly BundleFixture _fx = new();

    public AudioManagerFixture()
    {
        foreach (var (name, level, seconds) in Sounds)
        {
            var path = Path.Combine(_fx.Content, "bundles", "sfx.uab", name + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, Wav(level, seconds, 48000));
        }
        _fx.File("lua/Core/Launcher.lua", "print('hi')").File("configtable/Tables/T.lua", "return {}").File("pb/x.pb", "x");
        _fx.Build();
        Client = new ClientHost(_fx.HostOptions);
        Host.Await(ResManager.instance.Init());
        var done = false;
        // Caching finishes through a callback, so the host is run until the flag is set; otherwise
        // tests could ask for clips that are not there yet.
        ObjectCache.instance.CacheAssets(true, "sfx", null, () => done = true, Sounds.Select(s => s.name).ToArray());
        Assert.True(Host.RunUntilReal(() => done), "sounds not cached");
        Manager = AudioManager.instance;
        // Drops the audio rendered during set-up.
        Host.Audio.Clear();
    }

    public ClientHost Client { get; }
    public HeadlessHost Host => Client.Host;
    public AudioManager Manager { get; }

    /// <summary>The last rendered left sample.</summary>
    public float Level => Host.Audio.Left(Host.Audio.Frames - 1);

    /// <summary>
    /// Writes a mono WAV file of 32-bit float samples behind a 44-byte header. For 0.1 s at 48,000
    /// Hz that is 4,800 frames, 19,200 data bytes and 19,244 bytes in all.
    /// </summary>
    public static byte[] Wav(float level, double seconds, int rate)
    {
        var frames = (int)(seconds * rate);
        var b = new byte[44 + frames * 4];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + frames * 4);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        // Format code 3 marks IEEE float samples; code 1 would have them read as integers.
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 3);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 32);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), frames * 4);
        for (int i = 0; i < frames; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(44 + i * 4), level);
        return b;
    }

    public void Dispose()
    {
        // the bundle manager outlives a host in this process: leave it holding nothing of this fixture's folder
        if (ObjectCache.IsAlive) ObjectCache.instance.Clear();
        Client.Dispose();
        _fx.Dispose();
    }
}
