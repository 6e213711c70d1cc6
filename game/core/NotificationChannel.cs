namespace Racer.Game.Core;

/// <summary>A channel notifications are posted on.</summary>
public readonly record struct NotificationChannel(string Id, string Name, string Description);
