using Engine;

namespace Client.Library;

/// <summary>Answers ready at most once per interval of real time.</summary>
public class EveryDeltaTime
{
    private readonly float intervalSec;
    private float lastRunTime = -1e10f;

    public EveryDeltaTime(float intervalSec) => this.intervalSec = intervalSec;

    /// <summary>True when the interval has passed since the last true answer; each read counts as a query.</summary>
    public bool IsReady
    {
        get
        {
            var now = Time.RealtimeSinceStartup;
            if (intervalSec > now - lastRunTime) return false;
            lastRunTime = now;
            return true;
        }
    }
}
