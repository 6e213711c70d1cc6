using Racer.Game.Core;
using Racer.Game.Runner;

namespace Racer.Game.Cards;

/// <summary>Whether a card is worth playing now: the hand colours its border by the answer, bots ask before playing.</summary>
public static partial class CardEfficiency
{
    public const float RANGE_IN_FRONT = 60f;

    /// <summary>The hand's hint: a person's card judged by the co-operative rules in the co-operative modes (zombies as targets), else by the competition's.</summary>
    public static bool IsEffectiveForPerson(CardsData.CardData card, int level, PlayerControl caster)
    {
        if (!GameManager.Instance.isCoopPlayMode()) return IsEffectiveInCompetition(card.conditionsEfficienciesCardPLAYER.ModeCompetition, card, level, caster, true);
        return caster.playerRace is { } race && IsEffectiveInCoop(card.conditionsEfficienciesCardPLAYER.ModeCoop, card, level, race);
    }

    /// <summary>Every bit of <paramref name="condition"/> is set in <paramref name="conditions"/>.</summary>
    public static bool IsConditionChecked(int conditions, int condition) => (conditions & condition) == condition;

    /// <summary>
    /// Worth playing in a co-operative race, for a person or a bot: Always; a valid creature in front within the
    /// card's RADIUS; one in front within <see cref="RANGE_IN_FRONT"/>; the nearest in front within the card's RANGE.
    /// Never alone, or no bit that holds, is not worth playing; a card whose place is inside the finish never is.
    /// </summary>
    public static bool IsEffectiveInCoop(ConditionsEfficienciesCardsCOOP conditions, CardsData.CardData card, int level, PlayerRace caster)
    {
        if (CardHandler.Instance is { } handler && caster.playerControl is { } control && !handler.CanBePlayed(control, card.name)) return false;
        if ((conditions & ConditionsEfficienciesCardsCOOP.Always) != 0) return true;
        var creatures = CreatureTargets.Current;
        if ((conditions & ConditionsEfficienciesCardsCOOP.IsThereAtLeastOneZombieWithinBlastRadius) != 0
            && creatures.InFrontWithinRange(caster.Transform, card.getCardPropertyValue(CardPropertyType.RADIUS, level)).Count > 0) return true;
        if ((conditions & ConditionsEfficienciesCardsCOOP.IsThereAtLeastOneZombieInFront) != 0
            && creatures.InFrontWithinRange(caster.Transform, RANGE_IN_FRONT).Count > 0) return true;
        if ((conditions & ConditionsEfficienciesCardsCOOP.IsThereAZombieWithinSpellRange) != 0
            && creatures.NearestInFront(caster.Transform, card.getCardPropertyValue(CardPropertyType.RANGE, level)) != null) return true;
        return false;
    }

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
