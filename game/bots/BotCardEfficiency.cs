using Racer.Game.Cards;
using Racer.Game.Runner;

namespace Racer.Game.Bots;

/// <summary>Whether a bot's card is worth playing in a co-operative race (see <see cref="ConditionsEfficienciesCardsCOOP"/>).</summary>
public static class BotCardEfficiency
{
    /// <summary>How far ahead a bot looks for a zombie in front.</summary>
    public const float ZOMBIE_IN_FRONT_DISTANCE = 40f;

    public static bool IsEffectiveInCoop(ConditionsEfficienciesCardsCOOP conditions, CardsData.CardData card, int level, PlayerRace caster)
    {
        if (CardHandler.Instance is { } handler && caster.playerControl is { } control && !handler.CanBePlayed(control, card.name)) return false;
        if ((conditions & ConditionsEfficienciesCardsCOOP.Always) != 0) return true;
        var creatures = CreatureTargets.Current;
        if ((conditions & ConditionsEfficienciesCardsCOOP.IsThereAtLeastOneZombieInFront) != 0
            && creatures.InFrontWithinRange(caster.Transform, ZOMBIE_IN_FRONT_DISTANCE).Count > 0) return true;
        if ((conditions & ConditionsEfficienciesCardsCOOP.IsThereAtLeastOneZombieWithinBlastRadius) != 0
            && Within(card, CardPropertyType.RADIUS, level) is { } radius && creatures.InFrontWithinRange(caster.Transform, radius).Count > 0) return true;
        if ((conditions & ConditionsEfficienciesCardsCOOP.IsThereAZombieWithinSpellRange) != 0
            && Within(card, CardPropertyType.RANGE, level) is { } range && creatures.NearestInFront(caster.Transform, range) != null) return true;
        return false;
    }

    private static float? Within(CardsData.CardData card, CardPropertyType type, int level) =>
        card.doesCardHaveThisProperty(type, out _) ? card.getCardPropertyValue(type, level) : null;
}
