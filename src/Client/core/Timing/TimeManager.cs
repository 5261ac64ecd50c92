using System.Globalization;
using Engine;

namespace Client.Library;

/// <summary>The server clock and the timers, delays and tickers that run on it.</summary>
public partial class TimeManager : SingletonBehaviour<TimeManager>
{
    /// <summary>Called every step of a countdown timer with the timer's target time.</summary>
    public delegate void OnUpdate(long targetTime);

    /// <summary>Called every frame of a frame timer with the time elapsed so far.</summary>
    public delegate void OnUpdateFrame(float interval);

    /// <summary>A stop condition (for <see cref="Await"/>, a keep-waiting condition).</summary>
    public delegate bool ForceStopCoroutine();

    private const long Utc8OffsetMs = 28_800_000;
    private const long DayMs = 86_400_000;
    private const long HourMs = 3_600_000;

    /// <summary>Milliseconds since 1970-01-01 00:00 UTC, as the server last said plus the real time since.</summary>
    private long serverTime;

    // The last value set and the real-time reading at that moment: the clock is always that value plus the whole
    // milliseconds of real time since, so no fraction is ever lost.
    private long _setTime;
    private double _setReading;

    public long ServerTime
    {
        get => serverTime;
        set
        {
            serverTime = _setTime = value;
            _setReading = Time.RealtimeSinceStartupDouble;
        }
    }

    /// <summary>Does nothing; start-up calls it so that the object exists.</summary>
    public void init() { }

    /// <summary>Keeps the clock and leaves every timer, delay and ticker running.</summary>
    public override void Clear() { }

    protected override void AfterAwake() => _setReading = Time.RealtimeSinceStartupDouble;

    // Advanced from real time every frame, so it also runs at time scale 0 (when no fixed steps run) and at any
    // speed factor. The micro-millisecond slack absorbs binary rounding of the clock's seconds.
    protected override void Update()
    {
        var elapsedMs = (Time.RealtimeSinceStartupDouble - _setReading) * 1000.0;
        if (elapsedMs > 0) serverTime = _setTime + (long)Math.Floor(elapsedMs + 1e-6);
    }

    /// <summary>The local wall time of an epoch-millisecond instant as "HH : mm MM-dd".</summary>
    public string checkTimeSend(long sendTime) => checkTimeSend(sendTime, TimeZoneInfo.Local);

    internal static string checkTimeSend(long sendTime, TimeZoneInfo zone)
    {
        // The offset in force at that instant, not the one of 1970.
        var local = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(sendTime), zone);
        return local.ToString("HH' : 'mm' 'MM'-'dd", CultureInfo.InvariantCulture);
    }

    /// <summary>The next moment, strictly after <paramref name="now"/>, at which the UTC+8 wall clock shows the given hour.</summary>
    internal static long DailyResetTarget(long now, long hour)
    {
        long a = now + Utc8OffsetMs;
        long h = hour * HourMs;
        long day = a / DayMs;
        if (a % DayMs >= h) day++;
        return day * DayMs + h - Utc8OffsetMs;
    }
}
