namespace Racer.Game.Core;

/// <summary>What talks to the device's local notification centre.</summary>
public interface INotificationServicesHandler
{
    void OnStart(bool allowNotifDisplayingWhileIngame);

    void OnUpdate();

    void ClearNotifications();

    /// <summary>Schedules it; returns its identifier as text.</summary>
    string ScheduleNotification(Notification notification);

    void RemoveScheduledNotification(string notificationIdentifier);
}
