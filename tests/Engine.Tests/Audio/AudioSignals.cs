/*
 * Builds clips whose samples are known in advance, and reduces rendered samples to one number, a
 * frequency, a peak or an RMS level, that a test can compare within a tolerance.
 */
namespace Engine.Tests.Audio;

/// <summary>Test clips and measurements on rendered sound.</summary>
internal static class AudioSignals
{
    public static AudioClip Sine(string name, double hz, int rate, double seconds, float amplitude = 0.5f, int channels = 1)
    {
        var frames = (int)Math.Round(seconds * rate);
        var s = new float[frames * channels];
        // Channels are interleaved and carry the same value within a frame.
        for (int i = 0; i < frames; i++)
            for (int c = 0; c < channels; c++)
                s[i * channels + c] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / rate));
        return AudioClip.Create(name, s, channels, rate);
    }

    public static AudioClip Constant(string name, float value, int rate, double seconds)
    {
        var s = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(s, value);
        return AudioClip.Create(name, s, 1, rate);
    }

    /// <summary>Frequency from the rising zero crossings (interpolated) of a signal.</summary>
    public static double Frequency(float[] x, int rate)
    {
        var crossings = new List<double>();
        // A straight line between the two samples places the crossing: -0.1 at index 4 and 0.3 at
        // index 5 give 4 + 0.25 = 4.25.
        for (int i = 1; i < x.Length; i++)
            if (x[i - 1] < 0 && x[i] >= 0) crossings.Add(i - 1 + x[i - 1] / (x[i - 1] - x[i]));
        if (crossings.Count < 2) return 0;
        // N crossings enclose N - 1 whole periods; with fewer than two there is no period to
        // measure, hence the 0 above.
        return (crossings.Count - 1) * (double)rate / (crossings[^1] - crossings[0]);
    }

    public static float Peak(float[] x) => x.Length == 0 ? 0 : x.Max(v => Math.Abs(v));

    public static double Rms(float[] x) => x.Length == 0 ? 0 : Math.Sqrt(x.Average(v => (double)v * v));
}
