namespace Racer.Game.Cards.Objects;

/// <summary>The race HUD's warning of a homing missile behind the local person; it registers itself on <see cref="CardServices.MissileIndicator"/>.</summary>
public interface IIncomingMissileIndicator
{
    /// <summary>A missile is <paramref name="distance"/> behind the local runner; it warns from <paramref name="warningDistance"/>.</summary>
    void updateIncomingMissileIndicator(float distance, float warningDistance);

    void hideIncomingMissileIndicator();
}
