namespace Client.Library;

/// <summary>Answers ready once every N reads, at a fixed phase within the period.</summary>
public class EveryNTime
{
    private readonly int maxN;
    private readonly int trigerN;
    private int cnt;

    /// <summary>A period with a random phase.</summary>
    public EveryNTime(int period)
    {
        maxN = period > 1 ? period : 1;
        trigerN = Random.Shared.Next(maxN);
    }

    /// <summary>A period with the given phase; a phase outside 0..period-1 is drawn at random.</summary>
    public EveryNTime(int period, int triger)
    {
        maxN = period > 1 ? period : 1;
        trigerN = triger >= 0 && triger < maxN ? triger : Random.Shared.Next(maxN);
    }

    /// <summary>True on the read at the phase of each period; each read counts as a call.</summary>
    public bool IsReady
    {
        get
        {
            var c = cnt;
            cnt = c + 1 == maxN ? 0 : c + 1;
            return trigerN == c;
        }
    }

    internal int Phase => trigerN;
}
