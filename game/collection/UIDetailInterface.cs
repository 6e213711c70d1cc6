namespace Racer.Game.Collection;

/// <summary>A detail widget that may or may not take a tap (a card the player owns can, a locked one cannot).</summary>
public interface UIDetailInterface
{
    bool CanBeClicked { get; set; }
}
