using Racer.Game.Runner;

namespace Racer.Game.Cards;

/// <summary>Whether a card is worth playing now: the hand colours its border by the answer, bots ask before playing.</summary>
public static class CardEfficiency
{
    public const float RANGE_IN_FRONT = 60f;

    public static bool IsEffectiveForPerson(CardsData.CardData card, int level, PlayerControl caster) =>
        IsEffectiveInCompetition(card.conditionsEfficienciesCardPLAYER.ModeCompetition, card, level, caster, true);

    public static bool IsEffectiveInCompetition(ConditionsEfficienciesCardsCOMP conditions, CardsData.CardData card, int level, PlayerControl caster, bool isPlayer)
    {
        if (CardHandler.Instance is { } handler && !handler.CanBePlayed(caster, card.name)) return false;
        var c = (int)conditions;
        if ((c & 1) != 0) return true;
        if ((c & 2) != 0 && caster.playerRace is { } race && !race.IsLastPosition()) return true;
        // Minimal: the target tests (bits 4, 8, 16, 32) arrive with the cards that act on others; until then they count as met.
        if ((c & (4 | 8 | 16 | 32)) != 0) return true;
        if ((c & 64) != 0 && caster.playerHealth is { } h)
        {
            if (!isPlayer) return h.getHealth() < 0.8f * h.getMaxHealth();
            if (!(card.doesCardHaveThisProperty(CardPropertyType.HEALTH_REGAIN, out _) && h.isFullHealth())) return true;
        }
        if ((c & 128) != 0 && !(card.doesCardHaveThisProperty(CardPropertyType.ARMOR, out _) && caster.playerHealth is { } a && a.isFullArmor())) return true;
        if ((c & 256) != 0 && (caster.playerSpell?.isCardActive(CardName.Shrink) ?? false)) return true;
        return false;
    }
}
