namespace Racer.Game.Runner;

/// <summary>A card object that the lockstep queue starts and stops at the same step on every client.</summary>
public interface ICardActivation
{
    void activateCard();

    void deactivateCard();
}
