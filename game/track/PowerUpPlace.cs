namespace Racer.Game.Track;

/// <summary>A place on a tile where a power pick-up may appear (its object is named "powerUpPlaceHolder").</summary>
// Minimal: the pick-up's settings as the map gives them, until the runner subsystem's pick-up creator lands and takes its place.
public sealed class PowerUpPlace : Behaviour
{
    /// <summary>Chance that the pick-up is created, 0 to 1.</summary>
    public float percentageChanceAppears = 1f;

    /// <summary>The pick-up's kind by number: 10 small, 20 medium, 30 full.</summary>
    public int powerBoostType = 10;

    /// <summary>Seconds before a taken pick-up comes back; −1 never.</summary>
    public float reactivationDelay = 1.5f;
}
