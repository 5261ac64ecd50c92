namespace Client.Library;

/// <summary>The server clock in milliseconds since the Unix epoch, reset by every decoded server answer.</summary>
public class TimeManager : SingletonBehaviour<TimeManager>
{
    private long serverTime;

    public long ServerTime
    {
        get => serverTime;
        set => serverTime = value;
    }

    /// <summary>Does nothing; start-up calls it so that the object exists.</summary>
    public void init() { }
}
