/*
 * Keeps scheduled notifications in memory and raises Received when their time comes. Send stores
 * an entry with a due time, and DeliverDue, which has to be called repeatedly, removes and
 * announces the entries that are due. The static collections take no lock, so calls must stay on
 * one thread.
 */
namespace Engine;

/// <summary>A local notification as the platform shows it.</summary>
public sealed record LocalNotification(int Id, string Title, string Text, string ChannelId, DateTime FireTime, string LargeIcon, string SmallIcon);

/// <summary>The platform's local notifications: channels, scheduling, cancelling, and the received event.</summary>
public static class LocalNotifications
{
    /// <summary>
    /// Delivery goes by due, in seconds on the realtime clock; the wall-clock FireTime is only
    /// carried along.
    /// </summary>
    private static readonly List<(LocalNotification n, double due)> s_scheduled = new();
    private static readonly Dictionary<string, (string name, string desc, int importance)> s_channels = new();
    private static int s_nextId;

    /// <summary>Raised on the main thread when a scheduled notification is due.</summary>
    public static event Action<LocalNotification>? Received;

    public static IReadOnlyDictionary<string, (string name, string desc, int importance)> Channels => s_channels;

    /// <summary>
    /// A snapshot, unlike Channels, which is a live view.
    /// </summary>
    public static IReadOnlyList<LocalNotification> Scheduled => s_scheduled.Select(s => s.n).ToArray();

    public static void RegisterChannel(string id, string name, string desc, int importance) => s_channels[id] = (name, desc, importance);

    /// <summary>Schedules a notification the given seconds from now; returns its id.</summary>
    public static int Send(string title, string text, string channelId, long afterSeconds, string largeIcon, string smallIcon)
    {
        // Ids start at 1 and rise until Reset.
        var id = ++s_nextId;
        var n = new LocalNotification(id, title, text, channelId, DateTime.Now.AddSeconds(afterSeconds), largeIcon, smallIcon);
        // Sent at 12.5 with a delay of 60, it is due at 72.5.
        s_scheduled.Add((n, Time.RealtimeSinceStartupDouble + afterSeconds));
        return id;
    }

    public static void Cancel(int id) => s_scheduled.RemoveAll(s => s.n.Id == id);

    public static void CancelAll() => s_scheduled.Clear();

    internal static void DeliverDue()
    {
        if (s_scheduled.Count == 0) return;
        var now = Time.RealtimeSinceStartupDouble;
        // The copy lets handlers schedule or cancel during the loop; anything they add waits for
        // the next call.
        var due = s_scheduled.Where(s => s.due <= now).ToList();
        foreach (var d in due)
        {
            // Removed before the event, so a throwing handler can't cause a second delivery. The
            // exception is logged and the loop goes on.
            s_scheduled.Remove(d);
            try { Received?.Invoke(d.n); }
            catch (Exception e) { EngineLog.Exception(e, "notification received"); }
        }
    }

    internal static void Reset()
    {
        s_scheduled.Clear();
        s_channels.Clear();
        s_nextId = 0;
        Received = null;
    }
}
