namespace Racer.Game.Core;

/// <summary>The story mode's HUD, reached through <see cref="hudHandler"/>.</summary>
// Minimal: it only remembers the coin pick-up it was asked to show, until the story subsystem's HUD lands.
public class HUDHandler : Behaviour
{
    public static HUDHandler? hudHandler;

    static HUDHandler()
    {
        StaticState.Register(() => hudHandler = null);
    }

    /// <summary>The number the last coin pick-up showed after the "+".</summary>
    public int lastCoinPickupShown { get; private set; }

    /// <summary>Shows a floating "+" and the quantity, doubled when the coin doubler is owned.</summary>
    public virtual void displayCoinPickup(int quantity) =>
        lastCoinPickupShown = PlayerStatsManager.Instance.getOwnsCoinDoubler() ? quantity * 2 : quantity;

    protected override void Awake() => hudHandler = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(hudHandler, this)) hudHandler = null;
    }
}
