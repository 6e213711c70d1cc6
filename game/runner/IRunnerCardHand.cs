using Racer.Game.Core;

namespace Racer.Game.Runner;

/// <summary>
/// The hand that plays a runner's cards: the person's hand, or a bot's card handler. The runner hands a
/// card back once its tool animation is over (<see cref="activateCard"/>), or gives it back when the
/// animation could not finish (<see cref="refundCard"/>: the runner died or lost its controls meanwhile).
/// The spell state tells it of a hack and asks it for a stolen card.
/// </summary>
public interface IRunnerCardHand
{
    void activateCard(CardName card);

    void refundCard(CardName card);

    void setHacked(bool hacked) { }

    /// <summary>Takes a card from the hand for an opponent's Steal; None when the hand is empty.</summary>
    CardName stealCard() => CardName.None;

    /// <summary>Puts a stolen card in place of the hand's Steal card.</summary>
    void replaceCard(CardName stolenCard) { }

    /// <summary>The master found nobody for the runner's card: a Steal waiting for its card refills its slot.</summary>
    void stealFoundNoTarget() { }
}
