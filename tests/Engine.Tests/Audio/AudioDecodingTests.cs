/*
 * Feeds AudioClipCodec whole, truncated, altered and meaningless bytes, and expects either a
 * plausible clip or an InvalidDataException. AudioSignals measures the pitch and peak of what was
 * decoded. The last test goes through an AssetBundle, where a decoding failure turns into a log
 * entry and a null asset, and it is the one that needs a HeadlessHost.
 */
namespace Engine.Tests.Audio;

/// <summary>Sound files decoded into clips: WAVE by our own reader, Ogg Vorbis and MP3 through Raylib's decoders, without an audio device.</summary>
/// <remarks>The fixtures hold one second of a 440 Hz sine at amplitude 0.5, 22050 Hz mono, encoded with Debian's
/// <c>oggenc -q 4</c> and <c>lame -b 64</c>.</remarks>
public sealed class AudioDecodingTests
{
    /// <summary>
    /// Reads from the folder of the test binaries, so the build has to copy the sound files there.
    /// </summary>
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Audio", name));

    [Theory]
    [InlineData("tone440.ogg")]
    [InlineData("tone440.mp3")]
    public void Compressed_files_decode_to_the_tone_they_hold(string file)
    {
        var clip = AudioClipCodec.Decode("tone", Fixture(file));
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, 0.99f, 1.1f);
        // Samples 5000 to 16024, half a second at 22050 Hz, stay clear of both ends, where encoder
        // padding would disturb the measurement.
        var middle = clip.Samples.Skip(5000).Take(11025).ToArray();
        Assert.Equal(440, AudioSignals.Frequency(middle, 22050), 1.0);
        Assert.InRange(AudioSignals.Peak(middle), 0.45f, 0.55f);
    }

    [Theory]
    [InlineData("tone440.ogg")]
    [InlineData("tone440.mp3")]
    public void Cut_off_and_damaged_files_give_a_shorter_clip_or_a_clear_error_and_never_crash(string file)
    {
        var bytes = Fixture(file);
        // The short cuts fall around the headers: 3 bytes is less than the "OggS" marker, 4 is all
        // of it, and 27 is the fixed part of an Ogg page header. The last three cut into the sound
        // data.
        foreach (var cut in new[] { 0, 1, 3, 4, 10, 27, 40, 100, 500, bytes.Length / 3, bytes.Length / 2, bytes.Length - 7 })
        {
            var part = bytes.AsSpan(0, Math.Min(cut, bytes.Length)).ToArray();
            try
            {
                var clip = AudioClipCodec.Decode("cut", part);
                Assert.True(clip.Length <= 1.1f);
            }
            catch (InvalidDataException) { }
        }
        // A fixed seed gives the same damage on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int round = 0; round < 40; round++)
        {
            var damaged = (byte[])bytes.Clone();
            // The first 64 bytes stay intact, so the leading signature survives and the damage
            // lands behind it.
            for (int k = 0; k < 8; k++) damaged[rng.Next(64, damaged.Length)] = (byte)rng.Next(256);
            // A decode may succeed or throw InvalidDataException; an exception of another type
            // escapes and fails the test.
            try { AudioClipCodec.Decode("damaged", damaged); }
            catch (InvalidDataException) { }
        }
    }

    [Fact]
    public void A_damaged_ogg_page_is_refused_by_its_checksum()
    {
        var bytes = Fixture("tone440.ogg");
        // XOR with a nonzero value is certain to change the byte, whereas writing a fixed value
        // might match what was there.
        bytes[bytes.Length / 2] ^= 0x55;
        var e = Assert.Throws<InvalidDataException>(() => AudioClipCodec.Decode("bad", bytes));
        Assert.Contains("checksum", e.Message);
    }

    /// <summary>
    /// The cases are no bytes, no known signature, an Ogg marker with its page cut short, and the
    /// start of an MP3 frame header with no frame behind it.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90, 0x64, 0, 0, 0, 0 })]
    public void Garbage_is_not_a_sound(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => AudioClipCodec.Decode("junk", data));

    [Fact]
    public void A_failed_clip_in_a_bundle_is_logged_with_its_name_and_loads_as_nothing()
    {
        using var host = new HeadlessHost(new HostOptions { MirrorLog = false });
        var log = new List<string>();
        void OnLog(LogEntry e) => log.Add(e.Message);
        EngineLog.LogMessage += OnLog;
        try
        {
            // The data opens with the Ogg marker but holds no valid page behind it.
            var bytes = BundleFile.Write("sfx", new[] { new BundleAsset("boom", "audio", "OggS not really"u8.ToArray()) });
            var bundle = AssetBundle.LoadFromMemory(bytes)!;
            Assert.Null(bundle.LoadAsset<AudioClip>("boom"));
            Assert.Contains(log, m => m.Contains("boom") && m.Contains("could not be decoded"));
        }
        finally { EngineLog.LogMessage -= OnLog; }
    }
}
