namespace Racer.Game.Core;

/// <summary>What the story data shows on the story level's HUD.</summary>
public interface IStoryHud
{
    /// <summary>A floating "+" and the quantity (doubled when the coin doubler is owned).</summary>
    void displayCoinPickup(int quantity);
}
