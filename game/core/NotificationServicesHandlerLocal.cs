using System.Globalization;

namespace Racer.Game.Core;

/// <summary>
/// The notification handler of the desktop build: it keeps what the device's notification centre
/// would hold and logs every change, so the schedule can be checked. While notifications may not show
/// during play, those due within two seconds are cancelled, at most about a second late.
/// </summary>
// Minimal: records and logs instead of posting, until the game ships on a device with a notification centre.
public sealed class NotificationServicesHandlerLocal : INotificationServicesHandler
{
    public const string SMALL_ICON = "small_icon";

    private readonly NotificationServicesManager m_notificationServicesManager;
    private readonly List<ScheduledNotification> m_scheduledNotifications = [];
    private bool m_allowNotifDisplayingWhileIngame;
    private float m_nextUpdateTimer;
    private int _nextId = 1;

    public NotificationServicesHandlerLocal(NotificationServicesManager manager) => m_notificationServicesManager = manager;

    /// <summary>What the centre holds now, earliest first.</summary>
    public List<ScheduledNotification> centre { get; } = [];

    /// <summary>The in-game list of notifications to cancel when they come due.</summary>
    public IReadOnlyList<ScheduledNotification> scheduledNotifications => m_scheduledNotifications;

    public List<NotificationChannel> registeredChannels { get; } = [];

    /// <summary>The device's local time; tests set it.</summary>
    public Func<DateTime> localNow { get; set; } = TimeManager.DeviceNow;

    public void OnStart(bool allowNotifDisplayingWhileIngame)
    {
        m_allowNotifDisplayingWhileIngame = allowNotifDisplayingWhileIngame;
        registeredChannels.Clear();
        registeredChannels.Add(m_notificationServicesManager.m_notificationDefaultChannel);
        registeredChannels.AddRange(m_notificationServicesManager.m_notificationChannels);
    }

    public void OnUpdate()
    {
        if (m_allowNotifDisplayingWhileIngame || GameTime.Time <= m_nextUpdateTimer) return;
        var limit = localNow().AddSeconds(2);
        while (m_scheduledNotifications.Count > 0 && m_scheduledNotifications[0].scheduledTime < limit)
        {
            Cancel(m_scheduledNotifications[0].identifier);
            m_scheduledNotifications.RemoveAt(0);
        }
        m_nextUpdateTimer = (float)GameTime.Time + 1f;
    }

    public void ClearNotifications()
    {
        if (m_notificationServicesManager.m_clearScheduledNotifications && centre.Count > 0)
        {
            Log.Info($"Notifications: {centre.Count} scheduled cancelled.");
            centre.Clear();
        }
    }

    public string ScheduleNotification(Notification n)
    {
        var fire = localNow().AddSeconds(n.DelayInSeconds);
        var entry = new ScheduledNotification(fire, n, _nextId++);
        centre.Add(entry);
        centre.Sort(static (a, b) => a.scheduledTime.CompareTo(b.scheduledTime));
        if (!m_allowNotifDisplayingWhileIngame)
        {
            m_scheduledNotifications.Add(entry);
            m_scheduledNotifications.Sort(static (a, b) => a.scheduledTime.CompareTo(b.scheduledTime));
        }
        Log.Info($"Notification {entry.identifier} scheduled on '{n.Channel.Id}' in {n.DelayInSeconds} s ({SMALL_ICON}): {n.Title}: {n.Body}");
        return entry.identifier.ToString(CultureInfo.InvariantCulture);
    }

    public void RemoveScheduledNotification(string notificationIdentifier)
    {
        var i = m_scheduledNotifications.FindIndex(s => s.identifier.ToString(CultureInfo.InvariantCulture) == notificationIdentifier);
        if (i < 0) return;
        Cancel(m_scheduledNotifications[i].identifier);
        m_scheduledNotifications.RemoveAt(i);
    }

    private void Cancel(int id)
    {
        if (centre.RemoveAll(s => s.identifier == id) > 0) Log.Info($"Notification {id} cancelled.");
    }
}
