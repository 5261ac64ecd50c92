using Engine;

namespace Client.Library;

/// <summary>A weighted random draw over a fixed list of weights: index i comes up with probability weight i / total.</summary>
public class Pond
{
    /// <summary>Cumulative sums: items[0] = 0, items[i + 1] = items[i] + weight i.</summary>
    public readonly List<float> items;

    /// <remarks>A negative weight is refused (logged, counted as 0), so the sums never fall and no draw lands on it.</remarks>
    public Pond(float[] weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        items = new List<float>(weights.Length + 1) { 0 };
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            if (w < 0 || float.IsNaN(w))
            {
                EngineLog.Error("weight " + i + " < 0");
                w = 0;
            }
            items.Add(items[i] + w);
        }
    }

    /// <summary>A random index, each with its weight's share; -1 only for an empty pond or one whose weights are all 0.</summary>
    public int Draw() => DrawAt(UniformRandom.Range(0, items[^1]));

    /// <summary>The index the draw <paramref name="r"/> (0 to the total, both included) lands on.</summary>
    internal int DrawAt(float r)
    {
        int n = items.Count - 1;
        for (int i = 0; i < n; i++)
            if (items[i] <= r && r < items[i + 1]) return i;
        // the total itself belongs to the last index that has weight
        for (int i = n - 1; i >= 0; i--)
            if (items[i + 1] > items[i] && r >= items[i]) return i;
        return -1;
    }
}
