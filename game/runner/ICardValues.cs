using Racer.Game.Core;

namespace Racer.Game.Runner;

/// <summary>The card catalogue's values as the runner reads them; the card manager implements it. <see cref="Instance"/> is null while no manager is live.</summary>
public interface ICardValues
{
    /// <summary>The live card manager, or null.</summary>
    static ICardValues? Instance => SingleInstanceOf<ICardValues>.Current;

    /// <summary>The card's value of that property at that level; null for a card the catalogue lacks.</summary>
    float? getCardPropertyValue(CardName card, CardPropertyType type, int level);
}
