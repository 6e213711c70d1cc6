/*
 * Fulfils the notification handler interface with empty bodies, so NotificationServicesManager can
 * drive it like the local handler; scheduling records nothing and returns an empty identifier.
 */
namespace Racer.Game.Core;

/// <summary>For platforms without notifications: does nothing.</summary>
public sealed class NotificationServicesHandlerDummy : INotificationServicesHandler
{
    public void OnStart(bool allowNotifDisplayingWhileIngame)
    {
    }

    public void OnUpdate()
    {
    }

    public void ClearNotifications()
    {
    }

    public string ScheduleNotification(Notification notification) => "";

    public void RemoveScheduledNotification(string notificationIdentifier)
    {
    }
}
