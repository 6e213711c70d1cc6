using Racer.Game.Cards;
using Racer.Game.Runner;

namespace Racer.Game.Bots;

/// <summary>Whether a bot's card is worth playing in a co-operative race: by the rules a person's hand uses.</summary>
public static class BotCardEfficiency
{
    public static bool IsEffectiveInCoop(ConditionsEfficienciesCardsCOOP conditions, CardsData.CardData card, int level, PlayerRace caster) =>
        CardEfficiency.IsEffectiveInCoop(conditions, card, level, caster);
}
