namespace Engine;

/// <summary>Keeps a summed mix inside [-1, 1] without hard clipping: linear up to the knee, then a smooth tanh shoulder.</summary>
public static class SoftClipper
{
    /// <summary>Below this level samples pass unchanged.</summary>
    public const float Knee = 0.8f;

    private const float Room = 1f - Knee;

    public static float Apply(float x)
    {
        var a = Math.Abs(x);
        if (a <= Knee) return x;
        var y = Knee + Room * MathF.Tanh((a - Knee) / Room);
        return x < 0 ? -y : y;
    }

    public static void Process(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            // Written so that NaN (from a hostile float file) takes this branch too and becomes silence.
            if (!(x <= Knee && x >= -Knee)) samples[i] = float.IsNaN(x) ? 0f : Apply(x);
        }
    }
}
