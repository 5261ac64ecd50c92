using System.Globalization;
using Engine;

namespace Client.Library;

public static partial class EngineHelper
{
    /// <summary>The parts between occurrences of <paramref name="separator"/>, empty parts dropped.</summary>
    public static string[] SplitString(string str, string separator) =>
        (str ?? "").Split(separator ?? "", StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Turns every backslash-n pair into a line feed.</summary>
    public static string ReplaceString(string str) => (str ?? "").Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>Spaces become no-break spaces (so a text does not wrap at them).</summary>
    public static string SpaceChange(string str) => str is null || !str.Contains(' ') ? str! : str.Replace(' ', '\u00A0');

    public static string SubString(string str, int index, int length) => Need(str, nameof(str)).Substring(index, length);

    /// <summary>The display width: one per character, two for characters at or above 128.</summary>
    public static int GetStringLen(string str)
    {
        if (str is null) return 0;
        int n = 0;
        foreach (var c in str) n += c >= 128 ? 2 : 1;
        return n;
    }

    public static string? ChangeFightNum(int num) => GetValueAbbreviation(num);

    /// <summary>9999 as is, then thousands "k", millions "m", billions "b" (whole units, rounded down); the largest value is "∞"; negatives have none.</summary>
    public static string? GetValueAbbreviation(long value)
    {
        if (value < 0) return null;
        if (value <= 9999) return value.ToString(CultureInfo.InvariantCulture);
        if (value <= 9999999) return (value / 1000).ToString(CultureInfo.InvariantCulture) + "k";
        if (value <= 999999999) return (value / 1000000).ToString(CultureInfo.InvariantCulture) + "m";
        if (value == long.MaxValue) return "∞";
        return (value / 1000000000).ToString(CultureInfo.InvariantCulture) + "b";
    }

    /// <summary>A uniform random integer from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int GetRandomInt(int min, int max)
    {
        if (max < min) (min, max) = (max, min);
        return (int)Random.Shared.NextInt64(min, (long)max + 1);
    }

    public static int FloorToInt(float v) => (int)MathF.Floor(v);

    public static float GetMainCameraSize() => Camera.Main?.OrthographicSize ?? 0;

    // ---- time: timestamps are milliseconds since 1970-01-01 00:00:00 UTC ----

    /// <summary>The device's zone; tests set another.</summary>
    internal static TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The timestamp of a date and time (a local one is read in the device's zone, with that instant's offset).</summary>
    public static double GetTimestamp(DateTime value)
    {
        var utc = value.Kind == DateTimeKind.Utc ? value : TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(value, DateTimeKind.Unspecified), LocalZone);
        return (utc - DateTime.UnixEpoch).TotalMilliseconds;
    }

    /// <summary>The local date and time of a timestamp, with the offset the zone had at that instant.</summary>
    public static DateTime ConvertTimestamp(double timestamp)
    {
        var utc = DateTime.UnixEpoch.AddMilliseconds(timestamp);
        return DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(utc, LocalZone), DateTimeKind.Local);
    }

    public static string FormatTime(long timeStamp, string formatString) =>
        ConvertTimestamp(timeStamp).ToString(formatString, CultureInfo.CurrentCulture);

    // ---- the engine's stored string preferences ----

    public static string GetString(string key, string defaultVal = "") => StoredPrefs.HasKey(key) ? StoredPrefs.GetString(key, defaultVal) : defaultVal;

    public static bool HasKey(string key) => StoredPrefs.HasKey(key);

    public static void SetString(string key, string value) => StoredPrefs.SetString(key, value);

    public static void RemoveString(string key) => StoredPrefs.DeleteKey(key);
}
