// Synthesises the demo's sounds: two looping music tracks, a click and a chime, written as WAVE files and, when the
// encoders are installed (Debian: vorbis-tools, lame), as the Ogg Vorbis music and MP3 chime the demo bundle holds.
//   dotnet run --project tools/DemoSounds [-- OUTPUT_DIR]   (default content/bundles/audio_demo.uab)
using System.Buffers.Binary;
using System.Diagnostics;

const int Rate = 22050;
var outDir = args.Length > 0 ? args[0] : Path.Combine(FindRoot(), "content", "bundles", "audio_demo.uab");
Directory.CreateDirectory(outDir);
var work = Path.Combine(Path.GetTempPath(), "demo-sounds-" + Environment.ProcessId);
Directory.CreateDirectory(work);

Write("demo_music_a", MorningTrack(), encodeAs: "ogg");
Write("demo_music_b", MarchTrack(), encodeAs: "ogg");
Write("demo_chime", Chime(), encodeAs: "mp3");
Write("demo_click", Click(), encodeAs: null);
Directory.Delete(work, true);
return 0;

void Write(string name, float[] samples, string? encodeAs)
{
    var wav = Path.Combine(encodeAs is null ? outDir : work, name + ".wav");
    File.WriteAllBytes(wav, Wave(samples));
    if (encodeAs is null) { Console.WriteLine($"wrote {wav}"); return; }
    var target = Path.Combine(outDir, name + "." + encodeAs);
    var (tool, toolArgs) = encodeAs == "ogg"
        ? ("oggenc", new[] { "-Q", "-q", "3", "-o", target, wav })
        : ("lame", new[] { "--quiet", "-b", "64", wav, target });
    try
    {
        var psi = new ProcessStartInfo(tool);
        foreach (var a in toolArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed with {p.ExitCode}");
        Console.WriteLine($"wrote {target}");
    }
    catch (System.ComponentModel.Win32Exception)
    {
        Console.Error.WriteLine($"{tool} is not installed: {name} left as WAVE in {work}");
    }
}

// A calm C major arpeggio over soft pads and a bass, 80 beats a minute, 8 bars that loop without a seam.
float[] MorningTrack()
{
    var beat = 60.0 / 80;
    var song = new Song(8 * 4 * beat);
    int[][] chords = { new[] { 48, 52, 55 }, new[] { 45, 48, 52 }, new[] { 41, 45, 48 }, new[] { 43, 47, 50 } };
    for (int bar = 0; bar < 8; bar++)
    {
        var c = chords[bar % 4];
        var t0 = bar * 4 * beat;
        song.Note(t0, 4 * beat, c[0] - 12, 0.16, Voice.Bass);
        foreach (var n in c) song.Note(t0, 4 * beat, n + 12, 0.05, Voice.Pad);
        int[] pattern = { 0, 1, 2, 1, 0, 2, 1, 2 };
        for (int i = 0; i < 8; i++)
            song.Note(t0 + i * beat / 2, beat * 1.5, c[pattern[i]] + 24 + (i == 4 ? 12 : 0), 0.12, Voice.Bell);
    }
    return song.Render(0.5f);
}

// A livelier A minor march, 120 beats a minute: square-ish lead, bass on every beat and a soft drum.
float[] MarchTrack()
{
    var beat = 0.5;
    var song = new Song(8 * 4 * beat);
    int[][] chords = { new[] { 45, 48, 52 }, new[] { 41, 45, 48 }, new[] { 48, 52, 55 }, new[] { 43, 47, 50 } };
    int[] melody = { 76, 72, 69, 72, 77, 76, 72, 69, 79, 76, 72, 76, 74, 71, 67, 71 };
    for (int bar = 0; bar < 8; bar++)
    {
        var c = chords[bar % 4];
        var t0 = bar * 4 * beat;
        for (int b = 0; b < 4; b++)
        {
            song.Note(t0 + b * beat, beat * 0.9, c[0] - 12 + (b % 2 == 1 ? 7 : 0), 0.16, Voice.Bass);
            song.Drum(t0 + b * beat, b % 2 == 0 ? 0.3 : 0.18);
        }
        for (int i = 0; i < 4; i++)
            song.Note(t0 + i * beat, beat * 0.8, melody[(bar % 4) * 4 + i] - 12, 0.07, Voice.Lead);
    }
    return song.Render(0.5f);
}

float[] Click()
{
    var n = (int)(0.045 * Rate);
    var s = new float[n];
    var rng = new Random(3);
    for (int i = 0; i < n; i++)
    {
        var t = (double)i / Rate;
        var env = Math.Exp(-t * 90);
        s[i] = (float)(0.6 * env * (0.8 * Math.Sin(2 * Math.PI * 1760 * t) + 0.2 * (rng.NextDouble() * 2 - 1)));
    }
    return s;
}

float[] Chime()
{
    var song = new Song(1.2);
    song.Note(0, 1.0, 84, 0.3, Voice.Bell);
    song.Note(0.12, 1.0, 91, 0.22, Voice.Bell);
    return song.Render(0.6f, loop: false);
}

static byte[] Wave(float[] s)
{
    var b = new byte[44 + s.Length * 2];
    "RIFF"u8.CopyTo(b);
    BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + s.Length * 2);
    "WAVEfmt "u8.CopyTo(b.AsSpan(8));
    BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
    BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
    BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
    BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), Rate);
    BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), Rate * 2);
    BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
    BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
    "data"u8.CopyTo(b.AsSpan(36));
    BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), s.Length * 2);
    for (int i = 0; i < s.Length; i++)
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Round(Math.Clamp(s[i], -1f, 1f) * 32767));
    return b;
}

