namespace Racer.Game.Core;

/// <summary>A notification handed to the centre: when it fires, what it is, and the centre's id.</summary>
public readonly record struct ScheduledNotification(DateTime scheduledTime, Notification notification, int identifier);
