namespace Racer.Game.Cards;

/// <summary>When a card is worth playing in a co-operative race: at least one set bit must hold (Never alone: never).</summary>
[Flags]
public enum ConditionsEfficienciesCardsCOOP
{
    Always = 1,
    IsThereAtLeastOneZombieInFront = 2,
    IsThereAtLeastOneZombieWithinBlastRadius = 4,
    IsThereAZombieWithinSpellRange = 8,
    Never = 16,
}
