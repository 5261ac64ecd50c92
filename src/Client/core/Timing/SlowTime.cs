namespace Client.Library;

/// <summary>Counts overlapping slow-motion requests; the time scale returns to 1 when the last one ends.</summary>
public class SlowTime
{
    private readonly float scale;
    private int scaleCnt;

    public SlowTime(float scale) => this.scale = scale;

    public float Scale => scale;

    public bool IsRunning => scaleCnt > 0;

    public int ScaleCnt => scaleCnt;

    /// <summary>Opens one request and applies the slow scale.</summary>
    public void SlowOne()
    {
        scaleCnt++;
        Utils.SetTimeScale(scale);
    }

    /// <summary>Ends one request; the last one sets the time scale back to 1.</summary>
    public void StopOne()
    {
        if (scaleCnt == 0) return;
        scaleCnt--;
        if (scaleCnt == 0) Utils.SetTimeScale(1f);
    }

    public void Clear()
    {
        scaleCnt = 0;
        Utils.SetTimeScale(1f);
    }
}