static string FindRoot()
{
    var d = new DirectoryInfo(AppContext.BaseDirectory);
    while (d is not null && !File.Exists(Path.Combine(d.FullName, "Client.sln"))) d = d.Parent;
    return d?.FullName ?? Directory.GetCurrentDirectory();
}

enum Voice { Bell, Pad, Bass, Lead }

/// <summary>Notes added into a buffer; with loop on, tails wrap to the start so the track loops without a seam.</summary>
sealed class Song(double seconds)
{
    private const int Rate = 22050;
    private readonly double[] _mix = new double[(int)Math.Round(seconds * Rate)];
    private bool _loop = true;

    public void Note(double start, double length, int midi, double level, Voice voice)
    {
        var f = 440 * Math.Pow(2, (midi - 69) / 12.0);
        var tail = voice switch { Voice.Bell => 1.2, Voice.Pad => 0.6, _ => 0.08 };
        var n = (int)((length + tail) * Rate);
        var s0 = (int)(start * Rate);
        for (int i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            var env = voice switch
            {
                Voice.Bell => Math.Min(1, t / 0.004) * Math.Exp(-t * 3.2),
                Voice.Pad => Math.Min(1, t / 0.4) * (t < length ? 1 : Math.Max(0, 1 - (t - length) / 0.6)),
                _ => Math.Min(1, t / 0.01) * (t < length ? Math.Exp(-t * 1.5) : Math.Max(0, 1 - (t - length) / 0.08)),
            };
            var ph = 2 * Math.PI * f * t;
            var wave = voice switch
            {
                Voice.Bell => Math.Sin(ph) + 0.3 * Math.Sin(2 * ph) + 0.1 * Math.Sin(3 * ph),
                Voice.Pad => Math.Sin(ph) + 0.2 * Math.Sin(2 * ph + 0.3 * Math.Sin(0.5 * ph / f)),
                Voice.Bass => Math.Sin(ph) + 0.25 * Math.Sin(2 * ph),
                _ => Math.Sin(ph) + Math.Sin(3 * ph) / 3 + Math.Sin(5 * ph) / 5,
            };
            Add(s0 + i, level * env * wave);
        }
    }

    public void Drum(double start, double level)
    {
        var n = (int)(0.25 * Rate);
        var s0 = (int)(start * Rate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            var t = (double)i / Rate;
            phase += 2 * Math.PI * (45 + 90 * Math.Exp(-t * 30)) / Rate;
            Add(s0 + i, level * Math.Exp(-t * 14) * Math.Sin(phase));
        }
    }

    private void Add(int i, double v)
    {
        if (i >= _mix.Length) { if (!_loop) return; i %= _mix.Length; }
        _mix[i] += v;
    }

    /// <summary>The mix scaled to the given peak.</summary>
    public float[] Render(float peak, bool loop = true)
    {
        _loop = loop;
        var max = _mix.Max(Math.Abs);
        var g = max > 0 ? peak / max : 0;
        return _mix.Select(v => (float)(v * g)).ToArray();
    }
}
