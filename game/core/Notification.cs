namespace Racer.Game.Core;

/// <summary>A local notification: its channel, badge number, title, body and the seconds from now when it shows.</summary>
public readonly record struct Notification(NotificationChannel Channel, int BadgeNumber, string Title, string Body, int DelayInSeconds)
{
    public const string PRODUCT_NAME = "Velmoor Racers";
    public const int DEFAULT_DELAY = 5;

    public Notification(string body) : this(body, DEFAULT_DELAY)
    {
    }

    public Notification(string body, int delayInSeconds) : this(body, delayInSeconds, NotificationServicesManager.Instance.GetDefaultNotificationChannel())
    {
    }

    public Notification(string body, int delayInSeconds, NotificationChannel channel) : this(channel, 1, PRODUCT_NAME, body, delayInSeconds)
    {
    }
}
