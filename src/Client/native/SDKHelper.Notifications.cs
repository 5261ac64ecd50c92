using Engine;

namespace Client.Library;

public partial class SDKHelper
{
    private bool _notificationListener;

    /// <summary>Registers a notification channel and makes this bridge the one listener of received notifications.</summary>
    public void InitNotification(string channelId, string name, string desc, int importance)
    {
        LocalNotifications.RegisterChannel(channelId, name, desc, importance);
        if (_notificationListener) return;
        _notificationListener = true;
        LocalNotifications.Received += OnNotificationReceived;
    }

    private void OnNotificationReceived(LocalNotification n)
    {
        EngineLog.Info("Notification received : " + n.Id + "\n" + "\n Notification received: " + "\n .Title: " + n.Title + "\n .Body: " + n.Text + "\n .Channel: " + n.ChannelId);
        LuaHelper.CallLuaGlobalFunction("OnNotificationClicked", new object?[] { n.Id, n.ChannelId, n.Title, n.Text });
    }

    /// <summary>Schedules a local notification after the given seconds; returns its id.</summary>
    public int SendNotification(string title, string text, string channelId, long afterSeconds, string? icon) =>
        LocalNotifications.Send(title, text, channelId, afterSeconds, icon ?? "app_icon", "small_icon");

    /// <summary>Cancels one scheduled local notification by id.</summary>
    public void CancelNotification(int id) => LocalNotifications.Cancel(id);

    /// <summary>Cancels every scheduled local notification.</summary>
    public void CancelAllNotifications() => LocalNotifications.CancelAll();
}
