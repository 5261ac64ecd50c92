namespace Engine;

/// <summary>The engine's uniform random numbers (one generator for the process, main thread).</summary>
public static class UniformRandom
{
    private static System.Random s_rng = new();

    /// <summary>Restarts the generator from a seed, for repeatable runs.</summary>
    public static void InitState(int seed) => s_rng = new System.Random(seed);

    /// <summary>A float from 0 to 1, both included.</summary>
    public static float value => (float)(s_rng.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A float from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer from <paramref name="min"/> included to <paramref name="max"/> excluded (min when they meet).</summary>
    public static int Range(int min, int max) => max <= min ? min : s_rng.Next(min, max);
}
