namespace Racer.Game.Core;

/// <summary>Gives the notification handler its per-frame check.</summary>
public sealed class NotificationServicesTicker : Behaviour
{
    protected override void Update() => NotificationServicesManager.Instance.OnUpdate();
}
