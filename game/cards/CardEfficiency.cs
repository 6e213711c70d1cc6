using Racer.Game.Core;
using Racer.Game.Runner;

namespace Racer.Game.Cards;

/// <summary>Whether a card is worth playing now: the hand colours its border by the answer, bots ask before playing.</summary>
public static partial class CardEfficiency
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
        if (caster.playerRace is { } from)
        {
            if ((c & 4) != 0 && IsThereANearTargetWithinRange(from, card, level, out _)) return true;
            if ((c & 8) != 0 && IsTargetWithinBlastRadius(from, card, level, out _)) return true;
            if ((c & 16) != 0 && IsThereABestTargetWithinRange(from, card, level, out _)) return true;
            if ((c & 32) != 0 && card.getCardPropertyTargetType() == CardPropertyTargetType.IN_FRONT && IsThereAtLeastOnePlayerInFront(from)) return true;
        }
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
