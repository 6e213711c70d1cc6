using Racer.Game.Core;

namespace Racer.Game.Runner;

/// <summary>A bot's hand of cards as its driving sees it: the track can ask it to play a card.</summary>
public interface IBotCardHand
{
    /// <summary>Plays <paramref name="card"/> when it is in the hand and affordable; false otherwise.</summary>
    bool tryToPlayCard(CardName card);
}
