using Racer.Game.Cards;
using Racer.Game.Runner;

namespace Racer.Game.Bots;

/// <summary>Whether a bot's card is worth playing in a co-operative race (see <see cref="ConditionsEfficienciesCardsCOOP"/>).</summary>
public static class BotCardEfficiency
{
    public static bool IsEffectiveInCoop(ConditionsEfficienciesCardsCOOP conditions, CardsData.CardData card, int level, PlayerRace caster)
    {
        if (CardHandler.Instance is { } handler && caster.playerControl is { } control && !handler.CanBePlayed(control, card.name)) return false;
        if ((conditions & ConditionsEfficienciesCardsCOOP.Always) != 0) return true;
        // Minimal: the zombie conditions hold once the co-operative waves' creatures can be found from here.
        return false;
    }
}
