using Racer.Game.Core;
using Racer.Game.Runner;

namespace Racer.Game.Tests.Bots;

/// <summary>A bot's hand that only notes the cards it is asked to play.</summary>
internal sealed class TestBotCardHand : IBotCardHand
{
    public List<CardName> Asked { get; } = [];

    public bool tryToPlayCard(CardName card)
    {
        Asked.Add(card);
        return true;
    }
}
